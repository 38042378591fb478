namespace Tolvane.Simulation.Settings;

/// <summary>One attack of a squad.</summary>
public sealed class AttackSettings
{
    /// <summary>Kind of the attack.</summary>
    public AttackType Type;

    /// <summary>Damage of one hit of a full squad.</summary>
    public float Damage;

    /// <summary>Seconds from taking a target to the first hit.</summary>
    public float PrecastTimeSec;

    /// <summary>Seconds between hits.</summary>
    public float CooldownTimeSec;

    /// <summary>Above 0: every enemy within this radius is hit; otherwise the target alone.</summary>
    public float AoeRadius;

    /// <summary>Stun time dealt by a hit of a full squad; 0 or less deals no stun.</summary>
    public float StunTimeSec;

    /// <summary>Stun time at a unit factor of 0.</summary>
    public float MinStunTimeSec;

    /// <summary>Speed factor of a stunned target.</summary>
    public float StunSpeedMultiplier;
}
