using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Shows a bound value's text in an authored input field (the one on its object when none is authored).</summary>
public sealed class GlyphInputApplicator : AnyValueApplicator
{
    [Authored]
    private UIInputField? _textInput;

    /// <summary>The field written.</summary>
    public UIInputField? InputField
    {
        get => _textInput;
        set => _textInput = value;
    }

    /// <inheritdoc />
    protected override void OnWake() => _textInput ??= SceneObject.GetComponent<UIInputField>();

    /// <inheritdoc />
    protected override void Apply(object? value)
    {
        if (!SceneObject.IsMissing(_textInput))
        {
            _textInput.Text = TextOf(value);
        }
    }
}
