using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The attack in force for a squad's current state, copied from its type on a state change.</summary>
public struct AttackStaticComponent : IComponentData
{
    /// <summary>The AttackType.</summary>
    public int AttackType;

    /// <summary>Damage per hit.</summary>
    public float Damage;

    /// <summary>Seconds before the first hit.</summary>
    public float PrecastTimeSec;

    /// <summary>Seconds between hits.</summary>
    public float CooldownTimeSec;

    /// <summary>Radius of the area hit.</summary>
    public float AoeRadius;

    /// <summary>Stun length of a hit.</summary>
    public float StunTimeSec;

    /// <summary>Shortest stun length.</summary>
    public float MinStunTimeSec;

    /// <summary>Speed factor of a stunned hero.</summary>
    public float StunSpeedMultiplier;
}
