using Tolvane.Engine;

namespace Wirelace;

/// <summary>The base of applicators of a String property.</summary>
public abstract class StringApplicator : ValueApplicator<string?>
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
    protected override IProperty<string?>? Property => _source?.BoundProperty;
}
