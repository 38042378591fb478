namespace Wirelace;

/// <summary>A value binding of one type with an authored fallback used while nothing is bound.</summary>
public class ValueBinding<T> : ValueBinding
{
    /// <summary>The value read while nothing is bound.</summary>
    public T fallback = default!;

    /// <summary>Makes a binding to nothing.</summary>
    public ValueBinding()
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> of kind <paramref name="type"/> of <paramref name="viewModel"/>.</summary>
    public ValueBinding(ViewModelBase? viewModel, NameId name, PropertyType type, T fallback = default!)
        : base(viewModel, name, type)
    {
        this.fallback = fallback;
    }

    /// <summary>The found property when it is an <see cref="IProperty{T}"/>, else null.</summary>
    public IProperty<T>? BoundProperty => LookupProperty() as IProperty<T>;

    /// <summary>The bound value, or <see cref="fallback"/>.</summary>
    public override object? BoxedValue => GetValueOrDefault();

    /// <summary>The bound value, or <paramref name="defaultValue"/>.</summary>
    public T GetValueOrDefault(T defaultValue)
    {
        IProperty<T>? property = BoundProperty;
        return property is null ? defaultValue : property.Value;
    }

    /// <summary>The bound value, or <see cref="fallback"/>.</summary>
    public T GetValueOrDefault() => GetValueOrDefault(fallback);
}
