using System.Numerics;
using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>A place where neutral squads spawn.</summary>
public struct NeutralSquadSpawnPointComponent : IComponentData
{
    /// <summary>Squad type id.</summary>
    public uint SquadId;

    /// <summary>Spawn position.</summary>
    public Vector3 Position;

    /// <summary>Respawn delay in seconds.</summary>
    public float TimeoutSec;

    /// <summary>Share of MaxHp at spawn.</summary>
    public float HealthPercent;
}
