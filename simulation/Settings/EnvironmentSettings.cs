namespace Tolvane.Simulation.Settings;

/// <summary>Server address presets of the debug lobby.</summary>
public sealed class EnvironmentSettings
{
    /// <summary>The presets, in menu order.</summary>
    public Environment[] Environments = [];
}
