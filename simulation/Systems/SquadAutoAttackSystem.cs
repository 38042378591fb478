using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Each attacking squad whose hit is due strikes: its attack target, or every enemy hero and squad within its area
/// radius. A hit becomes a damage event (a fresh entity with a <see cref="DamageComponent"/>), scaled by the squad's
/// share of units when damage by unit count is on; a stunning hit stuns a target that is not stunned already; the
/// squad gets its hit marker and attack count. The next hit falls one cooldown after this tick. Authority only; each
/// hit costs one entity id and one damage row, nothing else is allocated.
/// </summary>
public sealed class SquadAutoAttackSystem : BaseSystem
{
    private readonly bool _enableDamageByUnitCount;
    private readonly IEntityQuery _squads;
    private readonly IEntityQuery _targets;

    /// <summary>Keeps the damage-by-unit-count switch for the match and builds both queries (capacity 100).</summary>
    public SquadAutoAttackSystem(WorldState world, bool enableDamageByUnitCount)
    {
        ArgumentNullException.ThrowIfNull(world);
        _enableDamageByUnitCount = enableDamageByUnitCount;
        _squads = world.CreateQuery(100)
            .IncludeRef<SquadBehaviour>()
            .Include<AttackComponent>()
            .Include<AttackStaticComponent>()
            .Include<AliveComponent>()
            .Include<InAttackingComponent>()
            .Include<OwnerComponent>()
            .Exclude<ReturningFromMissionMarkerComponent>()
            .Exclude<StunComponent>();
        _targets = world.CreateQuery(100).IncludeRef<TargetBehaviour>().Include<AliveComponent>().Include<OwnerComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _squads.Update();
        _targets.Update();
        EntitySegment entities = _squads.GetEntities();
        if (entities.Count == 0)
        {
            return;
        }

        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        ITable<AttackComponent> attacks = gs.GetTable<AttackComponent>();
        ITable<AttackStaticComponent> statics = gs.GetTable<AttackStaticComponent>();
        ITable<InAttackingComponent> attacking = gs.GetTable<InAttackingComponent>();
        ITable<AttackCountComponent> counts = gs.GetTable<AttackCountComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            // A target dropped earlier in this tick is not struck, however the query's tables were merged.
            ref AttackComponent attack = ref attacks.FindComponent(e, out bool hasAttack);
            if (!hasAttack || attack.AttackNextTime > now || !attacking.HasComponent(e))
            {
                continue;
            }

            AttackStaticComponent values = statics.FindComponent(e, out _);
            attack.AttackNextTime = now + values.CooldownTimeSec;
            SquadBehaviour? squad = squads.FindComponent(e);
            if (values.AoeRadius > 0f)
            {
                MakeAoeDamage(gs, e, squad, values.AoeRadius, in values);
            }
            else
            {
                MakeSimpleDamage(gs, e, new Entity(attacking.FindComponent(e, out _).EntityId), in values);
            }

            UpdateAttackCount(counts, e, values.AttackType);
        }
    }

    private void MakeSimpleDamage(WorldState gs, Entity squad, Entity target, in AttackStaticComponent values)
    {
        Entity hit = gs.CreateEntity();
        float m = WorldExtensions.GetUnitModificator(gs, squad, _enableDamageByUnitCount);
        gs.GetTable<DamageComponent>().AddComponent(hit, new DamageComponent
        {
            Value = m * values.Damage,
            Type = (int)DamageSourceType.Squad,
            KillerEntityId = squad.Id,
            TargetEntityId = target.Id,
        });

        ITable<StunComponent> stuns = gs.GetTable<StunComponent>();
        if (values.StunTimeSec > 0f && !stuns.HasComponent(target))
        {
            gs.GetTable<StunStartMarkerComponent>().AddDefaultComponent(target);
            stuns.AddComponent(target, new StunComponent
            {
                FinishTime = (values.MinStunTimeSec + ((values.StunTimeSec - values.MinStunTimeSec) * m)) + gs.ServerTime,
                SpeedMultiplier = values.StunSpeedMultiplier,
            });
        }

        gs.GetTable<MakeDamageMarkerComponent>().AddDefaultComponent(squad);
    }

    // Every enemy within the radius is hit once, whatever the squad's own target and the hero's limiter; the hit
    // marker is set also when nothing was in range, which lets a squad on a mission turn back.
    private void MakeAoeDamage(WorldState gs, Entity squad, SquadBehaviour? behaviour, float radius, in AttackStaticComponent values)
    {
        EntitySegment candidates = _targets.GetEntities();
        if (candidates.Count > 0 && SceneObject.Exists(behaviour))
        {
            IRefTable<TargetBehaviour> targets = gs.GetRefTable<TargetBehaviour>();
            ITable<OwnerComponent> owners = gs.GetTable<OwnerComponent>();
            uint owner = owners.FindComponent(squad, out _).EntityId;
            float sqrRadius = radius * radius;
            for (int i = 0; i < candidates.Count; i++)
            {
                Entity candidate = candidates[i];
                TargetBehaviour? target = targets.FindComponent(candidate);
                if (!SceneObject.Exists(target) || owners.FindComponent(candidate, out _).EntityId == owner)
                {
                    continue;
                }

                if (WorldExtensions.TargetInsideSquadRadius(behaviour, target, sqrRadius, out _))
                {
                    MakeSimpleDamage(gs, squad, candidate, in values);
                }
            }
        }

        gs.GetTable<MakeDamageMarkerComponent>().AddDefaultComponent(squad);
    }

    private static void UpdateAttackCount(ITable<AttackCountComponent> counts, Entity squad, int attackType)
    {
        ref AttackCountComponent count = ref counts.FindComponent(squad, out bool found);
        if (found)
        {
            count.Count++;
            count.LastAttackType = attackType;
        }
        else
        {
            counts.AddComponent(squad, new AttackCountComponent { Count = 1, LastAttackType = attackType });
        }
    }
}
