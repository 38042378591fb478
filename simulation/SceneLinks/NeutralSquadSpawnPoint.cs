using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>A map place that puts a neutral squad of one type on the map and a new one a while after it is lost.</summary>
public sealed class NeutralSquadSpawnPoint : SceneComponent
{
    /// <summary>Squad type id of the squads it spawns (looked up in the Regular settings group). Default 0.</summary>
    public uint SquadId;

    /// <summary>Share of the type's MaxHp the squad starts with. Default 1.</summary>
    public float HealthPercent = 1f;

    /// <summary>Seconds from the loss of its squad to the next spawn. Default 10.</summary>
    public float TimeoutSec = 10f;

    /// <summary>Seconds from the first authority tick to the first spawn. Default 10.</summary>
    public float StartTimeSec = 10f;
}
