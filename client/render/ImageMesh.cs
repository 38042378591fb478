/*
 * Turns a UI image's sprite, type and fill settings into vertices and triangles. UpdateGeometry
 * empties the shared buffers, refreshes the cached sprite data and picks a generator, whose result
 * is copied into Mesh before ApplyModifiers runs. Plain quads, borderless slices, linear fills and
 * full fills end in WriteQuad, while sprite meshes, bordered slices and partial radial fills write
 * their own vertices. Rectangles and uv ranges travel as Vector4 (xMin, yMin, xMax, yMax), which
 * Get and Set address by axis, with axis + 2 as the opposite edge.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Render;

/// <summary>
/// An image that builds its own mesh: simple, sliced and filled types straight into one set of vertex and index
/// buffers shared by every such image in the process, from fixed index tables, with radial fills cut analytically.
/// The tiled type is left to the base image. Keeps every setting of the base image. Main thread only: each update
/// fills the shared buffers and copies them into the image's mesh before the next image starts.
/// </summary>
public sealed partial class ImageMesh : UIImage
{
    /// <summary>
    /// Checked for sprite meshes, whose size comes from the sprite; it keeps every vertex number
    /// within the ushort range of the index buffer.
    /// </summary>
    private const int MaxVertices = 64999;

    /// <summary>
    /// A mutable struct, so it must not become readonly: its methods would then change a temporary
    /// copy and the buffers would stay empty.
    /// </summary>
    private static Geometry _geometry;
    private static EngineRuntime? _disposeRegistered;

    private SpriteData _spriteData;

    /// <inheritdoc />
    protected override void UpdateGeometry()
    {
        RegisterDispose();
        // Generators may return without writing anything, as for a fill near 0. With the counts
        // already at 0, Expose then empties the mesh instead of showing the previous image's
        // geometry.
        _geometry.Reset();
        if (!_spriteData.Invalidate(this))
        {
            GenerateSpriteFallback();
        }
        else
        {
            switch (Type)
            {
                case UIImageType.Filled:
                    GenerateSpriteFilled();
                    break;
                case UIImageType.Sliced:
                    GenerateSpriteSlice();
                    break;
                case UIImageType.Simple:
                    if (UseSpriteMesh)
                    {
                        GenerateSpriteMesh();
                    }
                    else
                    {
                        GenerateSpriteQuad(PreserveAspect);
                    }

                    break;
                default:
                    base.UpdateGeometry();
                    // Leaves before Expose, which would clear Mesh and put nothing back, as the
                    // shared buffers are empty on this path.
                    return;
            }
        }

        // Comes before ApplyModifiers because it clears Mesh first and would wipe out changes made
        // to it earlier.
        _geometry.Expose(Mesh);
        ApplyModifiers();
    }

    /// <summary>Frees the shared buffers (at application quit); the next update makes them again.</summary>
    internal static void DisposeCaches() => _geometry.Dispose();

    /// <summary>The shared buffers, for tests that check what every exposed vertex carries.</summary>
    internal static ref Geometry SharedGeometry => ref _geometry;

    /// <summary>
    /// Subscribes once for a runtime, however many images update under it. The handler is static,
    /// so the event keeps no image alive. Without a runtime nothing is recorded, and the next
    /// update tries again.
    /// </summary>
    private void RegisterDispose()
    {
        EngineRuntime? runtime = Runtime;
        if (runtime is null || ReferenceEquals(runtime, _disposeRegistered))
        {
            return;
        }

        _disposeRegistered = runtime;
        runtime.Quitting += DisposeCaches;
    }

    private uint VertexColor => Color.ToRgba32();

    /// <summary>
    /// Without a sprite the image is a plain rectangle over the full 0 to 1 uv range, whatever its
    /// type or fill amount.
    /// </summary>
    private void GenerateSpriteFallback()
    {
        UIRect r = GetPixelAdjustedRect();
        WriteQuad(new Vector4(r.XMin, r.YMin, r.XMax, r.YMax), new Vector4(0f, 0f, 1f, 1f));
    }

    private void GenerateSpriteQuad(bool shouldPreserveAspect) =>
        WriteQuad(GetDrawingDimensions(shouldPreserveAspect), _spriteData.OuterUv);

    /// <summary>Four vertices bottom-left, top-left, top-right, bottom-right, two triangles.</summary>
    private void WriteQuad(Vector4 d, Vector4 u)
    {
        // The first six entries of the fan, 0 1 2 and 0 2 3, make the two triangles.
        _geometry.SetIndices(PolygonIndices, 6);
        _geometry.SetVerticesCount(4);
        Span<Vector3> positions = _geometry.Positions;
        Span<Vector2> uvs = _geometry.Uvs;
        positions[0] = new Vector3(d.X, d.Y, 0f);
        positions[1] = new Vector3(d.X, d.W, 0f);
        positions[2] = new Vector3(d.Z, d.W, 0f);
        positions[3] = new Vector3(d.Z, d.Y, 0f);
        uvs[0] = new Vector2(u.X, u.Y);
        uvs[1] = new Vector2(u.X, u.W);
        uvs[2] = new Vector2(u.Z, u.W);
        uvs[3] = new Vector2(u.Z, u.Y);
        _geometry.SetColor(VertexColor, 4);
    }

    /// <summary>
    /// Stretches the sprite's own outline over the rectangle. Only the width and height of r are
    /// used; the place comes from the two pivots. With w = 100, bounds.X = 2, v.X from -1 to 1 and
    /// a centred sprite pivot, x runs from -50 to 50 for a rectangle pivot of 0.5 and from 0 to 100
    /// for a pivot of 0.
    /// </summary>
    private void GenerateSpriteMesh()
    {
        IReadOnlyList<Vector2> vertices = _spriteData.Vertices!;
        int n = vertices.Count;
        if (n > MaxVertices)
        {
            Log.Error("Mesh can not have more than 65000 vertices");
            return;
        }

        UIRect r = GetPixelAdjustedRect();
        Vector2 size = _spriteData.Size;
        if (PreserveAspect && size != Vector2.Zero)
        {
            r = PreserveSpriteAspectRatio(r, size);
        }

        float w = r.Width, h = r.Height;
        Vector2 bounds = _spriteData.BoundsSize;
        Vector2 spritePivot = _spriteData.Pivot;
        Vector2 pivot = Rectangle.Pivot;
        IReadOnlyList<Vector2> spriteUvs = _spriteData.Uvs!;
        IReadOnlyList<ushort> triangles = _spriteData.Triangles!;
        _geometry.SetVerticesCount(n);
        Span<Vector3> positions = _geometry.Positions;
        Span<Vector2> uvs = _geometry.Uvs;
        for (int i = 0; i < n; i++)
        {
            Vector2 v = vertices[i];
            positions[i] = new Vector3(
                (w * (v.X / bounds.X)) - ((pivot.X - (spritePivot.X / size.X)) * w),
                (h * (v.Y / bounds.Y)) - ((pivot.Y - (spritePivot.Y / size.Y)) * h),
                0f);
            uvs[i] = spriteUvs[i];
        }

        _geometry.SetIndices(triangles, triangles.Count);
        _geometry.SetColor(VertexColor, n);
    }

    /// <summary>
    /// Builds a 4 x 4 vertex grid in which the corners keep their border size while the edges and
    /// centre stretch. PreserveAspect plays no part here, even for the quad drawn when there is no
    /// border.
    /// </summary>
    private void GenerateSpriteSlice()
    {
        if (_spriteData.Border == Vector4.Zero)
        {
            GenerateSpriteQuad(false);
            return;
        }

        UIRect r = GetPixelAdjustedRect();
        // Borders and padding are in sprite pixels, and dividing by this turns them into rectangle
        // units: a border of 12 with ppu 2 becomes 6.
        float ppu = PixelsPerUnitMultiplier * _spriteData.PixelsPerUnit;
        Vector4 b = GetAdjustedBorders(_spriteData.Border / ppu, r);
        Vector4 p = _spriteData.Padding / ppu;
        Span<Vector2> points = stackalloc Vector2[4];
        Span<Vector2> uvPoints = stackalloc Vector2[4];
        var offset = new Vector2(r.X, r.Y);
        // The four points run from the low outer edge through both inner edges to the high outer
        // one. Each serves as a column by its X and as a row by its Y, matched by the uv points
        // below.
        points[0] = new Vector2(p.X, p.Y) + offset;
        points[1] = new Vector2(b.X, b.Y) + offset;
        points[2] = new Vector2(r.Width - b.Z, r.Height - b.W) + offset;
        points[3] = new Vector2(r.Width - p.Z, r.Height - p.W) + offset;
        Vector4 outer = _spriteData.OuterUv, inner = _spriteData.InnerUv;
        uvPoints[0] = new Vector2(outer.X, outer.Y);
        uvPoints[1] = new Vector2(inner.X, inner.Y);
        uvPoints[2] = new Vector2(inner.Z, inner.W);
        uvPoints[3] = new Vector2(outer.Z, outer.W);

        // Leaving out the centre changes only the indices; the inner four vertices are still
        // needed by the surrounding cells.
        ushort[] indices = FillCenter ? FullSliceIndices : BorderSliceIndices;
        _geometry.SetIndices(indices, indices.Length);
        _geometry.SetVerticesCount(16);
        Span<Vector3> positions = _geometry.Positions;
        Span<Vector2> uvs = _geometry.Uvs;
        for (int k = 0; k < 16; k++)
        {
            (int x, int y) = ScratchIndices[k];
            // Vertex 6, for example, is (2, 1): its x comes from point 2 and its y from point 1.
            positions[k] = new Vector3(points[x].X, points[y].Y, 0f);
            uvs[k] = new Vector2(uvPoints[x].X, uvPoints[y].Y);
        }

        _geometry.SetColor(VertexColor, 16);
    }

    private void GenerateSpriteFilled()
    {
        float amount = FillAmount;
        if (amount < 0.001f)
        {
            return;
        }

        // A full fill must not reach the radial code, whose tables are made for amounts below 1.
        if (amount >= 1f)
        {
            GenerateSpriteQuad(PreserveAspect);
            return;
        }

        // Relies on the numeric order of UIFillMethod: 0 and 1 are used as the x and y axis of a
        // linear fill, and higher values minus 2 pick the row of the radial tables.
        int method = (int)FillMethod;
        if (method <= 1)
        {
            GenerateSpriteFilledLinear(amount, method);
        }
        else
        {
            GenerateSpriteFilledRadial(amount, method - 2);
        }
    }

    /// <summary>
    /// Moves one edge and cuts the uv by the same share, so the sprite is cropped rather than
    /// squeezed. For x from 0 to 200 and amount 0.25, origin 0 keeps 0 to 50 and any other origin
    /// keeps 150 to 200.
    /// </summary>
    private void GenerateSpriteFilledLinear(float amount, int axis)
    {
        Vector4 d = GetDrawingDimensions(PreserveAspect);
        Vector4 u = _spriteData.OuterUv;
        if (FillOrigin == 0)
        {
            Set(ref d, axis + 2, Get(d, axis) + ((Get(d, axis + 2) - Get(d, axis)) * amount));
            Set(ref u, axis + 2, Get(u, axis) + ((Get(u, axis + 2) - Get(u, axis)) * amount));
        }
        else
        {
            Set(ref d, axis, Get(d, axis + 2) - ((Get(d, axis + 2) - Get(d, axis)) * amount));
            Set(ref u, axis, Get(u, axis + 2) - ((Get(u, axis + 2) - Get(u, axis)) * amount));
        }

        WriteQuad(d, u);
    }

    /// <summary>
    /// Builds a fan from the start edge to the fill angle; m is 0, 1 or 2 for 90, 180 or 360
    /// degrees. With m = 2, origin 2, clockwise and amount 0.25, b is 2 and l is the top-right
    /// corner. The vertices are the centre, the top middle, the top-right corner and a last point
    /// cut halfway down the right edge: a quarter turn from the top.
    /// </summary>
    private void GenerateSpriteFilledRadial(float amount, int m)
    {
        Vector4 d = GetDrawingDimensions(PreserveAspect);
        Vector4 u = _spriteData.OuterUv;
        bool clockwise = FillClockwise;
        int h = clockwise ? 1 : -1;
        // A counter-clockwise fill visits the corners in reverse, so the reversed table keeps the
        // triangles wound the same way.
        ushort[] table = clockwise ? PolygonIndices : PolygonIndicesInverse;
        int a = m == 2 ? 4 : 2;
        // Number of triangles, equal to the ceiling of m / a + amount * a. For amounts below 1 it
        // reaches at most 2, 3 or 5 by kind, matching the lengths of the RadialCuts rows.
        int b = (int)MathF.Ceiling(((m / (float)(a * a)) + amount) * a);
        int n = b + 2;
        _geometry.SetIndices(table, 3 * b);
        _geometry.SetVerticesCount(n);
        Span<Vector3> positions = _geometry.Positions;
        Span<Vector2> uvs = _geometry.Uvs;

        int column = FillOrigin + (clockwise ? 0 : 4);
        int l = RadialLoopOrigin[m][column];
        // Places the vertices before the first corner, as midpoints between corner l and those
        // behind it. Kind 0 has none and pivots on the corner itself, kind 1 pivots on an edge
        // midpoint, and kind 2 adds the rectangle's centre as pivot, halfway to the opposite
        // corner.
        for (int i = 1; i <= m; i++)
        {
            int other = Wrap(l - (i * h));
            positions[m - i] = (Corner(d, l) + Corner(d, other)) * 0.5f;
            uvs[m - i] = ToVector2((Corner(u, l) + Corner(u, other)) * 0.5f);
        }

        for (int j = m; j < n; j++)
        {
            int corner = Wrap(l + ((j - m) * h));
            positions[j] = Corner(d, corner);
            uvs[j] = ToVector2(Corner(u, corner));
        }

        // Slides the last vertex back along its edge to the fill angle. The clamp keeps rounding
        // in the tangent from pushing it past either end.
        float t = Math.Clamp(RadialCuts[m][b - 1].Evaluate(amount), 0f, 1f);
        positions[b + 1] = positions[b] + ((positions[b + 1] - positions[b]) * t);
        uvs[b + 1] = uvs[b] + ((uvs[b + 1] - uvs[b]) * t);
        _geometry.SetColor(VertexColor, n);
    }

    /// <summary>
    /// Insets the rectangle by the sprite's padding, taken as a share of its rounded size: a left
    /// padding of 8 on a 64 wide sprite puts the left edge 16 units into a 128 wide rectangle.
    /// </summary>
    private Vector4 GetDrawingDimensions(bool shouldPreserveAspect)
    {
        Vector2 size = _spriteData.Size;
        float sw = MathF.Round(size.X), sh = MathF.Round(size.Y);
        Vector4 margin = _spriteData.Padding;
        var v = new Vector4(margin.X / sw, margin.Y / sh, (sw - margin.Z) / sw, (sh - margin.W) / sh);
        UIRect r = GetPixelAdjustedRect();
        if (shouldPreserveAspect && size != Vector2.Zero)
        {
            r = PreserveSpriteAspectRatio(r, size);
        }

        return new Vector4(r.X + (r.Width * v.X), r.Y + (r.Height * v.Y), r.X + (r.Width * v.Z), r.Y + (r.Height * v.W));
    }

    /// <summary>
    /// Shrinks one side to the sprite's ratio and shares the spare room by the pivot. A 2:1 sprite
    /// in a 100 x 100 rectangle becomes 100 x 50, raised by 25 for a pivot of 0.5.
    /// </summary>
    private UIRect PreserveSpriteAspectRatio(UIRect r, Vector2 spriteSize)
    {
        float ratio = spriteSize.X / spriteSize.Y;
        Vector2 pivot = Rectangle.Pivot;
        if (ratio > r.Width / r.Height)
        {
            float height = r.Width / ratio;
            return new UIRect(r.X, r.Y + ((r.Height - height) * pivot.Y), r.Width, height);
        }

        float width = ratio * r.Height;
        return new UIRect(r.X + ((r.Width - width) * pivot.X), r.Y, width, r.Height);
    }

    /// <summary>Borders (left, bottom, right, top) scaled to the drawn rectangle, and together never wider or taller than it.</summary>
    private Vector4 GetAdjustedBorders(Vector4 border, UIRect adjustedRect)
    {
        Vector2 original = Rectangle.Rect.Size;
        for (int axis = 0; axis < 2; axis++)
        {
            float low = Get(border, axis), high = Get(border, axis + 2);
            float o = axis == 0 ? original.X : original.Y;
            float size = axis == 0 ? adjustedRect.Width : adjustedRect.Height;
            // Follows the change from the unadjusted to the pixel-adjusted size; a zero size is
            // skipped to avoid dividing by it.
            if (o != 0f)
            {
                float scale = size / o;
                low *= scale;
                high *= scale;
            }

            float sum = low + high;
            // Shrinks both borders by one factor so that they meet instead of crossing: 30 + 30 in
            // a width of 40 becomes 20 + 20.
            if (size < sum && sum != 0f)
            {
                float scale = size / sum;
                low *= scale;
                high *= scale;
            }

            Set(ref border, axis, low);
            Set(ref border, axis + 2, high);
        }

        return border;
    }

    /// <summary>
    /// Serves both positions and uv ranges, since both share the edge layout. The corner must be 0
    /// to 3, so callers pass it through Wrap first.
    /// </summary>
    private static Vector3 Corner(Vector4 rect, int corner)
    {
        (int x, int y) = RadialLoop[corner];
        return new Vector3(Get(rect, x), Get(rect, y), 0f);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the second step: -1 gives 3, and
    /// 5 gives 1.
    /// </summary>
    private static int Wrap(int corner) => ((corner % 4) + 4) % 4;

    private static float Get(Vector4 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        2 => v.Z,
        _ => v.W,
    };

    /// <summary>
    /// Takes the vector by reference because Vector4 is a value type, and a change to a copy would
    /// be lost.
    /// </summary>
    private static void Set(ref Vector4 v, int index, float value)
    {
        switch (index)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            case 2:
                v.Z = value;
                break;
            default:
                v.W = value;
                break;
        }
    }
}
