using System.Diagnostics.CodeAnalysis;

namespace Tolvane.Simulation.Settings;

/// <summary>The settings wrapper over one document; see <see cref="IGameSettingsWrapper"/>.</summary>
public sealed class GameSettingsWrapper : IGameSettingsWrapper
{
    private readonly GameSettings _gameSettings;
    private SettingsPreset _settingsPreset;

    /// <summary>Keeps <paramref name="gameSettings"/> and chooses the preset for experience 0.</summary>
    /// <exception cref="ArgumentException">
    /// No preset applies to experience 0, or a preset repeats a group or an id. Documents that
    /// passed <see cref="GameSettingsValidator"/> never fail here.
    /// </exception>
    public GameSettingsWrapper(GameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        _gameSettings = gameSettings;
        UpdateSettingsPreset(0f);
    }

    /// <inheritdoc />
    public CameraSettings CameraSettings => _gameSettings.CameraSettings;

    /// <inheritdoc />
    public PlayerSettingsWrapper PlayerSettingsWrapper { get; private set; }

    /// <inheritdoc />
    public EnvironmentSettings EnvironmentSettings => _gameSettings.EnvironmentSettings;

    /// <inheritdoc />
    public SquadSettingsWrapper SquadSettingsWrapper { get; private set; }

    /// <inheritdoc />
    public DeathCircleSettingsWrapper DeathCircleSettingsWrapper { get; private set; }

    /// <inheritdoc />
    public BotSettings BotSettings => _settingsPreset.BotSettings;

    /// <inheritdoc />
    public ReleaseSettings ReleaseSettings => _gameSettings.ReleaseSettings;

    /// <inheritdoc />
    public LevelingSettings LevelingSettings => _gameSettings.LevelingSettings;

    /// <inheritdoc />
    public string SurveyMonkeyHash => _gameSettings.SurveyMonkeyHash;

    /// <summary>The preset in force (the document's record).</summary>
    internal SettingsPreset SettingsPreset => _settingsPreset;

    /// <inheritdoc />
    /// <remarks>Allocates the sorted copy of the presets and new wrappers; call it outside a match.</remarks>
    [MemberNotNull(nameof(_settingsPreset), nameof(PlayerSettingsWrapper), nameof(SquadSettingsWrapper), nameof(DeathCircleSettingsWrapper))]
    public void UpdateSettingsPreset(float playerExp)
    {
        SettingsPreset? chosen = _settingsPreset;
        // A stable sort: among presets with the same Exp the last one in the document wins.
        SettingsPresetGroup[] sorted = _gameSettings.SettingsPresets.SettingsPresets
            .OrderBy(static group => group.Exp)
            .ToArray();
        foreach (SettingsPresetGroup group in sorted)
        {
            if (playerExp < group.Exp)
            {
                break;
            }

            chosen = group.Preset;
        }

        if (chosen is null)
        {
            throw new ArgumentException($"No settings preset applies to experience {playerExp}; the first choice needs a preset with Exp 0 or less.");
        }

        _settingsPreset = chosen;
        SquadSettingsWrapper = new SquadSettingsWrapper(_settingsPreset.SquadSettings);
        PlayerSettingsWrapper = new PlayerSettingsWrapper(_settingsPreset.PlayerSettings);
        DeathCircleSettingsWrapper = new DeathCircleSettingsWrapper(_settingsPreset.DeathCircleSettings);
    }
}
