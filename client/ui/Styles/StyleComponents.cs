/*
 * Connects style entries to the things they change: UI graphics, mesh materials, particle systems,
 * selectable widgets, images and labels. The generic base hands the chosen entry to the typed
 * ApplyStyle, which writes it to the target at once and does nothing while the target is missing.
 * The two colour components for graphics and meshes also override To, which returns a tween
 * towards an entry, or null when something it needs is absent. StateStyleComponent drives several
 * of these together by state name.
 */
using Tolvane.Engine;
using Tolvane.Engine.Effects;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>Colours a UI graphic; fades between entries.</summary>
public class ColorStyleComponent : BaseStyleComponent<UIColor, ColorStyle>
{
    [Authored]
    private UIGraphic? _graphic;

    public UIGraphic? Graphic { get => _graphic; set => _graphic = value; }

    /// <summary>
    /// StateStyleComponent.To joins the returned tween to its sequence and skips a null, so an
    /// unassigned graphic or style simply takes no part in the fade.
    /// </summary>
    public override Tween? To(int subStyleId, float duration)
    {
        if (_graphic is null || Style is null || Runtime is null)
        {
            return null;
        }

        // The id is the position in the style's value list and must lie within it; reordering an
        // asset's entries changes what existing ids mean.
        UIColor end = Style.Values[subStyleId];
        UIGraphic graphic = _graphic;
        return UITweens.Color(Runtime.Tweens, graphic, end, duration);
    }

    protected override void ApplyStyle(UIColor subStyle)
    {
        if (_graphic is not null)
        {
            _graphic.Color = subStyle;
        }
    }
}

/// <summary>Colours the own material of the mesh renderer on the same object ("_BaseColor" when the shader has it).</summary>
public sealed class Color3DStyleComponent : BaseStyleComponent<UIColor, ColorStyle>
{
    private static readonly int BaseColorId = ShaderProperty.Id("_BaseColor");

    /// <summary>
    /// Filled by OwnMaterial on first use and dropped in OnDestroyed.
    /// </summary>
    [NotAuthored]
    private Material? _material;

    public override Tween? To(int subStyleId, float duration)
    {
        if (Style is null || Runtime is null || OwnMaterial() is not { } material)
        {
            return null;
        }

        UIColor end = Style.Values[subStyleId];
        // The steps write through SetColor, as ApplyStyle does, so a fade and an instant change
        // reach the same shader property.
        return Runtime.Tweens.To(() => material.Color, SetColor, ToColor(end), duration);
    }

    protected override void ApplyStyle(UIColor subStyle) => SetColor(ToColor(subStyle));

    protected override void OnDestroyed()
    {
        _material?.Destroy();
        _material = null;
    }

    private static Color ToColor(UIColor c) => new(c.R, c.G, c.B, c.A);

    private void SetColor(Color color)
    {
        if (OwnMaterial() is not { } material)
        {
            return;
        }

        // Shaders differ in where they keep their main colour: "_BaseColor" is preferred, and the
        // material's general colour serves those without it.
        if (material.HasProperty(BaseColorId))
        {
            material.SetColor(BaseColorId, color);
        }
        else
        {
            material.Color = color;
        }
    }

    /// <summary>
    /// Only a found material is kept. While the object has no mesh renderer the result stays null
    /// and the next call looks again, so a renderer added later is picked up.
    /// </summary>
    private Material? OwnMaterial() => _material ??= SceneObject.GetComponent<MeshRenderer>()?.Material;
}

/// <summary>Sets a particle system's start colour.</summary>
public sealed class ParticleColorStyleComponent : BaseStyleComponent<UIColor, ColorStyle>
{
    [Authored]
    private ParticleSystem? _particleSystem;

    public ParticleSystem? ParticleSystem { get => _particleSystem; set => _particleSystem = value; }

    /// <summary>
    /// There is no To override here, and StateStyleComponent.To fades only ColorStyleComponent, so
    /// a state change by fade leaves the particle colour alone.
    /// </summary>
    protected override void ApplyStyle(UIColor subStyle)
    {
        if (_particleSystem is not null)
        {
            _particleSystem.StartColor = new Color(subStyle.R, subStyle.G, subStyle.B, subStyle.A);
        }
    }
}

/// <summary>Sets a selectable widget's colour block.</summary>
public sealed class ButtonStyleComponent : BaseStyleComponent<UIColorBlock, ButtonStyle>
{
    [Authored]
    private UISelectable? _button;

    public UISelectable? Button { get => _button; set => _button = value; }

    protected override void ApplyStyle(UIColorBlock subStyle)
    {
        if (_button is not null)
        {
            _button.Colors = subStyle;
        }
    }
}

/// <summary>Sets an image's sprite.</summary>
public sealed class SpriteStyleComponent : BaseStyleComponent<SpriteSettings, SpriteStyle>
{
    [Authored]
    private UIImage? _graphic;

    public UIImage? Graphic { get => _graphic; set => _graphic = value; }

    protected override void ApplyStyle(SpriteSettings subStyle)
    {
        if (_graphic is not null)
        {
            // The entry's Sprite is resolved from its name by StyleAssets.Parse; an entry built in
            // code has to carry its sprite already.
            _graphic.Sprite = subStyle.Sprite;
        }
    }
}

/// <summary>Sets a label's font, font material, size and line spacing.</summary>
public sealed class TextStyleComponent : BaseStyleComponent<TextSetting, TextStyle>
{
    [Authored]
    private UILabel? _text;

    public UILabel? Text { get => _text; set => _text = value; }

    protected override void ApplyStyle(TextSetting subStyle)
    {
        if (_text is not null)
        {
            // The four values are written as a set, so switching entries leaves nothing of the
            // previous one behind in them.
            _text.Font = subStyle.Font;
            _text.Material = subStyle.FontMaterial;
            _text.FontSize = subStyle.FontSize;
            _text.LineSpacing = subStyle.LineSpacing;
        }
    }
}
