using Tolvane.Simulation;

namespace Tolvane.App.Tools;

/// <summary>The hook a match view hands its world to every frame, for a world inspector.</summary>
public interface IEcsDebugger
{
    void SetSnapshot(WorldState worldState);
}
