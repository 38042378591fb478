using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One-tick marker: a squad sent on a mission this tick.</summary>
public struct StartMissionMarkerComponent : IComponentData
{
}
