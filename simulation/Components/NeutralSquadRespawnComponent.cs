using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The respawn timer of a neutral-squad spawn point. Replicated as a table; spawn points are plain entities, so its rows stay on the authority.</summary>
public struct NeutralSquadRespawnComponent : IComponentData
{
    /// <summary>Server time of the next spawn.</summary>
    public float SpawnNextTime;

    /// <summary>Seconds of the wait.</summary>
    public float Duration;
}
