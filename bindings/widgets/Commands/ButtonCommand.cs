using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Dispatches an Event property once per click of the button on its object, while enabled.</summary>
public sealed class ButtonCommand : SceneComponent
{
    private readonly Action _dispatch;

    [Authored]
    private EventBinding? _target;

    private UIButton? _button;
    private Subscription _subscription;

    /// <summary>Makes the command.</summary>
    public ButtonCommand() => _dispatch = Dispatch;

    /// <summary>The authored event.</summary>
    public EventBinding? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <inheritdoc />
    protected override void OnWake() => _button = SceneObject.GetComponent<UIButton>();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!SceneObject.IsMissing(_button))
        {
            _subscription.Retain(_button.Clicked.Subscribe(_dispatch));
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _subscription.Release();

    private void Dispatch() => _target?.BoundEvent?.Dispatch();
}
