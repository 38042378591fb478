using Tolvane.Engine;
using Tolvane.Engine.Wiring;

namespace Wirelace;

/// <summary>Raises a wired event with a bound integer.</summary>
public sealed class GenericIntegerApplicator : IntegerApplicator
{
    [Authored]
    private EngineEventInteger _onChanged = new();

    /// <summary>The wired event.</summary>
    public EngineEventInteger OnChangedEvent => _onChanged;

    /// <inheritdoc />
    protected override void Apply(int value) => _onChanged.Invoke(value);

    /// <summary>A wired event with one int argument.</summary>
    [AuthoredData]
    public sealed class EngineEventInteger : WiredEvent<int>
    {
    }
}
