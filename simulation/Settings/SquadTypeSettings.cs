namespace Tolvane.Simulation.Settings;

/// <summary>One squad type. Times in seconds, distances in world units.</summary>
public sealed class SquadTypeSettings
{
    /// <summary>Squad type id, unique within its group; the same id names the same kind of squad in every group.</summary>
    public uint Id;

    /// <summary>Maximum health of a full squad.</summary>
    public float MaxHp;

    /// <summary>Movement speed.</summary>
    public float Speed;

    /// <summary>View radius; a mission ends once the squad is closer than this to its destination.</summary>
    public float RadiusView;

    /// <summary>Radius within which the squad attacks.</summary>
    public float RadiusAttack;

    /// <summary>Chase radius while in escort.</summary>
    public float ChaseRadiusInEscort;

    /// <summary>Chase radius while on a mission.</summary>
    public float ChaseRadiusInMission;

    /// <summary>Seconds after a mission starts before the squad can be sent again.</summary>
    public float MissionCooldown;

    /// <summary>Units of a full squad.</summary>
    public uint UnitsCount;

    /// <summary>The attack taken on when the squad enters escort.</summary>
    public AttackSettings AttackInEscort = new();

    /// <summary>The attack taken on when the squad enters a mission.</summary>
    public AttackSettings AttackInMission = new();

    /// <summary>Mana a mission costs in any case.</summary>
    public float ManaCostBase;

    /// <summary>Mana a mission costs per unit of the squad.</summary>
    public float ManaCostPerUnit;
}
