using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Dispatches an Event property on every notice of another property, while enabled. A source and target that resolve
/// to the same property are never linked, so a redirect cannot feed the event it listens to.
/// </summary>
public sealed class RedirectEventCommand : SceneComponent, ISubscriber
{
    [Authored]
    private Binding? _source;

    [Authored]
    private EventBinding? _target;

    private Subscription _subscription;

    /// <summary>Sets the authored source and target (template building).</summary>
    public void Configure(Binding? source, EventBinding? target)
    {
        _source = source;
        _target = target;
    }

    /// <summary>Any notice of the source: dispatch the target, looked up again.</summary>
    public void OnChanged() => _target?.BoundEvent?.Dispatch();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        IReactive? source = _source?.LookupProperty();
        IReactive? target = _target?.LookupProperty();
        if (source is not null && target is not null && !ReferenceEquals(source, target))
        {
            _subscription.Retain(source, this);
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _subscription.Release();
}
