namespace Tolvane.Simulation;

/// <summary>Fixed numbers every part of a match agrees on.</summary>
public static class GameConstants
{
    /// <summary>Simulation ticks per second.</summary>
    public const int TickRate = 30;

    /// <summary>Physics layer of neutral squads.</summary>
    public const int DefaultLayer = 0;

    /// <summary>Physics layer of owned squads: the only layer target searches look at.</summary>
    public const int SquadTargetLayer = 10;
}
