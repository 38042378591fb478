using Tolvane.Engine;

namespace Wirelace;

/// <summary>A bound of a writable String property.</summary>
public abstract class StringBound : ValueBound<string?>
{
    [Authored]
    private StringBinding? _source;

    /// <summary>The authored property.</summary>
    public StringBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <inheritdoc />
    protected override IMutableProperty<string?>? Property => _source?.BoundProperty as IMutableProperty<string?>;
}
