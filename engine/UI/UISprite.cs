using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A rectangle of a texture with the facts images need: its size in pixels, its pivot (pixels from the lower left),
/// the nine-slice border and the trimmed padding (pixels: left, bottom, right, top), pixels per interface unit, the
/// outer and inner texture rectangles (uMin, vMin, uMax, vMax; inner lies inside the border) and its own mesh (a
/// quad unless given). Immutable once made.
/// </summary>
public sealed class UISprite
{
    private static readonly ushort[] QuadTriangles = { 0, 1, 2, 2, 3, 0 };

    /// <summary>Makes a sprite over <paramref name="rect"/> (pixels, origin lower-left) of <paramref name="texture"/>.</summary>
    public UISprite(string name, UITexture texture, UIRect rect, Vector4 border = default, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 padding = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name ?? string.Empty;
        Texture = texture;
        Rect = rect;
        Border = border;
        Padding = padding;
        PixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        OuterUv = new Vector4(rect.XMin / texture.Width, rect.YMin / texture.Height, rect.XMax / texture.Width, rect.YMax / texture.Height);
        InnerUv = new Vector4(
            (rect.XMin + border.X) / texture.Width,
            (rect.YMin + border.Y) / texture.Height,
            (rect.XMax - border.Z) / texture.Width,
            (rect.YMax - border.W) / texture.Height);
        Vector2 bounds = new Vector2(rect.Width, rect.Height) / PixelsPerUnit;
        BoundsSize = bounds;
        Vector2 lowerLeft = -Pivot / PixelsPerUnit;
        Vertices = new[] { lowerLeft, lowerLeft + new Vector2(0, bounds.Y), lowerLeft + bounds, lowerLeft + new Vector2(bounds.X, 0) };
        Uvs = new[] { new Vector2(OuterUv.X, OuterUv.Y), new Vector2(OuterUv.X, OuterUv.W), new Vector2(OuterUv.Z, OuterUv.W), new Vector2(OuterUv.Z, OuterUv.Y) };
        Triangles = QuadTriangles;
    }

    /// <summary>Name for lookups and logs.</summary>
    public string Name { get; }

    /// <summary>The texture the sprite lies in.</summary>
    public UITexture Texture { get; }

    /// <summary>The sprite's rectangle in the texture, pixels from the lower left.</summary>
    public UIRect Rect { get; }

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Nine-slice border in pixels (left, bottom, right, top).</summary>
    public Vector4 Border { get; }

    /// <summary>Transparent margins trimmed away, pixels (left, bottom, right, top).</summary>
    public Vector4 Padding { get; }

    /// <summary>Pixels per interface unit at a reference pixels-per-unit of 100.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The pivot in pixels from the lower left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Outer texture rectangle (uMin, vMin, uMax, vMax).</summary>
    public Vector4 OuterUv { get; }

    /// <summary>Inner texture rectangle inside the border.</summary>
    public Vector4 InnerUv { get; }

    /// <summary>Size of the sprite's mesh in world units.</summary>
    public Vector2 BoundsSize { get; }

    /// <summary>The sprite's own mesh vertices (world units around its pivot).</summary>
    public IReadOnlyList<Vector2> Vertices { get; }

    /// <summary>The sprite's own mesh texture coordinates.</summary>
    public IReadOnlyList<Vector2> Uvs { get; }

    /// <summary>The sprite's own mesh triangles.</summary>
    public IReadOnlyList<ushort> Triangles { get; }

    /// <summary>Makes a sprite covering the whole of <paramref name="texture"/>.</summary>
    public static UISprite FromTexture(string name, UITexture texture, Vector4 border = default) =>
        new(name, texture, new UIRect(0, 0, texture.Width, texture.Height), border);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
