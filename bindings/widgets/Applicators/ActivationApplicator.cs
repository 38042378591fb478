using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Shows or hides its own object by a flag. It binds when woken and unbinds only when destroyed, so it keeps listening
/// while its object is hidden (which is what lets it show the object again). Kept for older templates; new ones use a
/// value applicator on a parent.
/// </summary>
public sealed class ActivationApplicator : SceneComponent, ISubscriber
{
    [Authored]
    private bool _once;

    [Authored]
    private BooleanBinding? _source;

    [Authored]
    private bool _inverse;

    private Subscription _subscription;

    /// <summary>Sets the authored binding, inversion and once flag (template building).</summary>
    public void Configure(BooleanBinding? source, bool inverse, bool once)
    {
        _source = source;
        _inverse = inverse;
        _once = once;
    }

    /// <summary>A notice: set the object's active state, resolved again.</summary>
    public void OnChanged()
    {
        IProperty<bool>? property = _source?.BoundProperty;
        if (property is not null)
        {
            SceneObject.SetActive(property.Value ^ _inverse);
        }
    }

    /// <inheritdoc />
    protected override void OnWake()
    {
        IProperty<bool>? property = _source?.BoundProperty;
        if (property is null)
        {
            return;
        }

        SceneObject.SetActive(property.Value ^ _inverse);
        if (!_once)
        {
            _subscription.Retain(property, this);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => _subscription.Release();
}
