namespace Tolvane.Simulation.Settings;

/// <summary>One preset and the experience from which it applies.</summary>
public sealed class SettingsPresetGroup
{
    /// <summary>The smallest player experience from which this preset applies.</summary>
    public int Exp;

    /// <summary>The game rules of this preset.</summary>
    public SettingsPreset Preset = new();
}
