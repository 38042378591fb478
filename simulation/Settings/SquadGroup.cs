namespace Tolvane.Simulation.Settings;

/// <summary>The squad types of one settings group.</summary>
public sealed class SquadGroup
{
    /// <summary>The group these squad types serve.</summary>
    public SettingsGroup SettingsGroup;

    /// <summary>The squad types of the group.</summary>
    public SquadTypeSettings[] Squads = [];
}
