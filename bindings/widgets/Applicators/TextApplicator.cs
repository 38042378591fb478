using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Shows a bound value's text in the label on its object.</summary>
public sealed class TextApplicator : AnyValueApplicator
{
    private UILabel? _label;

    /// <inheritdoc />
    protected override void OnWake() => _label = SceneObject.GetComponent<UILabel>();

    /// <inheritdoc />
    protected override void Apply(object? value)
    {
        if (!SceneObject.IsMissing(_label))
        {
            _label.Text = TextOf(value);
        }
    }
}
