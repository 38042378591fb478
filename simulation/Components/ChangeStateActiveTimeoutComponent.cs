using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A hero's timer of the squad state machine while active.</summary>
public struct ChangeStateActiveTimeoutComponent : IComponentData
{
    /// <summary>Server time at which the timer fires.</summary>
    public float NextTime;
}
