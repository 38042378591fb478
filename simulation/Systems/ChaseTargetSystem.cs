using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Physics;

namespace Tolvane.Simulation;

/// <summary>
/// Keeps or drops each squad's chase target, or finds the enemy nearest to the squad's hero inside the hero's limiter
/// circle. A valid chase stays even when another enemy comes closer. Squads returning from a mission and squads that
/// never had a state's radii are left alone. Authority only; allocation-free per tick.
/// </summary>
public sealed class ChaseTargetSystem : BaseSystem
{
    /// <summary>Warning logged, every tick, for a squad without an anchor.</summary>
    public const string MissingAnchorWarning = "TOLVA-427";

    private readonly PhysicsScene? _physicsScene;
    private readonly IEntityQuery _squads;

    /// <summary>Keeps the match's physics scene and builds the query of squads that search (capacity 100).</summary>
    public ChaseTargetSystem(WorldState world, PhysicsScene? physicsScene)
    {
        ArgumentNullException.ThrowIfNull(world);
        _physicsScene = physicsScene;
        _squads = world.CreateQuery(100)
            .IncludeRef<SquadBehaviour>()
            .Include<AliveComponent>()
            .Include<OwnerComponent>()
            .Include<RadiusStaticComponent>()
            .Exclude<ReturningFromMissionMarkerComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _squads.Update();
        EntitySegment entities = _squads.GetEntities();
        if (entities.Count == 0)
        {
            return;
        }

        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        IRefTable<TargetBehaviour> targets = gs.GetRefTable<TargetBehaviour>();
        ITable<InChasingComponent> chasing = gs.GetTable<InChasingComponent>();
        ITable<OwnerComponent> owners = gs.GetTable<OwnerComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            SquadBehaviour? squad = squads.FindComponent(e);
            if (!SceneObject.Exists(squad))
            {
                continue;
            }

            if (!SceneObject.Exists(squad.Anchor))
            {
                Log.Warning(MissingAnchorWarning);
                continue;
            }

            if (chasing.HasComponent(e))
            {
                var target = new Entity(chasing.FindComponent(e, out _).EntityId);
                TargetBehaviour? behaviour = targets.FindComponent(target);
                if (!SceneObject.Exists(behaviour) || !owners.HasComponent(target)
                    || !WorldExtensions.TargetInsideCharacterLimiter(squad, behaviour))
                {
                    chasing.Delete(e);
                }

                continue;
            }

            Entity found = WorldExtensions.GetClosestToChaseTarget(squad, _physicsScene);
            if (found.IsValid)
            {
                chasing.AddComponent(e, new InChasingComponent { EntityId = found.Id });
            }
        }
    }
}
