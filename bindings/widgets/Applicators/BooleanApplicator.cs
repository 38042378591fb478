using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Pushes a flag, optionally inverted, into the engine when enabled and on every notice (unless marked to apply once);
/// each notice resolves the binding again.
/// </summary>
public abstract class BooleanApplicator : SceneComponent, ISubscriber, IReusesSubscriptionHandle
{
    [Authored]
    private bool _once;

    [Authored]
    private BooleanBinding? _source;

    [Authored]
    private bool _inverse;

    private Subscription _subscription;

    /// <summary>Its one subscription handle, reused from one enable to the next (the applicator holds it in one place only).</summary>
    Dispatcher.Subscription? IReusesSubscriptionHandle.SpareHandle { get; set; }

    /// <summary>The authored property.</summary>
    public BooleanBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>Whether the flag is applied inverted.</summary>
    public bool Inverse
    {
        get => _inverse;
        set => _inverse = value;
    }

    /// <summary>Whether the flag is applied only when enabled.</summary>
    public bool Once
    {
        get => _once;
        set => _once = value;
    }

    /// <summary>The bound property, or null.</summary>
    protected IProperty<bool>? Property => _source?.BoundProperty;

    /// <summary>A notice: apply the flag, resolved again.</summary>
    public void OnChanged()
    {
        IProperty<bool>? property = Property;
        if (property is not null)
        {
            Apply(property.Value ^ _inverse);
        }
    }

    /// <summary>Puts the flag (already combined with the inversion) into the target.</summary>
    protected abstract void Apply(bool value);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        IProperty<bool>? property = Property;
        if (property is null)
        {
            return;
        }

        Apply(property.Value ^ _inverse);
        if (!_once)
        {
            _subscription.Retain(property, this);
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _subscription.Release();
}
