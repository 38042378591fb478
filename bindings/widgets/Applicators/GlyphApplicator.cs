using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Shows a bound value's text in an authored rich-text label (the one on its object when none is authored).</summary>
public sealed class GlyphApplicator : AnyValueApplicator
{
    [Authored]
    private UILabel? _text;

    /// <summary>The label written.</summary>
    public UILabel? Label
    {
        get => _text;
        set => _text = value;
    }

    /// <inheritdoc />
    protected override void OnWake() => _text ??= SceneObject.GetComponent<UILabel>();

    /// <inheritdoc />
    protected override void Apply(object? value)
    {
        if (!SceneObject.IsMissing(_text))
        {
            _text.Text = TextOf(value);
        }
    }
}
