namespace Tolvane.Simulation.Settings;

/// <summary>
/// The game-settings document: every number that tunes a match and the app around it. Read once
/// by <see cref="GameSettingsReader"/>, checked by <see cref="GameSettingsValidator"/>, never changed
/// afterwards. A key missing from the document keeps its default here: 0, false, an empty string,
/// an empty array or an empty record.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Version of the document; a downloaded copy replaces the shipped one only when its version is strictly greater.</summary>
    public int Version;

    /// <summary>The game-rule presets.</summary>
    public SettingsPresetList SettingsPresets = new();

    /// <summary>Battle camera.</summary>
    public CameraSettings CameraSettings = new();

    /// <summary>Server addresses offered by the debug lobby.</summary>
    public EnvironmentSettings EnvironmentSettings = new();

    /// <summary>Experience per match and the player levels.</summary>
    public LevelingSettings LevelingSettings = new();

    /// <summary>The local match that the release lobby starts.</summary>
    public ReleaseSettings ReleaseSettings = new();

    /// <summary>Key of the in-app survey.</summary>
    public string SurveyMonkeyHash = string.Empty;
}
