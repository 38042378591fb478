using Tolvane.Engine;

namespace Wirelace;

/// <summary>The base of applicators of a Float property.</summary>
public abstract class FloatApplicator : ValueApplicator<float>
{
    [Authored]
    private FloatBinding? _source;

    /// <summary>The authored property.</summary>
    public FloatBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <inheritdoc />
    protected override IProperty<float>? Property => _source?.BoundProperty;
}
