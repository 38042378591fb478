namespace Tolvane.Simulation.Settings;

/// <summary>Experience per match and the player levels.</summary>
public sealed class LevelingSettings
{
    /// <summary>Experience added after a match ended in place 1.</summary>
    public int ExpWinForBattle;

    /// <summary>Experience added after a match ended in any other place.</summary>
    public int ExpLoseForBattle;

    /// <summary>The player levels, in ascending Exp.</summary>
    public LevelData[] Levels = [];
}
