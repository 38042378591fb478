using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Physics;

namespace Tolvane.Simulation;

/// <summary>
/// Keeps or drops each squad's attack target, or finds the enemy nearest to the squad within its attack radius that
/// also lies inside its hero's limiter circle, and schedules the first hit one precast time later. Keeping a target
/// ignores distance (the range refresh records it). Authority only; allocation-free per tick.
/// </summary>
public sealed class AttackTargetSystem : BaseSystem
{
    private readonly PhysicsScene? _physicsScene;
    private readonly IEntityQuery _squads;

    /// <summary>Keeps the match's physics scene and builds the query of squads that search (capacity 100).</summary>
    public AttackTargetSystem(WorldState world, PhysicsScene? physicsScene)
    {
        ArgumentNullException.ThrowIfNull(world);
        _physicsScene = physicsScene;
        _squads = ChaseTargetSystem.CreateSearchingSquadsQuery(world);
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
        ITable<OwnerComponent> owners = gs.GetTable<OwnerComponent>();
        ITable<RadiusStaticComponent> radii = gs.GetTable<RadiusStaticComponent>();
        ITable<AttackComponent> attacks = gs.GetTable<AttackComponent>();
        ITable<AttackStaticComponent> statics = gs.GetTable<AttackStaticComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (!ChaseTargetSystem.TryGetSearchingSquad(squads, e, out SquadBehaviour? squad))
            {
                continue;
            }

            if (attacking.HasComponent(e))
            {
                var target = new Entity(attacking.FindComponent(e, out _).EntityId);
                if (!SceneObject.Exists(targets.FindComponent(target)) || !owners.HasComponent(target))
                {
                    attacking.Delete(e);
                }

                continue;
            }

            float radius = radii.FindComponent(e, out _).AttackRadius;
            Entity found = WorldExtensions.GetClosestTarget(squad, _physicsScene, radius);
            if (!found.IsValid)
            {
                continue;
            }

            attacking.AddComponent(e, new InAttackingComponent { EntityId = found.Id, InsideAttackRadius = true });
            ref AttackComponent attack = ref attacks.FindComponent(e, out bool hasAttack);
            if (hasAttack)
            {
                attack.AttackNextTime = gs.ServerTime + statics.FindComponent(e, out _).PrecastTimeSec;
            }
        }
    }
}
