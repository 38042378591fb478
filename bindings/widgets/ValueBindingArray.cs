using Tolvane.Engine;

namespace Wirelace;

/// <summary>An authored list of plain value bindings (the arguments of a format).</summary>
[AuthoredData]
public class ValueBindingArray
{
    [Authored]
    private ValueBinding?[] _values = Array.Empty<ValueBinding?>();

    /// <summary>Makes an empty list.</summary>
    public ValueBindingArray()
    {
    }

    /// <summary>Makes a list of <paramref name="values"/> (entries may be empty).</summary>
    public ValueBindingArray(params ValueBinding?[] values) => _values = values ?? Array.Empty<ValueBinding?>();

    /// <summary>Number of entries.</summary>
    public int Count => _values.Length;

    /// <summary>The entry at <paramref name="index"/> (a range error outside the list).</summary>
    public ValueBinding? this[int index] => _values[index];
}
