using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Records every tick whether each attacking squad's target lies within its attack radius (squared distance at most
/// the radius squared). A target without a scene object is skipped. Authority only; allocation-free per tick.
/// </summary>
public sealed class RefreshAttackTargetInRadiusSystem : BaseSystem
{
    private readonly IEntityQuery _squads;

    /// <summary>Builds the query of attacking squads (capacity 100).</summary>
    public RefreshAttackTargetInRadiusSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _squads = world.CreateQuery(100)
            .IncludeRef<SquadBehaviour>()
            .Include<AttackComponent>()
            .Include<AttackStaticComponent>()
            .Include<AliveComponent>()
            .Include<InAttackingComponent>()
            .Include<OwnerComponent>()
            .Include<RadiusStaticComponent>()
            .Exclude<ReturningFromMissionMarkerComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _squads, out EntitySegment entities))
        {
            return;
        }

        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        IRefTable<TargetBehaviour> targets = gs.GetRefTable<TargetBehaviour>();
        ITable<InAttackingComponent> attacking = gs.GetTable<InAttackingComponent>();
        ITable<RadiusStaticComponent> radii = gs.GetTable<RadiusStaticComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            SquadBehaviour? squad = squads.FindComponent(e);
            ref InAttackingComponent attack = ref attacking.FindComponent(e, out _);
            TargetBehaviour? target = targets.FindComponent(new Entity(attack.EntityId));
            if (!SceneObject.Exists(squad) || !SceneObject.Exists(target))
            {
                continue;
            }

            float radius = radii.FindComponent(e, out _).AttackRadius;
            attack.InsideAttackRadius = WorldExtensions.TargetInsideSquadRadius(squad, target, radius * radius, out _);
        }
    }
}
