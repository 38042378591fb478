using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// On a squad's change to Mission or Escort, records the squared limiter radius of that state of its hero in
/// <see cref="LimiterComponent"/>. Authority only; allocation-free per tick.
/// </summary>
public sealed class RefreshSquadLimiterSystem : BaseSystem
{
    private readonly IEntityQuery _squads;

    /// <summary>Builds the query of owned, alive squads whose state was set (capacity 100).</summary>
    public RefreshSquadLimiterSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _squads = world.CreateQuery(100)
            .IncludeRef<SquadBehaviour>()
            .Include<AliveComponent>()
            .Include<OwnerComponent>()
            .Include<ChangeStateMarkerComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _squads, out EntitySegment entities))
        {
            return;
        }

        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        ITable<LimiterComponent> limiters = gs.GetTable<LimiterComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            SquadBehaviour? squad = squads.FindComponent(e);
            CharacterBehaviour? hero = squad?.Character;
            if (!SceneObject.Exists(squad) || !SceneObject.Exists(hero))
            {
                continue;
            }

            SquadState state = squad.State;
            if (state == SquadState.Mission)
            {
                limiters.AddComponent(e, new LimiterComponent { SqrRadius = hero.MissionRadius * hero.MissionRadius });
            }
            else if (state == SquadState.Escort)
            {
                limiters.AddComponent(e, new LimiterComponent { SqrRadius = hero.EscortRadius * hero.EscortRadius });
            }
        }
    }
}
