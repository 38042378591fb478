using Tolvane.Engine;

namespace Wirelace;

/// <summary>The base of applicators of a Integer property.</summary>
public abstract class IntegerApplicator : ValueApplicator<int>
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
    protected override IProperty<int>? Property => _source?.BoundProperty;
}
