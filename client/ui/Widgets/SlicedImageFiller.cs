using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>
/// Fills a (nine-sliced) bar image from its left edge to a fraction of its rectangle. On every mesh rebuild each
/// vertex's position inside the rectangle, normalised to 0..1 per axis, is kept as its second texture coordinate,
/// and the mesh is cut at the fill edge, so a fill follows the bar's rectangle whatever the slicing. On a filled
/// image (a radial ring, say) the fraction is the image's own fill amount instead, and the mesh is left whole.
/// </summary>
public sealed class SlicedImageFiller : SceneComponent, IUIMeshModifier
{
    /// <summary>The fill fraction's property name, shared by every filler.</summary>
    public const string FillKey = "_Fill";

    [Authored]
    private UIGraphic? _graphics;

    [NotAuthored]
    private float _fill = 1f;

    [NotAuthored]
    private Vector2[] _uv1 = Array.Empty<Vector2>();

    [NotAuthored]
    private int _uv1Count;

    public UIGraphic? Graphic
    {
        get => _graphics ??= SceneObject.GetComponent<UIGraphic>();
        set => _graphics = value;
    }

    /// <summary>The fill fraction shown (0 to 1).</summary>
    public float Value => _fill;

    /// <summary>The second texture coordinates of the last rebuilt mesh.</summary>
    public ReadOnlySpan<Vector2> Uv1 => _uv1.AsSpan(0, _uv1Count);

    /// <summary>Fills to <paramref name="value"/> (clamped to 0..1); rebuilds the mesh only when the fill changed.</summary>
    public void Fill(float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (Graphic is UIImage { Type: UIImageType.Filled } filled)
        {
            _fill = value;
            filled.FillAmount = value;
            return;
        }

        if (value == _fill)
        {
            return;
        }

        _fill = value;
        Graphic?.SetVerticesDirty();
    }

    public void ModifyMesh(UIGraphic graphic, UIMesh mesh)
    {
        UIRect rect = graphic.Rectangle.Rect;
        Span<Vector2> positions = mesh.Positions;
        if (_uv1.Length < positions.Length)
        {
            _uv1 = new Vector2[Math.Max(positions.Length, _uv1.Length * 2)];
        }

        _uv1Count = positions.Length;
        float edge = graphic is UIImage { Type: UIImageType.Filled } ? float.PositiveInfinity : rect.X + (rect.Width * _fill);
        for (int i = 0; i < positions.Length; i++)
        {
            Vector2 p = positions[i];
            _uv1[i] = new Vector2(
                rect.Width > 0f ? (p.X - rect.X) / rect.Width : 0f,
                rect.Height > 0f ? (p.Y - rect.Y) / rect.Height : 0f);
            if (p.X > edge)
            {
                positions[i] = p with { X = edge };
            }
        }
    }
}

/// <summary>Fills its filler with the bound value, which must be a float.</summary>
public sealed class SlicedImageFillerApplicator : AnyValueApplicator
{
    [Authored]
    private SlicedImageFiller? _image;

    public SlicedImageFiller? Image { get => _image; set => _image = value; }

    protected override void OnWake() => _image ??= SceneObject.GetComponent<SlicedImageFiller>();

    protected override void Apply(object? value) => _image?.Fill((float)value!);
}
