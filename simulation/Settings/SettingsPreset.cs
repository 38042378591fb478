namespace Tolvane.Simulation.Settings;

/// <summary>The game rules of one preset: heroes, squads, death circle and bots.</summary>
public sealed class SettingsPreset
{
    /// <summary>Heroes.</summary>
    public PlayerSettings PlayerSettings = new();

    /// <summary>Squads.</summary>
    public SquadSettings SquadSettings = new();

    /// <summary>Death-circle phases.</summary>
    public DeathCircleSettings DeathCircleSettings = new();

    /// <summary>Bot tuning.</summary>
    public BotSettings BotSettings = new();
}
