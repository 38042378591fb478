using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The death circle's damage timer.</summary>
public struct DeathCircleAttackComponent : IComponentData
{
    /// <summary>Server time of the next damage pulse.</summary>
    public float AttackNextTime;
}
