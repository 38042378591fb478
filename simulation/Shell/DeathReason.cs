namespace Tolvane.Simulation.Shell;

/// <summary>Why a hero fell; sent as the member's name, so the names are the wire texts.</summary>
#pragma warning disable CA1707, IDE1006 // the member names are the analytics texts
public enum DeathReason
{
    /// <summary>No known cause.</summary>
    unknown = 0,

    /// <summary>A bot's squads dealt the killing hit.</summary>
    killed_by_bot = 1,

    /// <summary>A person's squads dealt the killing hit.</summary>
    killed_by_player = 2,

    /// <summary>The death circle dealt the killing hit.</summary>
    killed_by_death_circle = 3,
}
#pragma warning restore CA1707, IDE1006
