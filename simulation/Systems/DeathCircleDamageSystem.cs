using Korframe.Ecs;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// Pulses the death circle's damage on the authority: whenever a pulse is due, every hero marked outside the circle
/// gets a fresh hit entity carrying a <see cref="DamageComponent"/> of the circle's current damage (type
/// <see cref="DamageSourceType.DeathCircle"/>, killer the circle), and the next pulse is due one cooldown of the
/// running phase later. The damage step of the tick applies the hits. Creates one entity per hit; no other allocation.
/// </summary>
public sealed class DeathCircleDamageSystem : BaseSystem
{
    private readonly DeathCircleSettingsWrapper _settings;
    private readonly IEntityQuery _circles;
    private readonly IEntityQuery _targets;

    /// <summary>Keeps the preset's phases and builds the queries of circles and of targets (capacity 100 each).</summary>
    public DeathCircleDamageSystem(WorldState gs, DeathCircleSettingsWrapper deathCircleSettingsWrapper)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(deathCircleSettingsWrapper);
        _settings = deathCircleSettingsWrapper;
        _circles = gs.CreateQuery(100).Include<DeathCircleComponent>().Include<DeathCircleAttackComponent>();
        _targets = gs.CreateQuery(100).Include<DeathCircleTargetComponent>();
    }

    /// <summary>Emits one hit of <paramref name="damage"/> from <paramref name="circleDeathEntity"/> at every target outside the circle.</summary>
    public void ApplyDamageInRadius(WorldState gs, Entity circleDeathEntity, float damage)
    {
        ArgumentNullException.ThrowIfNull(gs);
        EntitySegment targets = _targets.GetEntities();
        ITable<DeathCircleTargetComponent> marks = gs.GetTable<DeathCircleTargetComponent>();
        ITable<DamageComponent> hits = gs.GetTable<DamageComponent>();
        for (int i = 0; i < targets.Count; i++)
        {
            Entity target = targets[i];
            if (marks.FindComponent(target, out _).InDeathCircle)
            {
                continue;
            }

            Entity hit = gs.CreateEntity();
            hits.AddComponent(hit, new DamageComponent
            {
                Value = damage,
                Type = (int)DamageSourceType.DeathCircle,
                KillerEntityId = circleDeathEntity.Id,
                TargetEntityId = target.Id,
            });
        }
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _circles.Update();
        _targets.Update();
        EntitySegment circles = _circles.GetEntities();
        if (circles.Count == 0 || _targets.EntityCount == 0)
        {
            return;
        }

        ITable<DeathCircleComponent> circleTable = gs.GetTable<DeathCircleComponent>();
        ITable<DeathCircleAttackComponent> attacks = gs.GetTable<DeathCircleAttackComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < circles.Count; i++)
        {
            Entity circle = circles[i];
            ref DeathCircleAttackComponent attack = ref attacks.FindComponent(circle, out _);
            if (attack.AttackNextTime > now)
            {
                continue;
            }

            DeathCircleComponent current = circleTable.FindComponent(circle, out _);
            if (!_settings.TryGetDeathCircleSettings(current.Index, out DeathCircleData? phase))
            {
                continue;
            }

            ApplyDamageInRadius(gs, circle, current.Damage);
            attack.AttackNextTime = now + phase.DamageCooldownTimeSec;
        }
    }
}
