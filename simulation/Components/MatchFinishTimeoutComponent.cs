using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>When the match ends for a placed user.</summary>
public struct MatchFinishTimeoutComponent : IComponentData
{
    /// <summary>Server time at which the match ends for the user.</summary>
    public float NextTime;
}
