using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One-tick marker: an entity stunned this tick.</summary>
public struct StunStartMarkerComponent : IComponentData
{
}
