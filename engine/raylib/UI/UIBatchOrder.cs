using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// The order one canvas's pieces are drawn in, so that pieces of one texture and clip are drawn together in one
/// call. A piece is a graphic's mesh, or one texture's part of it when the mesh uses several (a label with a bold
/// word). Each piece gets a depth one above every earlier piece it overlaps that uses another texture or clip (the
/// same as one it overlaps with the same), and pieces are drawn by depth, then by texture group, then in draw
/// order. The picture is the same as in draw order. Recomputed only when the canvas's geometry changed; reuses its
/// arrays.
/// </summary>
internal sealed class UIBatchOrder
{
    private const long Nothing = long.MinValue;

    private readonly UIRaylibTextures _textures;
    private long _version = -1;
    private int _elementCount = -1;
    private int _count;
    private Piece[] _pieces = new Piece[64];
    private Piece[] _scratch = new Piece[64];
    private int[] _order = new int[64];
    private int[] _elementOrder = new int[64];
    private long[] _keys = new long[64];

    public UIBatchOrder(UIRaylibTextures textures) => _textures = textures;

    /// <summary>Element indices of the canvas's pieces in drawing order (an element appears once per piece).</summary>
    public ReadOnlySpan<int> Get(UICanvas canvas)
    {
        Refresh(canvas);
        return _elementOrder.AsSpan(0, _count);
    }

    /// <summary>The pieces in drawing order.</summary>
    public ReadOnlySpan<Piece> GetPieces(UICanvas canvas)
    {
        Refresh(canvas);
        return _pieces.AsSpan(0, _count);
    }

    /// <summary>Whether two rectangles share any area.</summary>
    public static bool Overlap(UIRect a, UIRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private void Refresh(UICanvas canvas)
    {
        if (canvas.GeometryVersion != _version || canvas.Elements.Count != _elementCount)
        {
            Compute(canvas);
            _version = canvas.GeometryVersion;
            _elementCount = canvas.Elements.Count;
        }
    }

    private void Compute(UICanvas canvas)
    {
        IReadOnlyList<UIRectangle> elements = canvas.Elements;
        int n = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            n = AddPieces(elements[i], i, n);
        }

        _count = n;
        for (int i = 0; i < n; i++)
        {
            ref Piece piece = ref _pieces[i];
            int depth = 0;
            if (piece.Group != Nothing)
            {
                for (int j = 0; j < i; j++)
                {
                    ref Piece earlier = ref _pieces[j];
                    if (earlier.Group == Nothing || !Overlap(piece.Bounds, earlier.Bounds))
                    {
                        continue;
                    }

                    depth = Math.Max(depth, earlier.Group == piece.Group ? earlier.Depth : earlier.Depth + 1);
                }
            }

            piece.Depth = depth;
        }

        // Rank of a piece's group within its depth: the draw index of the group's first member at that depth.
        for (int i = 0; i < n; i++)
        {
            int rank = i;
            for (int j = 0; j < i; j++)
            {
                if (_pieces[j].Depth == _pieces[i].Depth && _pieces[j].Group == _pieces[i].Group)
                {
                    rank = j;
                    break;
                }
            }

            _keys[i] = ((long)_pieces[i].Depth << 40) | ((long)rank << 20) | (long)i;
            _order[i] = i;
        }

        Array.Sort(_keys, _order, 0, n);

        // Put the pieces themselves in drawing order, through a second array.
        Piece[] sorted = Sorted(n);
        for (int i = 0; i < n; i++)
        {
            _pieces[i] = sorted[i];
            _elementOrder[i] = sorted[i].Element;
        }
    }

    private Piece[] Sorted(int n)
    {
        if (_scratch.Length < _pieces.Length)
        {
            _scratch = new Piece[_pieces.Length];
        }

        for (int i = 0; i < n; i++)
        {
            _scratch[i] = _pieces[_order[i]];
        }

        return _scratch;
    }

    /// <summary>Adds the pieces of one element from slot <paramref name="n"/>; an element that draws nothing gets one empty piece.</summary>
    private int AddPieces(UIRectangle element, int index, int n)
    {
        UIGraphic? graphic = element.Graphic;
        if (graphic is null || !graphic.Enabled || graphic.Mesh.IndexCount == 0)
        {
            Ensure(n + 1);
            _pieces[n] = new Piece { Element = index, Group = Nothing };
            return n + 1;
        }

        UIMesh mesh = graphic.Mesh;
        IReadOnlyList<UIMeshSegment> segments = mesh.Segments;
        if (segments.Count == 0)
        {
            Ensure(n + 1);
            Set(ref _pieces[n], element, index, 0, mesh.IndexCount, graphic.MainTexture);
            return n + 1;
        }

        Ensure(n + segments.Count);
        for (int s = 0; s < segments.Count; s++)
        {
            UIMeshSegment segment = segments[s];
            if (segment.IndexCount > 0)
            {
                Set(ref _pieces[n++], element, index, segment.FirstIndex, segment.IndexCount, segment.Texture ?? graphic.MainTexture);
            }
        }

        return n;
    }

    private void Set(ref Piece piece, UIRectangle element, int index, int first, int count, UITexture? texture)
    {
        UIMesh mesh = element.Graphic!.Mesh;
        ReadOnlySpan<ushort> indices = mesh.Indices.Slice(first, count);
        ReadOnlySpan<Vector2> positions = mesh.Positions;
        int low = indices[0], high = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            low = Math.Min(low, indices[i]);
            high = Math.Max(high, indices[i]);
        }

        Vector2 min = positions[low], max = positions[low];
        for (int v = low + 1; v <= high; v++)
        {
            min = Vector2.Min(min, positions[v]);
            max = Vector2.Max(max, positions[v]);
        }

        Vector2 a = element.WorldPivot + (element.WorldScale * min);
        Vector2 b = element.WorldPivot + (element.WorldScale * max);
        uint id = _textures.Resolve(texture);
        int clip = element.HasClip ? element.ClipRect.GetHashCode() & 0x7FFFFF : 0;
        piece = new Piece
        {
            Element = index,
            FirstIndex = first,
            IndexCount = count,
            FirstVertex = low,
            VertexCount = high - low + 1,
            Texture = texture,
            Bounds = UIRect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)),
            Group = ((long)id << 24) | (uint)clip,
        };
    }

    private void Ensure(int n)
    {
        if (n <= _pieces.Length)
        {
            return;
        }

        int size = Math.Max(n, _pieces.Length * 2);
        Array.Resize(ref _pieces, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _elementOrder, size);
        Array.Resize(ref _keys, size);
    }

    /// <summary>One texture's triangles of one element's mesh, with the vertices they use and their canvas-space bounds.</summary>
    internal struct Piece
    {
        public int Element;
        public int FirstIndex;
        public int IndexCount;
        public int FirstVertex;
        public int VertexCount;
        public UITexture? Texture;
        public UIRect Bounds;
        public long Group;
        public int Depth;

        /// <summary>Whether the piece draws anything.</summary>
        public readonly bool Draws => Group != Nothing;
    }
}
