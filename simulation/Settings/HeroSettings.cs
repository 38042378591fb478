namespace Tolvane.Simulation.Settings;

/// <summary>One hero type. Times in seconds, distances in world units.</summary>
public sealed class HeroSettings
{
    /// <summary>Hero type id, unique within its group.</summary>
    public uint Id;

    /// <summary>Weight of this type when a joining player of the group gets a random hero type.</summary>
    public float RandomSelectionWeight;

    /// <summary>Base movement speed.</summary>
    public float Speed;

    /// <summary>Maximum and starting health.</summary>
    public float MaxHp;

    /// <summary>Limiter radius once the squads trail behind the moving hero.</summary>
    public float EscortRadius;

    /// <summary>Limiter radius while the hero stands.</summary>
    public float MissionRadius;

    /// <summary>Squared distance to its anchor at which a returning squad rejoins the escort.</summary>
    public float MissionRadiusCancel;

    /// <summary>Seconds a hero must stay near a neutral squad to capture it.</summary>
    public float SquadPickupDelay;

    /// <summary>Squads the hero starts with.</summary>
    public int StartSquadsCount;

    /// <summary>Health of each start squad as a fraction of its type's MaxHp.</summary>
    public float StartSquadsHp;

    /// <summary>Mana at the start.</summary>
    public float StartMana;

    /// <summary>Maximum mana at the start.</summary>
    public float MaxMana;

    /// <summary>Seconds between two mana regeneration steps.</summary>
    public float ManaRegenInterval;

    /// <summary>Mana added by one regeneration step.</summary>
    public float ManaRegenQuantity;

    /// <summary>Level at the start.</summary>
    public int StartLevel;

    /// <summary>MaxHp gained per crown level picked up.</summary>
    public float MaxHpByLevel;

    /// <summary>MaxMana gained per crown level picked up.</summary>
    public float MaxManaByLevel;

    /// <summary>Health restored per crown level picked up.</summary>
    public float HpRestoreByLevel;

    /// <summary>Mana restored per crown level picked up.</summary>
    public float ManaRestoreByLevel;
}
