namespace Tolvane.Simulation.Settings;

/// <summary>
/// The game-rule preset in force, chosen by the player's experience, and the document-wide
/// settings. Getters allocate nothing; per-preset wrappers stay valid after a later preset choice.
/// </summary>
public interface IGameSettingsWrapper
{
    /// <summary>Battle camera settings of the document.</summary>
    CameraSettings CameraSettings { get; }

    /// <summary>Hero rules of the preset in force.</summary>
    PlayerSettingsWrapper PlayerSettingsWrapper { get; }

    /// <summary>Server address presets of the document.</summary>
    EnvironmentSettings EnvironmentSettings { get; }

    /// <summary>Squad rules of the preset in force.</summary>
    SquadSettingsWrapper SquadSettingsWrapper { get; }

    /// <summary>Death-circle phases of the preset in force.</summary>
    DeathCircleSettingsWrapper DeathCircleSettingsWrapper { get; }

    /// <summary>Bot tuning of the preset in force (the record itself).</summary>
    BotSettings BotSettings { get; }

    /// <summary>The local release match of the document.</summary>
    ReleaseSettings ReleaseSettings { get; }

    /// <summary>Experience and levels of the document.</summary>
    LevelingSettings LevelingSettings { get; }

    /// <summary>The survey key of the document.</summary>
    string SurveyMonkeyHash { get; }

    /// <summary>
    /// Makes the preset with the largest Exp not above <paramref name="playerExp"/> the one in
    /// force (unchanged when every preset is above it) and rebuilds the per-preset wrappers.
    /// </summary>
    void UpdateSettingsPreset(float playerExp);
}
