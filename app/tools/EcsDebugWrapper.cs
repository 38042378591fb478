using Tolvane.Simulation;

namespace Tolvane.App.Tools;

/// <summary>The world-inspector hook of this build: it does nothing.</summary>
public sealed class EcsDebugWrapper : IEcsDebugger
{
    /// <inheritdoc />
    public void SetSnapshot(WorldState worldState)
    {
    }
}
