using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Spawns the neutral squad of every waiting spawn point whose time has come, in ascending entity id: the point stops
/// waiting and records the squad it put out (0 when no navigation-mesh point was near; the watch step then makes it
/// wait again). Authority only.
/// </summary>
public sealed class RespawnNeutralSquadSystem : BaseSystem
{
    /// <summary>Health share of a squad whose point asks for none or less.</summary>
    public const float MinHealthPercent = 0.01f;

    private readonly SquadFactory _squadFactory;
    private readonly IEntityQuery _query;

    /// <summary>Builds the query of waiting points (capacity 100).</summary>
    public RespawnNeutralSquadSystem(WorldState gs, SquadFactory squadFactory)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(squadFactory);
        _squadFactory = squadFactory;
        _query = gs.CreateQuery(100).Include<NeutralSquadSpawnPointComponent>().Include<NeutralSquadRespawnComponent>();
    }

    /// <summary>
    /// Spawns the point's squad at its stored position with its type and health share (at least
    /// <see cref="MinHealthPercent"/>); the squad's entity id, or <see cref="Entity.Invalid"/> when none could be placed.
    /// </summary>
    public uint CreateNeutralSquad(WorldState gs, NeutralSquadSpawnPointComponent spawnPoint)
    {
        float healthPercent = spawnPoint.HealthPercent > 0f ? spawnPoint.HealthPercent : MinHealthPercent;
        return _squadFactory.CreateNeutralSquad(gs, spawnPoint.Position, spawnPoint.SquadId, healthPercent);
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _query, out EntitySegment entities))
        {
            return;
        }

        ITable<NeutralSquadSpawnPointComponent> points = gs.GetTable<NeutralSquadSpawnPointComponent>();
        ITable<NeutralSquadRespawnComponent> waiting = gs.GetTable<NeutralSquadRespawnComponent>();
        ITable<HasNeutralSquadComponent> spawned = gs.GetTable<HasNeutralSquadComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            if (waiting.FindComponent(entity, out _).SpawnNextTime > now)
            {
                continue;
            }

            waiting.Delete(entity);
            NeutralSquadSpawnPointComponent point = points.FindComponent(entity, out _);
            uint squad = CreateNeutralSquad(gs, point);
            spawned.AddComponent(entity, new HasNeutralSquadComponent { EntityId = squad });
        }
    }
}
