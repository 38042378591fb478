using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>When a squad may next go on a mission.</summary>
public struct MissionCooldownComponent : IComponentData
{
    /// <summary>Server time before which the squad cannot be sent on a mission.</summary>
    public float CooldownFinishTime;
}
