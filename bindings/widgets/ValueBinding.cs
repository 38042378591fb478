namespace Wirelace;

/// <summary>A binding meant for a Boolean, Integer, Float or String property.</summary>
public class ValueBinding : Binding, IEquatable<ValueBinding>
{
    /// <summary>Makes a binding to nothing.</summary>
    public ValueBinding()
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> of kind <paramref name="type"/> of <paramref name="viewModel"/>.</summary>
    public ValueBinding(ViewModelBase? viewModel, NameId name, PropertyType type)
        : base(viewModel, name, type)
    {
    }

    /// <summary>
    /// The bound value boxed by the authored kind (bool, int, float, the text itself), null when nothing is found or for
    /// an Event or Collection kind. Allocates one small object for bool, int and float. A property found under a value
    /// kind without that kind's typed interface is an invalid-cast error.
    /// </summary>
    public virtual object? BoxedValue
    {
        get
        {
            IReactive? property = LookupProperty();
            if (property is null)
            {
                return null;
            }

            return PropertyType switch
            {
                PropertyType.Boolean => ((IProperty<bool>)property).Value,
                PropertyType.Integer => ((IProperty<int>)property).Value,
                PropertyType.Float => ((IProperty<float>)property).Value,
                PropertyType.String => ((IProperty<string>)property).Value,
                _ => null,
            };
        }
    }

    /// <summary>
    /// Whether both bindings find properties of the same kind holding equal values (floats approximately, texts
    /// ordinally); false when either finds nothing, the kinds differ, or the kind is Event or Collection.
    /// </summary>
    public bool Equals(ValueBinding? other)
    {
        if (other is null || other.PropertyType != PropertyType)
        {
            return false;
        }

        IReactive? mine = LookupProperty();
        IReactive? theirs = other.LookupProperty();
        if (mine is null || theirs is null)
        {
            return false;
        }

        return PropertyType switch
        {
            PropertyType.Boolean => mine.GetValueOrDefault(false) == theirs.GetValueOrDefault(false),
            PropertyType.Integer => mine.GetValueOrDefault(0) == theirs.GetValueOrDefault(0),
            PropertyType.Float => Comparison.Float.Equals(mine.GetValueOrDefault(0f), theirs.GetValueOrDefault(0f)),
            PropertyType.String => Comparison.String.Equals(mine.GetValueOrDefault<string?>(null), theirs.GetValueOrDefault<string?>(null)),
            _ => false,
        };
    }

    /// <summary>The reference equality of <see cref="Binding"/>; the value comparison is <see cref="Equals(ValueBinding)"/>.</summary>
    public override bool Equals(object? obj) => base.Equals(obj);

    /// <inheritdoc />
    public override int GetHashCode() => base.GetHashCode();
}
