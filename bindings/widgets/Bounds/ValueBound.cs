using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Ties a user input widget to a writable property both ways while enabled: the widget shows the property's value and
/// the user's edits are written back. On enable the widget is set before its listener exists, so enabling never writes
/// back; an edit travels widget → <see cref="Submit"/> → property → notice → <see cref="Apply"/> → widget and ends there
/// because widgets notify only when what they show changes. A read-only bound puts the property's value back instead.
/// </summary>
public abstract class ValueBound<T> : SceneComponent, ISubscriber
{
    private readonly DisposableCollection _lifetime = new(2);

    [Authored]
    private bool _readOnly;

    private IMutableProperty<T>? _property;

    /// <summary>Whether user edits are refused (the widget goes back to the property's value).</summary>
    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>The property subscription and the widget listener.</summary>
    protected ILifetime Lifetime => _lifetime;

    /// <summary>The writable property to bind, or null.</summary>
    protected abstract IMutableProperty<T>? Property { get; }

    /// <summary>A property notice: show its value.</summary>
    public void OnChanged()
    {
        if (_property is not null)
        {
            Apply(_property.Value);
        }
    }

    /// <summary>Shows <paramref name="value"/> in the widget (nothing when the widget is missing).</summary>
    protected abstract void Apply(T value);

    /// <summary>Hooks the widget's change notice into <see cref="Lifetime"/>, calling <see cref="Submit"/>.</summary>
    protected abstract void Bind();

    /// <summary>A user edit: written to the property, or undone in the widget when read-only.</summary>
    protected void Submit(T value)
    {
        if (_property is null)
        {
            return;
        }

        if (_readOnly)
        {
            Apply(_property.Value);
        }
        else
        {
            _property.Value = value;
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _property = Property;
        if (_property is null)
        {
            return;
        }

        Apply(_property.Value);
        _lifetime.Retain(_property, this);
        Bind();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _lifetime.Release();
}
