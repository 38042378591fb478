using Tolvane.Engine;
using Tolvane.Engine.Wiring;

namespace Wirelace;

/// <summary>Raises a wired event with a bound value's text (empty for none).</summary>
public sealed class GenericStringApplicator : AnyValueApplicator
{
    [Authored]
    private EngineEventString _onChanged = new();

    /// <summary>The wired event.</summary>
    public EngineEventString OnChangedEvent => _onChanged;

    /// <inheritdoc />
    protected override void Apply(object? value) => _onChanged.Invoke(TextOf(value));

    /// <summary>A wired event with one text argument.</summary>
    [AuthoredData]
    public sealed class EngineEventString : WiredEvent<string>
    {
    }
}
