namespace Tolvane.Simulation.Settings;

/// <summary>Squad rules of a preset.</summary>
public sealed class SquadSettings
{
    /// <summary>Degrees by which one turn command rotates the ring of squad anchors.</summary>
    public float AngleRotation;

    /// <summary>Whether a squad's damage scales with its living units over its full unit count.</summary>
    public bool EnableDamageByUnitCount;

    /// <summary>Whether a mission goes along the hero's facing (true) or the camera direction (false).</summary>
    public bool MissionToHeroDirection;

    /// <summary>Seconds before a neutral squad respawns from which the map shows its countdown.</summary>
    public int RespawnTimeBorder;

    /// <summary>The squad types of each settings group.</summary>
    public SquadGroup[] SquadGroups = [];
}
