using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Sets whether the control on its object accepts input.</summary>
public sealed class InteractableApplicator : BooleanApplicator
{
    private UISelectable? _selectable;

    /// <inheritdoc />
    protected override void OnWake() => _selectable = SceneObject.GetComponent<UISelectable>();

    /// <inheritdoc />
    protected override void Apply(bool value)
    {
        if (!SceneObject.IsMissing(_selectable))
        {
            _selectable.Interactable = value;
        }
    }
}
