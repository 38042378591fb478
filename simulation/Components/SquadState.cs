namespace Tolvane.Simulation;

/// <summary>
/// The state of a squad. Travels in snapshots as its number (<see cref="SquadBehaviour.SyncState"/>), values 0 to 8.
/// </summary>
public enum SquadState : uint
{
    /// <summary>No hero owns the squad (wire value 0).</summary>
    Neutral = 0,

    /// <summary>Follows its anchor around its hero (1).</summary>
    Escort = 1,

    /// <summary>Chases a target while escorting (2).</summary>
    ChasingInEscort = 2,

    /// <summary>Attacks a target while escorting (3).</summary>
    AttackInEscort = 3,

    /// <summary>On its way to a mission destination (4).</summary>
    Mission = 4,

    /// <summary>Chases a target while on a mission (5).</summary>
    ChasingInMission = 5,

    /// <summary>Attacks a target while on a mission (6).</summary>
    AttackInMission = 6,

    /// <summary>Returns to its hero after a mission (7).</summary>
    ReturningFromMission = 7,

    /// <summary>Stunned: stands still (8).</summary>
    Stunned = 8,
}
