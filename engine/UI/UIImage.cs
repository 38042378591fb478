using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Draws a sprite in its rectangle: simple (optionally keeping the sprite's aspect), sliced by the sprite's border,
/// tiled, or filled by a method, origin and amount. Without a sprite it draws a plain rectangle in its colour.
/// Subclasses can build their own geometry by overriding <see cref="UIGraphic.UpdateGeometry"/>; the sprite facts
/// they need are public here.
/// </summary>
public partial class UIImage : UIGraphic, IUILayoutSource
{
    /// <summary>Pixels per interface unit that a sprite of pixels-per-unit 100 maps to one unit per pixel.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private UISprite? _sprite;
    private UISprite? _overrideSprite;
    private UIImageType _type;
    private UIFillMethod _fillMethod = UIFillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private bool _useSpriteMesh;
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite drawn unless <see cref="OverrideSprite"/> is set.</summary>
    public UISprite? Sprite { get => _sprite; set => SetVisual(ref _sprite, value, layout: true); }

    /// <summary>A sprite drawn in place of <see cref="Sprite"/> while set.</summary>
    public UISprite? OverrideSprite { get => _overrideSprite; set => SetVisual(ref _overrideSprite, value, layout: true); }

    /// <summary>The sprite actually drawn.</summary>
    public UISprite? ActiveSprite => _overrideSprite ?? _sprite;

    /// <summary>How the sprite spreads over the rectangle.</summary>
    public UIImageType Type { get => _type; set => SetVisual(ref _type, value); }

    /// <summary>The fill method of a filled image.</summary>
    public UIFillMethod FillMethod { get => _fillMethod; set => SetVisual(ref _fillMethod, value); }

    /// <summary>Where a fill starts (see <see cref="UIFillMethod"/>); 0 to 3.</summary>
    public int FillOrigin { get => _fillOrigin; set => SetVisual(ref _fillOrigin, value); }

    /// <summary>How much of a filled image shows, 0 to 1 (clamped; NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetVisual(ref _fillAmount, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>Whether radial fills turn clockwise.</summary>
    public bool FillClockwise { get => _fillClockwise; set => SetVisual(ref _fillClockwise, value); }

    /// <summary>Whether simple and filled images keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => SetVisual(ref _preserveAspect, value); }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get => _fillCenter; set => SetVisual(ref _fillCenter, value); }

    /// <summary>Whether a simple image draws the sprite's own mesh instead of a quad.</summary>
    public bool UseSpriteMesh { get => _useSpriteMesh; set => SetVisual(ref _useSpriteMesh, value); }

    /// <summary>Scales the sprite's pixels per unit for borders and tiles; at least 0.01.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => SetVisual(ref _pixelsPerUnitMultiplier, float.IsFinite(value) ? Math.Max(0.01f, value) : 1f);
    }

    /// <summary>Sprite pixels per interface unit (the sprite's pixels per unit over the reference); 1 without a sprite.</summary>
    public float PixelsPerUnit => ActiveSprite is null ? 1f : ActiveSprite.PixelsPerUnit / ReferencePixelsPerUnit;

    /// <inheritdoc/>
    public override UITexture? MainTexture => ActiveSprite?.Texture;

    /// <inheritdoc/>
    public Vector2 MinSize => Vector2.Zero;

    /// <inheritdoc/>
    public Vector2 GetPreferredSize(float width)
    {
        UISprite? sprite = ActiveSprite;
        if (sprite is null)
        {
            return Vector2.Zero;
        }

        if (_type is UIImageType.Sliced or UIImageType.Tiled)
        {
            Vector4 b = sprite.Border / PixelsPerUnit;
            return new Vector2(b.X + b.Z, b.Y + b.W);
        }

        return sprite.Size / PixelsPerUnit;
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        UISprite? sprite = ActiveSprite;
        uint color = Color.ToRgba32();
        if (sprite is null)
        {
            UIRect r = GetPixelAdjustedRect();
            mesh.AddQuad(r.Position, new Vector2(r.XMax, r.YMax), Vector2.Zero, Vector2.One, color);
            return;
        }

        switch (_type)
        {
            case UIImageType.Sliced:
                BuildSliced(mesh, sprite, color);
                break;
            case UIImageType.Tiled:
                BuildTiled(mesh, sprite, color);
                break;
            case UIImageType.Filled:
                BuildFilled(mesh, sprite, color);
                break;
            default:
                if (_useSpriteMesh)
                {
                    BuildSpriteMesh(mesh, sprite, color);
                }
                else
                {
                    BuildQuad(mesh, GetDrawingRect(sprite, _preserveAspect), sprite.OuterUv, color);
                }

                break;
        }
    }

    /// <summary>The rectangle the sprite's visible pixels cover: the pixel-adjusted rectangle, less padding, aspect kept when asked.</summary>
    public UIRect GetDrawingRect(UISprite sprite, bool preserveAspect)
    {
        UIRect r = GetPixelAdjustedRect();
        Vector2 size = sprite.Size;
        if (preserveAspect && size.X > 0f && size.Y > 0f && r.Width > 0f && r.Height > 0f)
        {
            float ratio = size.X / size.Y;
            Vector2 pivot = Rectangle.Pivot;
            if (ratio > r.Width / r.Height)
            {
                float height = r.Width / ratio;
                r = new UIRect(r.X, r.Y + ((r.Height - height) * pivot.Y), r.Width, height);
            }
            else
            {
                float width = r.Height * ratio;
                r = new UIRect(r.X + ((r.Width - width) * pivot.X), r.Y, width, r.Height);
            }
        }

        if (size.X <= 0f || size.Y <= 0f)
        {
            return r;
        }

        Vector4 p = sprite.Padding;
        return UIRect.FromMinMax(
            r.X + (r.Width * (p.X / size.X)),
            r.Y + (r.Height * (p.Y / size.Y)),
            r.X + (r.Width * ((size.X - p.Z) / size.X)),
            r.Y + (r.Height * ((size.Y - p.W) / size.Y)));
    }

    private static void BuildQuad(UIMesh mesh, UIRect r, Vector4 uv, uint color) =>
        mesh.AddQuad(r.Position, new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);

    private void BuildSpriteMesh(UIMesh mesh, UISprite sprite, uint color)
    {
        UIRect r = GetDrawingRect(sprite, _preserveAspect);
        Vector2 bounds = sprite.BoundsSize;
        Vector2 spritePivot = sprite.Pivot / sprite.Size;
        for (int i = 0; i < sprite.Vertices.Count; i++)
        {
            // Sprite vertices are around its pivot in world units: map them onto the drawing rectangle.
            Vector2 v = (sprite.Vertices[i] / bounds) + spritePivot;
            mesh.AddVertex(new Vector2(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height)), sprite.Uvs[i], color);
        }

        for (int i = 0; i + 2 < sprite.Triangles.Count; i += 3)
        {
            mesh.AddTriangle(sprite.Triangles[i], sprite.Triangles[i + 1], sprite.Triangles[i + 2]);
        }
    }

    private void BuildSliced(UIMesh mesh, UISprite sprite, uint color)
    {
        if (sprite.Border == Vector4.Zero)
        {
            BuildQuad(mesh, GetDrawingRect(sprite, preserveAspect: false), sprite.OuterUv, color);
            return;
        }

        UIRect r = GetPixelAdjustedRect();
        float ppu = PixelsPerUnit * _pixelsPerUnitMultiplier;
        Vector4 b = AdjustBorders(sprite.Border / ppu, r);
        Vector4 p = sprite.Padding / ppu;
        Span<float> xs = stackalloc float[] { r.X + p.X, r.X + b.X, r.XMax - b.Z, r.XMax - p.Z };
        Span<float> ys = stackalloc float[] { r.Y + p.Y, r.Y + b.Y, r.YMax - b.W, r.YMax - p.W };
        Vector4 o = sprite.OuterUv, n = sprite.InnerUv;
        Span<float> us = stackalloc float[] { o.X, n.X, n.Z, o.Z };
        Span<float> vs = stackalloc float[] { o.Y, n.Y, n.W, o.W };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (!_fillCenter && x == 1 && y == 1)
                {
                    continue;
                }

                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    /// <summary>Borders (left, bottom, right, top) scaled down together when they would not fit the rectangle.</summary>
    internal static Vector4 AdjustBorders(Vector4 border, UIRect rect)
    {
        float width = border.X + border.Z;
        if (width > rect.Width && width > 0f)
        {
            float k = rect.Width / width;
            border.X *= k;
            border.Z *= k;
        }

        float height = border.Y + border.W;
        if (height > rect.Height && height > 0f)
        {
            float k = rect.Height / height;
            border.Y *= k;
            border.W *= k;
        }

        return border;
    }

    private void BuildTiled(UIMesh mesh, UISprite sprite, uint color)
    {
        UIRect r = GetPixelAdjustedRect();
        float ppu = PixelsPerUnit * _pixelsPerUnitMultiplier;
        Vector2 tile = sprite.Size / ppu;
        if (tile.X <= 0f || tile.Y <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // Past this many tiles per axis the tiles grow instead: a tiny sprite on a huge rectangle stays drawable.
        const int MaxTilesPerAxis = 64;
        tile = Vector2.Max(tile, new Vector2(r.Width, r.Height) / MaxTilesPerAxis);
        Vector4 uv = sprite.OuterUv;
        for (float y = r.Y; y < r.YMax - 0.0001f; y += tile.Y)
        {
            float y2 = MathF.Min(y + tile.Y, r.YMax);
            float v2 = uv.Y + ((uv.W - uv.Y) * ((y2 - y) / tile.Y));
            for (float x = r.X; x < r.XMax - 0.0001f; x += tile.X)
            {
                float x2 = MathF.Min(x + tile.X, r.XMax);
                float u2 = uv.X + ((uv.Z - uv.X) * ((x2 - x) / tile.X));
                mesh.AddQuad(new Vector2(x, y), new Vector2(x2, y2), new Vector2(uv.X, uv.Y), new Vector2(u2, v2), color);
            }
        }
    }

    private void SetVisual<T>(ref T field, T value, bool layout = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
        if (layout)
        {
            SetLayoutDirty();
        }
    }
}
