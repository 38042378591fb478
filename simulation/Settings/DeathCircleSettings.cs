namespace Tolvane.Simulation.Settings;

/// <summary>The death-circle phases of a preset.</summary>
public sealed class DeathCircleSettings
{
    /// <summary>The phases, index = phase index from 0; empty means no death circle.</summary>
    public DeathCircleData[] DeathCircles = [];
}
