namespace Tolvane.Simulation;

/// <summary>
/// Which set of hero and squad types a hero or squad uses. Stored in the settings document as
/// its number or its member name.
/// </summary>
public enum SettingsGroup
{
    /// <summary>Human players.</summary>
    Regular = 0,

    /// <summary>Bots.</summary>
    Bot = 1,
}
