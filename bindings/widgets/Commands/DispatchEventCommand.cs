using Tolvane.Engine;

namespace Wirelace;

/// <summary>Dispatches an Event property when called; wired to any notice without a value.</summary>
public sealed class DispatchEventCommand : SceneComponent
{
    [Authored]
    private EventBinding? _target;

    /// <summary>The authored event.</summary>
    public EventBinding? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Dispatches the bound event; nothing when it finds none.</summary>
    public void Dispatch() => _target?.BoundEvent?.Dispatch();
}
