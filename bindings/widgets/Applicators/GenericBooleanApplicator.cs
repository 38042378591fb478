using Tolvane.Engine;
using Tolvane.Engine.Wiring;

namespace Wirelace;

/// <summary>Raises a wired event with a bound flag.</summary>
public sealed class GenericBooleanApplicator : BooleanApplicator
{
    [Authored]
    private EngineEventBoolean _onChanged = new();

    /// <summary>The wired event.</summary>
    public EngineEventBoolean OnChangedEvent => _onChanged;

    /// <inheritdoc />
    protected override void Apply(bool value) => _onChanged.Invoke(value);

    /// <summary>A wired event with one bool argument.</summary>
    [AuthoredData]
    public sealed class EngineEventBoolean : WiredEvent<bool>
    {
    }
}
