using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Watches every spawn point with a squad out, in ascending entity id: once its squad is gone (destroyed, never
/// placed) or no longer neutral (captured), the point waits <c>TimeoutSec</c> for the next one. Authority only.
/// </summary>
public sealed class UpdateNeutralSquadSystem : BaseSystem
{
    private readonly IEntityQuery _query;

    /// <summary>Builds the query of points with a squad out (capacity 100).</summary>
    public UpdateNeutralSquadSystem(WorldState gs)
    {
        ArgumentNullException.ThrowIfNull(gs);
        _query = gs.CreateQuery(100).Include<NeutralSquadSpawnPointComponent>().Include<HasNeutralSquadComponent>();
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
        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            uint squadId = spawned.FindComponent(entity, out _).EntityId;
            SquadBehaviour? squad = squadId == Entity.Invalid.Id ? null : squads.FindComponent(new Entity(squadId));
            if (squad is not null && squad.State == SquadState.Neutral)
            {
                continue;
            }

            float timeout = points.FindComponent(entity, out _).TimeoutSec;
            waiting.AddComponent(entity, new NeutralSquadRespawnComponent { SpawnNextTime = gs.ServerTime + timeout, Duration = timeout });
            spawned.Delete(entity);
        }
    }
}
