using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// One canvas's triangles kept on the GPU: every graphic's mesh, placed, scaled, tinted and faded, in one vertex
/// buffer (more when the canvas outgrows 16-bit indices), plus the list of draws (a run of triangles with one
/// texture and clip each). The buffers are refilled only when the canvas's geometry, a tint, a fade or a graphic's
/// visibility changed; a frame where nothing changed only issues the draws. Reuses its arrays and buffers.
/// </summary>
internal sealed class UICanvasMesh : IDisposable
{
    private const int MaxVertices = ushort.MaxValue + 1;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly UIRaylibTextures _textures;
    private readonly UIBatchOrder _order;
    private readonly List<Chunk> _chunks = new();
    private int _chunkCount;
    private long _version = -1;
    private float _screenHeight = -1f;
    private float _scale = -1f;
    private int _elementCount = -1;
    private Vector4[] _multiply = new Vector4[64];
    private Run[] _runs = new Run[16];
    private int _runCount;

    public UICanvasMesh(UIRaylibTextures textures)
    {
        _textures = textures;
        _order = new UIBatchOrder(textures);
    }

    /// <summary>The frame this canvas was last drawn in; the layer frees meshes of canvases that stopped drawing.</summary>
    public long DrawnFrame { get; set; }

    /// <summary>Triangles the draws cover.</summary>
    public int Triangles { get; private set; }

    /// <summary>Draw calls one frame issues for this canvas.</summary>
    public int DrawCalls => _runCount;

    /// <summary>Times the vertex buffers were refilled (for tests and measurements).</summary>
    public long Refills { get; private set; }

    /// <summary>Refills the buffers when anything drawn changed since the last call.</summary>
    public void Update(UICanvas canvas, float screenHeight)
    {
        IReadOnlyList<UIRectangle> elements = canvas.Elements;
        bool changed = canvas.GeometryVersion != _version || elements.Count != _elementCount
            || screenHeight != _screenHeight || canvas.ScaleFactor != _scale;
        if (_multiply.Length < elements.Count)
        {
            Array.Resize(ref _multiply, Math.Max(elements.Count, _multiply.Length * 2));
            changed = true;
        }

        // Tints fade and groups fade without moving anything: compare what each graphic multiplies its colours by.
        for (int i = 0; i < elements.Count; i++)
        {
            Vector4 multiply = MultiplyOf(elements[i]);
            if (multiply != _multiply[i])
            {
                _multiply[i] = multiply;
                changed = true;
            }
        }

        if (!changed)
        {
            return;
        }

        _version = canvas.GeometryVersion;
        _elementCount = elements.Count;
        _screenHeight = screenHeight;
        _scale = canvas.ScaleFactor;
        Fill(canvas);
        Refills++;
    }

    /// <summary>Issues the draws; <paramref name="setScissor"/> switches the clip (canvas-space rectangle times the scale, or off).</summary>
    public unsafe void Draw(Action<bool, UIRect> setScissor)
    {
        if (_runCount == 0)
        {
            return;
        }

        uint shader = Rlgl.GetShaderIdDefault();
        int* locations = Rlgl.GetShaderLocsDefault();
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Vector4 white = Vector4.One;
        int unit = 0;
        for (int r = 0; r < _runCount; r++)
        {
            ref Run run = ref _runs[r];

            // Changing the clip flushes the shared batch, which leaves its own program and arrays bound: set ours after.
            setScissor(run.HasClip, run.Clip);
            uint texture = _textures.Resolve(run.Texture);
            Rlgl.EnableShader(shader);
            Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], mvp);
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            Chunk chunk = _chunks[run.Chunk];
            Rlgl.EnableVertexArray(chunk.Array);

            // With an index buffer bound the last argument is a byte offset into it, which the call computes from the first index.
            Rlgl.DrawVertexArrayElements(run.FirstIndex, run.IndexCount, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            _chunks[i].Unload();
        }

