namespace Tolvane.Hosting.Replication;

/// <summary>The replicated tables of a snapshot; the value is the table's place on the wire (full and delta bodies).</summary>
internal enum ReplicatedTable
{
    /// <summary>Wire position 0: hero type.</summary>
    CharacterBehaviour = 0,

    /// <summary>Wire position 1: crown level.</summary>
    CrownBehaviour = 1,

    /// <summary>Wire position 2: death circle.</summary>
    DeathCircleComponent = 2,

    /// <summary>Wire position 3: heal of this tick.</summary>
    HealComponent = 3,

    /// <summary>Wire position 4: hit points.</summary>
    HealthComponent = 4,

    /// <summary>Wire position 5: controlling user; only the receiving client's own rows travel.</summary>
    InputCapture = 5,

    /// <summary>Wire position 6: level.</summary>
    LevelComponent = 6,

    /// <summary>Wire position 7: mana.</summary>
    ManaComponent = 7,

    /// <summary>Wire position 8: final place.</summary>
    MatchFinishComponent = 8,

    /// <summary>Wire position 9: mission counters.</summary>
    MissionAttemptComponent = 9,

    /// <summary>Wire position 10: player name.</summary>
    NameComponent = 10,

    /// <summary>Wire position 11: neutral squad respawn.</summary>
    NeutralSquadRespawnComponent = 11,

    /// <summary>Wire position 12: owning user.</summary>
    OwnerComponent = 12,

    /// <summary>Wire position 13: position.</summary>
    KfPosition = 13,

    /// <summary>Wire position 14: rotation.</summary>
    KfRotation = 14,

    /// <summary>Wire position 15: capture timers.</summary>
    PickupTimers = 15,

    /// <summary>Wire position 16: squad slots.</summary>
    Slots = 16,

    /// <summary>Wire position 17: squad state.</summary>
    SquadBehaviour = 17,
}
