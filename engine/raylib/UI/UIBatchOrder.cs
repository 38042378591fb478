using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// The order one canvas's graphics are sent in, so that graphics of one texture and clip are sent together and
/// the batch draws them in one call: each graphic gets a depth one above every earlier graphic it overlaps that
/// uses another texture or clip (the same as one it overlaps with the same), and graphics are sent by depth, then
/// by texture group, then in draw order. The picture is the same as in draw order. Recomputed only when the
/// canvas's geometry changed; reuses its arrays.
/// </summary>
internal sealed class UIBatchOrder
{
    private readonly UIRaylibTextures _textures;
    private long _version = -1;
    private int _count;
    private int[] _order = new int[64];
    private long[] _keys = new long[64];
    private int[] _depth = new int[64];
    private long[] _group = new long[64];
    private UIRect[] _bounds = new UIRect[64];

    public UIBatchOrder(UIRaylibTextures textures) => _textures = textures;

    /// <summary>Element indices of the canvas in sending order.</summary>
    public ReadOnlySpan<int> Get(UICanvas canvas)
    {
        if (canvas.GeometryVersion != _version || canvas.Elements.Count != _count)
        {
            Compute(canvas);
            _version = canvas.GeometryVersion;
        }

        return _order.AsSpan(0, _count);
    }

    /// <summary>Canvas-space bounds of the mesh of element <paramref name="index"/>, as of the last computation.</summary>
    public UIRect BoundsOf(int index) => _bounds[index];

    /// <summary>Whether two rectangles share any area.</summary>
    public static bool Overlap(UIRect a, UIRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private void Compute(UICanvas canvas)
    {
        IReadOnlyList<UIRectangle> elements = canvas.Elements;
        int n = elements.Count;
        Ensure(n);
        _count = n;
        for (int i = 0; i < n; i++)
        {
            UIRectangle element = elements[i];
            _group[i] = GroupOf(element, i);
            _bounds[i] = Bounds(element);
            int depth = 0;
            if (_group[i] != long.MinValue)
            {
                for (int j = 0; j < i; j++)
                {
                    if (_group[j] == long.MinValue || !Overlap(_bounds[i], _bounds[j]))
                    {
                        continue;
                    }

                    depth = Math.Max(depth, _group[j] == _group[i] ? _depth[j] : _depth[j] + 1);
                }
            }

            _depth[i] = depth;
        }

        // Rank of a graphic's group within its depth: the draw index of the group's first member at that depth.
        for (int i = 0; i < n; i++)
        {
            int rank = i;
            for (int j = 0; j < i; j++)
            {
                if (_depth[j] == _depth[i] && _group[j] == _group[i])
                {
                    rank = j;
                    break;
                }
            }

            _keys[i] = ((long)_depth[i] << 40) | ((long)rank << 20) | (long)i;
            _order[i] = i;
        }

        Array.Sort(_keys, _order, 0, n);
    }

    /// <summary>Texture and clip as one comparable value; long.MinValue for elements that draw nothing.</summary>
    private long GroupOf(UIRectangle element, int index)
    {
        UIGraphic? graphic = element.Graphic;
        if (graphic is null || !graphic.Enabled || graphic.Mesh.IndexCount == 0)
        {
            return long.MinValue;
        }

        UIMesh mesh = graphic.Mesh;
        IReadOnlyList<UIMeshSegment> segments = mesh.Segments;
        UITexture? texture = graphic.MainTexture;
        if (segments.Count > 0)
        {
            texture = segments[0].Texture ?? texture;
            for (int s = 1; s < segments.Count; s++)
            {
                if (!ReferenceEquals(segments[s].Texture ?? graphic.MainTexture, texture))
                {
                    // Several textures: a group of its own.
                    return -1 - index;
                }
            }
        }

        uint id = _textures.Resolve(texture);
        int clip = element.HasClip ? element.ClipRect.GetHashCode() & 0x7FFFFF : 0;
        return ((long)id << 24) | (uint)clip;
    }

    private static UIRect Bounds(UIRectangle element)
    {
        UIGraphic? graphic = element.Graphic;
        if (graphic is null || graphic.Mesh.VertexCount == 0)
        {
            return default;
        }

        ReadOnlySpan<Vector2> positions = graphic.Mesh.Positions;
        Vector2 min = positions[0], max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector2.Min(min, positions[i]);
            max = Vector2.Max(max, positions[i]);
        }

        Vector2 a = element.WorldPivot + (element.WorldScale * min);
        Vector2 b = element.WorldPivot + (element.WorldScale * max);
        return UIRect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private void Ensure(int n)
    {
        if (n <= _order.Length)
        {
            return;
        }

        int size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _order, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _depth, size);
        Array.Resize(ref _group, size);
        Array.Resize(ref _bounds, size);
    }
}
