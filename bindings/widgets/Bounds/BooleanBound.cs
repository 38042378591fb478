using Tolvane.Engine;

namespace Wirelace;

/// <summary>A bound of a writable Boolean property.</summary>
public abstract class BooleanBound : ValueBound<bool>
{
    [Authored]
    private BooleanBinding? _source;

    /// <summary>The authored property.</summary>
    public BooleanBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <inheritdoc />
    protected override IMutableProperty<bool>? Property => _source?.BoundProperty as IMutableProperty<bool>;
}
