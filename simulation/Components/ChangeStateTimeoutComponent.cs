using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A hero's timer of the squad state machine.</summary>
public struct ChangeStateTimeoutComponent : IComponentData
{
    /// <summary>Server time at which the timer fires.</summary>
    public float NextTime;
}
