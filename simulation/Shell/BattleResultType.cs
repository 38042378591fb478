namespace Tolvane.Simulation.Shell;

/// <summary>How a user's match ended; sent as the member's name.</summary>
public enum BattleResultType
{
    /// <summary>The player left.</summary>
    Leave = 0,

    /// <summary>The player's hero fell or won.</summary>
    End = 1,
}
