using Tolvane.Engine;

namespace Wirelace;

/// <summary>A bound of a writable Integer property.</summary>
public abstract class IntegerBound : ValueBound<int>
{
    [Authored]
    private IntegerBinding? _source;

    /// <summary>The authored property.</summary>
    public IntegerBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <inheritdoc />
    protected override IMutableProperty<int>? Property => _source?.BoundProperty as IMutableProperty<int>;
}
