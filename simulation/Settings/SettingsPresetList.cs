namespace Tolvane.Simulation.Settings;

/// <summary>The game-rule presets of the document.</summary>
public sealed class SettingsPresetList
{
    /// <summary>The presets, in any order.</summary>
    public SettingsPresetGroup[] SettingsPresets = [];
}
