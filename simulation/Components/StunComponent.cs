using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A running stun of a hero or a squad.</summary>
public struct StunComponent : IComponentData
{
    /// <summary>Server time when the stun ends.</summary>
    public float FinishTime;

    /// <summary>Factor applied to a stunned hero's speed.</summary>
    public float SpeedMultiplier;
}
