using System.Diagnostics.CodeAnalysis;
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
        _squads = CreateSearchingSquadsQuery(world);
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
        ITable<InChasingComponent> chasing = gs.GetTable<InChasingComponent>();
        ITable<OwnerComponent> owners = gs.GetTable<OwnerComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (!TryGetSearchingSquad(squads, e, out SquadBehaviour? squad))
            {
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

    /// <summary>
    /// The squads the chase and the attack searches visit: owned, alive squads with their radii, not returning from a
    /// mission (capacity 100). One query per system; built once.
    /// </summary>
    internal static IEntityQuery CreateSearchingSquadsQuery(WorldState world) =>
        world.CreateQuery(100)
            .IncludeRef<SquadBehaviour>()
            .Include<AliveComponent>()
            .Include<OwnerComponent>()
            .Include<RadiusStaticComponent>()
            .Exclude<ReturningFromMissionMarkerComponent>();

    /// <summary>
    /// The squad behaviour of <paramref name="e"/> when it exists and has its anchor; a squad without its anchor is
    /// skipped with the warning "TOLVA-427", every tick it is visited.
    /// </summary>
    internal static bool TryGetSearchingSquad(IRefTable<SquadBehaviour> squads, Entity e, [NotNullWhen(true)] out SquadBehaviour? squad)
    {
        squad = squads.FindComponent(e);
        if (!SceneObject.Exists(squad))
        {
            return false;
        }

        if (!SceneObject.Exists(squad.Anchor))
        {
            Log.Warning(MissingAnchorWarning);
            return false;
        }

        return true;
    }
}
