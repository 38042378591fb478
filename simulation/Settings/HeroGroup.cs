namespace Tolvane.Simulation.Settings;

/// <summary>The hero types of one settings group.</summary>
public sealed class HeroGroup
{
    /// <summary>The group these hero types serve.</summary>
    public SettingsGroup SettingsGroup;

    /// <summary>The hero types of the group.</summary>
    public HeroSettings[] Heroes = [];
}
