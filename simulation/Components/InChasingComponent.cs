using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The target a squad chases.</summary>
public struct InChasingComponent : IComponentData
{
    /// <summary>The chased target.</summary>
    public uint EntityId;
}
