using System.Globalization;

namespace Wirelace;

/// <summary>
/// A value binding read as a number whatever the property holds: a bool as 1 or 0, an int converted, a float as it is,
/// a text parsed in the current culture, a collection as its length. Reading allocates nothing.
/// </summary>
public class NumericBinding : ValueBinding
{
    /// <summary>The number read while nothing usable is bound.</summary>
    public float fallback;

    /// <summary>Makes a binding to nothing.</summary>
    public NumericBinding()
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> of kind <paramref name="type"/> of <paramref name="viewModel"/>.</summary>
    public NumericBinding(ViewModelBase? viewModel, NameId name, PropertyType type, float fallback = 0f)
        : base(viewModel, name, type)
    {
        this.fallback = fallback;
    }

    /// <summary>The numeric reading, boxed.</summary>
    public override object? BoxedValue => GetValueOrDefault();

    /// <summary>The numeric reading of the found property (the authored kind is not consulted), else <paramref name="defaultValue"/>.</summary>
    public float GetValueOrDefault(float defaultValue)
    {
        switch (LookupProperty())
        {
            case IProperty<bool> boolean:
                return boolean.Value ? 1f : 0f;
            case IProperty<int> integer:
                return integer.Value;
            case IProperty<float> single:
                return single.Value;
            case IProperty<string> text:
                return float.TryParse(text.Value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float parsed) ? parsed : defaultValue;
            case ICollection collection:
                return collection.Length;
            default:
                return defaultValue;
        }
    }

    /// <summary>The numeric reading, or <see cref="fallback"/>.</summary>
    public float GetValueOrDefault() => GetValueOrDefault(fallback);
}
