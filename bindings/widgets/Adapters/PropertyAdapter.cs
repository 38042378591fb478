namespace Wirelace;

/// <summary>An adapter offering a bool, integer, float or text; the value is cached, so readers never recompute.</summary>
public abstract class PropertyAdapter<T> : Adapter, IProperty<T>
{
    private readonly IEqualityComparer<T> _comparer;
    private T _value = default!;

    /// <summary>Makes an adapter of kind <paramref name="resultType"/> whose changes are judged by <paramref name="comparer"/>.</summary>
    protected PropertyAdapter(PropertyType resultType, IEqualityComparer<T> comparer)
        : base(resultType) => _comparer = comparer;

    /// <summary>The value offered, as last computed.</summary>
    public T Value => _value;

    /// <inheritdoc />
    protected override bool CheckChanges()
    {
        T value = Evaluate();
        if (_comparer.Equals(value, _value))
        {
            return false;
        }

        _value = value;
        return true;
    }

    /// <summary>Computes the value from the sources as they are now.</summary>
    protected abstract T Evaluate();
}
