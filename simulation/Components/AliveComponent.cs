using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Marks a living hero or squad.</summary>
public struct AliveComponent : IComponentData
{
}
