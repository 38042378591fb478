using System.Globalization;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Pushes any bound value, boxed by its kind (none for an Event or Collection), into the engine when enabled and on
/// every notice (unless marked to apply once); each notice resolves the binding again.
/// </summary>
public abstract class AnyValueApplicator : SceneComponent, ISubscriber, IReusesSubscriptionHandle
{
    [Authored]
    private bool _once;

    [Authored]
    private ValueBinding? _source;

    private Subscription _subscription;

    /// <summary>Its one subscription handle, reused from one enable to the next (the applicator holds it in one place only).</summary>
    Dispatcher.Subscription? IReusesSubscriptionHandle.SpareHandle { get; set; }

    /// <summary>The authored property.</summary>
    public ValueBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>Whether the value is applied only when enabled.</summary>
    public bool Once
    {
        get => _once;
        set => _once = value;
    }

    /// <summary>A notice: apply the boxed value, resolved again.</summary>
    public void OnChanged() => Apply(_source?.BoxedValue);

    /// <summary>The default text of <paramref name="value"/> in the current culture (True or False for booleans); empty for none.</summary>
    protected static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        string text => text,
        _ => Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty,
    };

    /// <summary>Puts <paramref name="value"/> into the target.</summary>
    protected abstract void Apply(object? value);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        IReactive? property = _source?.LookupProperty();
        if (property is null)
        {
            return;
        }

        Apply(_source!.BoxedValue);
        if (!_once)
        {
            _subscription.Retain(property, this);
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _subscription.Release();
}