        _chunks.Clear();
        _chunkCount = 0;
        _runCount = 0;
    }

    private static Vector4 MultiplyOf(UIRectangle element)
    {
        UIGraphic? graphic = element.Graphic;
        if (graphic is null || !graphic.Enabled || graphic.Mesh.IndexCount == 0 || element.GroupAlpha <= 0f)
        {
            return default;
        }

        UIColor tint = graphic.CurrentTint * (graphic.Material?.Tint ?? UIColor.White);
        return new Vector4(tint.R, tint.G, tint.B, tint.A * element.GroupAlpha);
    }

    private void Fill(UICanvas canvas)
    {
        float scale = canvas.ScaleFactor;
        IReadOnlyList<UIRectangle> elements = canvas.Elements;
        ReadOnlySpan<UIBatchOrder.Piece> pieces = _order.GetPieces(canvas);
        _runCount = 0;
        _chunkCount = 0;
        Triangles = 0;
        Chunk chunk = NextChunk();
        for (int p = 0; p < pieces.Length; p++)
        {
            ref readonly UIBatchOrder.Piece piece = ref pieces[p];
            Vector4 multiply = _multiply[piece.Element];
            if (!piece.Draws || multiply == default)
            {
                continue;
            }

            UIRectangle element = elements[piece.Element];
            UIRect clip = default;
            if (element.HasClip)
            {
                // Pieces wholly outside their mask (rows scrolled away) are left out.
                clip = element.ClipRect;
                if (clip.Width <= 0f || clip.Height <= 0f || !UIBatchOrder.Overlap(clip, piece.Bounds))
                {
                    continue;
                }

                clip = new UIRect(clip.X * scale, clip.Y * scale, clip.Width * scale, clip.Height * scale);
            }

            if (chunk.VertexCount + piece.VertexCount > MaxVertices)
            {
                chunk = NextChunk();
            }

            UIMesh mesh = element.Graphic!.Mesh;
            int shift = chunk.VertexCount - piece.FirstVertex;
            AppendVertices(chunk, mesh, piece.FirstVertex, piece.VertexCount, element, scale, multiply);
            AppendIndices(chunk, mesh, piece.FirstIndex, piece.IndexCount, shift, piece.Texture, element.HasClip, clip);
        }

        for (int i = 0; i < _chunkCount; i++)
        {
            _chunks[i].Upload();
        }
    }

    private void AppendVertices(Chunk chunk, UIMesh mesh, int first, int count, UIRectangle element, float scale, Vector4 multiply)
    {
        ReadOnlySpan<Vector2> positions = mesh.Positions.Slice(first, count);
        ReadOnlySpan<Vector2> uvs = mesh.Uvs.Slice(first, count);
        ReadOnlySpan<uint> colors = mesh.Colors.Slice(first, count);
        Vector2 pivot = element.WorldPivot;
        Vector2 worldScale = element.WorldScale;
        chunk.EnsureVertices(chunk.VertexCount + count);
        Span<Vertex> vertices = chunk.Vertices.AsSpan(chunk.VertexCount, count);
        for (int v = 0; v < vertices.Length; v++)
        {
            // The same arithmetic, in the same order, as the colours and places always had: the picture stays exact.
            uint c = colors[v];
            uint r = (byte)((c & 0xFF) * multiply.X);
            uint g = (byte)(((c >> 8) & 0xFF) * multiply.Y);
            uint b = (byte)(((c >> 16) & 0xFF) * multiply.Z);
            uint a = (byte)((c >> 24) * multiply.W);
            Vector2 p = (pivot + (worldScale * positions[v])) * scale;
            vertices[v] = new Vertex(p.X, _screenHeight - p.Y, uvs[v].X, 1f - uvs[v].Y, r | (g << 8) | (b << 16) | (a << 24));
        }

        chunk.VertexCount += count;
    }

    private void AppendIndices(Chunk chunk, UIMesh mesh, int first, int count, int shift, UITexture? texture, bool hasClip, UIRect clip)
    {
        ReadOnlySpan<ushort> source = mesh.Indices.Slice(first, count);
        int start = chunk.IndexCount;
        chunk.EnsureIndices(start + count);
        Span<ushort> target = chunk.Indices.AsSpan(start, count);
        for (int i = 0; i < count; i++)
        {
            target[i] = (ushort)(source[i] + shift);
        }

        chunk.IndexCount += count;
        Triangles += count / 3;

        // Continue the last draw when it uses the same buffer, texture and clip.
        if (_runCount > 0)
        {
            ref Run last = ref _runs[_runCount - 1];
            if (last.Chunk == _chunkCount - 1 && ReferenceEquals(last.Texture, texture) && last.HasClip == hasClip
                && (!hasClip || last.Clip == clip) && last.FirstIndex + last.IndexCount == start)
            {
                last.IndexCount += count;
                return;
            }
        }

        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
        }

        _runs[_runCount++] = new Run(_chunkCount - 1, start, count, texture, hasClip, clip);
    }

    private Chunk NextChunk()
    {
        if (_chunkCount == _chunks.Count)
        {
            _chunks.Add(new Chunk());
        }

        Chunk chunk = _chunks[_chunkCount++];
        chunk.VertexCount = 0;
        chunk.IndexCount = 0;
        return chunk;
    }

    private struct Run
    {
        public int Chunk;
        public int FirstIndex;
        public int IndexCount;
        public UITexture? Texture;
        public bool HasClip;
        public UIRect Clip;

        public Run(int chunk, int firstIndex, int indexCount, UITexture? texture, bool hasClip, UIRect clip)
        {
            Chunk = chunk;
            FirstIndex = firstIndex;
            IndexCount = indexCount;
            Texture = texture;
            HasClip = hasClip;
            Clip = clip;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Vertex
    {
        // The depth is irrelevant (no depth test); the middle of the range keeps it clear of the clip planes.
        public readonly float X, Y, Z;
        public readonly float U, V;
        public readonly uint Color;

        public Vertex(float x, float y, float u, float v, uint color)
        {
            X = x;
            Y = y;
            Z = -0.5f;
            U = u;
            V = v;
            Color = color;
        }
    }

    /// <summary>One vertex array with its vertex and index buffers on the GPU, and their contents on this side.</summary>
    private sealed class Chunk
    {
        private uint _array;
        private uint _vertexBuffer;
        private uint _indexBuffer;
        private int _vertexCapacity;
        private int _indexCapacity;

        public Vertex[] Vertices = new Vertex[256];
        public ushort[] Indices = new ushort[512];
        public int VertexCount;
        public int IndexCount;

        public uint Array => _array;

        public void EnsureVertices(int count)
        {
            if (count > Vertices.Length)
            {
                System.Array.Resize(ref Vertices, Math.Max(count, Vertices.Length * 2));
            }
        }

        public void EnsureIndices(int count)
        {
            if (count > Indices.Length)
            {
                System.Array.Resize(ref Indices, Math.Max(count, Indices.Length * 2));
            }
        }

        /// <summary>Sends the contents; the buffers are made anew only when they are too small.</summary>
        public unsafe void Upload()
        {
            int stride = sizeof(Vertex);
            fixed (Vertex* vertices = Vertices)
            fixed (ushort* indices = Indices)
            {
                if (_array == 0 || VertexCount > _vertexCapacity || IndexCount > _indexCapacity)
                {
                    Unload();
                    _vertexCapacity = Vertices.Length;
                    _indexCapacity = Indices.Length;
                    _array = Rlgl.LoadVertexArray();
                    Rlgl.EnableVertexArray(_array);
                    _vertexBuffer = Rlgl.LoadVertexBuffer(vertices, _vertexCapacity * stride, true);
                    int* locations = Rlgl.GetShaderLocsDefault();
                    Attribute(locations[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, stride, 0);
                    Attribute(locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, 12);
                    Attribute(locations[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 20);
                    _indexBuffer = Rlgl.LoadVertexBufferElement(indices, _indexCapacity * sizeof(ushort), true);
                    Rlgl.DisableVertexArray();
                    return;
                }

                // Bind our own array first: binding the index buffer changes whichever array is bound.
                Rlgl.EnableVertexArray(_array);
                Rlgl.UpdateVertexBuffer(_vertexBuffer, vertices, VertexCount * stride, 0);
                Rlgl.UpdateVertexBufferElements(_indexBuffer, indices, IndexCount * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
        }

        public void Unload()
        {
            if (_array == 0)
            {
                return;
            }

            Rlgl.UnloadVertexArray(_array);
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
            _array = 0;
            _vertexBuffer = 0;
            _indexBuffer = 0;
        }

        private static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
        {
            if (location < 0)
            {
                return;
            }

            Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)location);
        }
    }
}
