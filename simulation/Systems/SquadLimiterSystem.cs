using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Marks each owned, alive squad that stands on or outside its hero's limiter circle with
/// <see cref="OutOfLimiterComponent"/> and unmarks the others. Authority only; allocation-free per tick.
/// </summary>
public sealed class SquadLimiterSystem : BaseSystem
{
    private readonly IEntityQuery _squads;

    /// <summary>Builds the query of owned, alive squads (capacity 100).</summary>
    public SquadLimiterSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _squads = world.CreateQuery(100).IncludeRef<SquadBehaviour>().Include<AliveComponent>().Include<OwnerComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _squads, out EntitySegment entities))
        {
            return;
        }

        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        ITable<OutOfLimiterComponent> outside = gs.GetTable<OutOfLimiterComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            SquadBehaviour? squad = squads.FindComponent(e);
            CharacterBehaviour? hero = squad?.Character;
            if (!SceneObject.Exists(squad) || !SceneObject.Exists(hero))
            {
                continue;
            }

            float d2 = Vector3.DistanceSquared(squad.Transform.Position, hero.Transform.Position);
            float r = hero.CurrentRadius;
            if (d2 >= r * r)
            {
                if (!outside.HasComponent(e))
                {
                    outside.AddDefaultComponent(e);
                }
            }
            else if (outside.HasComponent(e))
            {
                outside.Delete(e);
            }
        }
    }
}
