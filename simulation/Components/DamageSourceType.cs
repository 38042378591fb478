namespace Tolvane.Simulation;

/// <summary>What dealt a hit (<see cref="DamageComponent.Type"/>).</summary>
public enum DamageSourceType
{
    /// <summary>A squad's attack.</summary>
    Squad = 0,

    /// <summary>A pulse of the death circle.</summary>
    DeathCircle = 1,
}
