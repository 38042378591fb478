using Tolvane.Engine;

namespace Wirelace;

/// <summary>A bound of a writable Float property.</summary>
public abstract class FloatBound : ValueBound<float>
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
    protected override IMutableProperty<float>? Property => _source?.BoundProperty as IMutableProperty<float>;
}
