using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The triangles one graphic draws: positions in the graphic's own space (its pivot at the origin, interface
/// units), texture coordinates, 8-bit colours packed as in <see cref="UIColor.ToRgba32"/>, and 16-bit indices split
/// into segments that each use one texture. Buffers grow and are reused; clearing keeps them.
/// </summary>
public sealed class UIMesh
{
    private Vector2[] _positions = new Vector2[4];
    private Vector2[] _uvs = new Vector2[4];
    private uint[] _colors = new uint[4];
    private ushort[] _indices = new ushort[6];
    private readonly List<UIMeshSegment> _segments = new();

    /// <summary>Vertices in use.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Indices in use.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Positions of the vertices in use.</summary>
    public Span<Vector2> Positions => _positions.AsSpan(0, VertexCount);

    /// <summary>Texture coordinates of the vertices in use (0..1, v growing upwards).</summary>
    public Span<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);

    /// <summary>Colours of the vertices in use.</summary>
    public Span<uint> Colors => _colors.AsSpan(0, VertexCount);

    /// <summary>Indices in use, three per triangle.</summary>
    public Span<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>The texture segments, in drawing order; a mesh with no explicit segment draws all indices with the graphic's texture.</summary>
    public IReadOnlyList<UIMeshSegment> Segments => _segments;

    /// <summary>Empties the mesh, keeping its buffers.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _segments.Clear();
    }

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, uint color)
    {
        int index = VertexCount;
        EnsureVertices(index + 1);
        _positions[index] = position;
        _uvs[index] = uv;
        _colors[index] = color;
        VertexCount = index + 1;
        return index;
    }

    /// <summary>Adds one triangle of existing vertices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        EnsureIndices(IndexCount + 3);
        _indices[IndexCount] = (ushort)a;
        _indices[IndexCount + 1] = (ushort)b;
        _indices[IndexCount + 2] = (ushort)c;
        IndexCount += 3;
    }

    /// <summary>Adds a quad from its lower-left and upper-right corners and texture rectangle; returns the first vertex.</summary>
    public int AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        int first = AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
        return first;
    }

    /// <summary>
    /// Replaces the mesh with the given vertices and indices (the mesh-rebuild hook of image components that build
    /// their own geometry). Spans must be of equal length for the vertex channels.
    /// </summary>
    public void Set(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<uint> colors, ReadOnlySpan<ushort> indices)
    {
        if (uvs.Length != positions.Length || colors.Length != positions.Length)
        {
            throw new ArgumentException($"Vertex channels differ in length: {positions.Length} positions, {uvs.Length} uvs, {colors.Length} colours.");
        }

        Clear();
        EnsureVertices(positions.Length);
        EnsureIndices(indices.Length);
        positions.CopyTo(_positions);
        uvs.CopyTo(_uvs);
        colors.CopyTo(_colors);
        indices.CopyTo(_indices);
        VertexCount = positions.Length;
        IndexCount = indices.Length;
    }

    /// <summary>Starts a segment drawn with <paramref name="texture"/> from the next index on.</summary>
    public void BeginSegment(UITexture? texture)
    {
        if (_segments.Count > 0)
        {
            UIMeshSegment last = _segments[^1];
            if (ReferenceEquals(last.Texture, texture))
            {
                return;
            }

            _segments[^1] = last with { IndexCount = IndexCount - last.FirstIndex };
        }

        _segments.Add(new UIMeshSegment(texture, IndexCount, 0));
    }

    /// <summary>Closes the last segment at the current index count.</summary>
    public void EndSegments()
    {
        if (_segments.Count > 0)
        {
            UIMeshSegment last = _segments[^1];
            _segments[^1] = last with { IndexCount = IndexCount - last.FirstIndex };
        }
    }

    private void EnsureVertices(int count)
    {
        if (count > ushort.MaxValue + 1)
        {
            throw new InvalidOperationException($"A graphic's mesh cannot hold more than {ushort.MaxValue + 1} vertices (asked for {count}).");
        }

        if (count <= _positions.Length)
        {
            return;
        }

        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
        Array.Resize(ref _colors, size);
    }

    private void EnsureIndices(int count)
    {
        if (count > _indices.Length)
        {
            Array.Resize(ref _indices, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));
        }
    }
}
