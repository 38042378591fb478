using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One-tick marker: an entity whose stun ended this tick.</summary>
public struct StunFinishMarkerComponent : IComponentData
{
}
