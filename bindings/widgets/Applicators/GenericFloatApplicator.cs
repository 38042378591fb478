using Tolvane.Engine;
using Tolvane.Engine.Wiring;

namespace Wirelace;

/// <summary>Raises a wired event with a bound float.</summary>
public sealed class GenericFloatApplicator : FloatApplicator
{
    [Authored]
    private EngineEventFloat _onChanged = new();

    /// <summary>The wired event.</summary>
    public EngineEventFloat OnChangedEvent => _onChanged;

    /// <inheritdoc />
    protected override void Apply(float value) => _onChanged.Invoke(value);

    /// <summary>A wired event with one float argument.</summary>
    [AuthoredData]
    public sealed class EngineEventFloat : WiredEvent<float>
    {
    }
}
