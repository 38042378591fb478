namespace Tolvane.Simulation.Settings;

/// <summary>One phase of the death circle.</summary>
public sealed class DeathCircleData
{
    /// <summary>Seconds from the start of the phase until the circle starts to shrink.</summary>
    public float TimeoutSec;

    /// <summary>Seconds the shrinking lasts.</summary>
    public float DurationSec;

    /// <summary>Seconds between two damage events against heroes outside the circle.</summary>
    public float DamageCooldownTimeSec;

    /// <summary>Radius at the start of the phase.</summary>
    public float RadiusStart;

    /// <summary>Radius at the end of the shrinking.</summary>
    public float RadiusMin;

    /// <summary>Damage of one event at the start of the phase.</summary>
    public float DamageMin;

    /// <summary>Damage of one event at the end of the shrinking.</summary>
    public float DamageMax;
}
