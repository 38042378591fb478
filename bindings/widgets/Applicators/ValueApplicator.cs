using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Pushes a typed property's value into the engine: once when enabled and again on every notice, unless marked to apply
/// once. Notices use the property found at enable. Disabling ends the subscription; the target keeps the last value.
/// </summary>
public abstract class ValueApplicator<T> : SceneComponent, ISubscriber, IReusesSubscriptionHandle
{
    [Authored]
    private bool _once;

    private Subscription _subscription;

    /// <summary>Its one subscription handle, reused from one enable to the next (the applicator holds it in one place only).</summary>
    Dispatcher.Subscription? IReusesSubscriptionHandle.SpareHandle { get; set; }
    private IProperty<T>? _property;

    /// <summary>Whether the value is applied only when enabled.</summary>
    public bool Once
    {
        get => _once;
        set => _once = value;
    }

    /// <summary>The property to apply, or null.</summary>
    protected abstract IProperty<T>? Property { get; }

    /// <summary>A notice: apply the property's value.</summary>
    public void OnChanged()
    {
        if (_property is not null)
        {
            Apply(_property.Value);
        }
    }

    /// <summary>Puts <paramref name="value"/> into the target.</summary>
    protected abstract void Apply(T value);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _property = Property;
        if (_property is null)
        {
            return;
        }

        Apply(_property.Value);
        if (!_once)
        {
            _subscription.Retain(_property, this);
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _subscription.Release();
}
