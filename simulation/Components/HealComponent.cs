using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Hit points added to a squad this tick; emptied at the end of every tick. Replicated.</summary>
public struct HealComponent : IComponentData
{
    /// <summary>Hit points added.</summary>
    public float Value;
}
