using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Marks a squad on its way back from a mission, until the return ends.</summary>
public struct ReturningFromMissionMarkerComponent : IComponentData
{
}
