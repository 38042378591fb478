using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Subtracts each damage event of this tick, in creation order, from its target's hit points (not clamped) and marks
/// the target to die when they drop to 0 or below. The first event that takes a target down names its killer; later
/// events on a target at 0 or below change nothing. Authority only; allocation-free per tick.
/// </summary>
public sealed class ApplyDamageSystem : BaseSystem
{
    /// <summary>Needs nothing of the world beyond its tables.</summary>
    public ApplyDamageSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        ITable<DamageComponent> events = gs.GetTable<DamageComponent>();
        ITable<HealthComponent> healths = gs.GetTable<HealthComponent>();
        ITable<ShouldBeDeathComponent> dying = gs.GetTable<ShouldBeDeathComponent>();
        int count = events.Count;
        for (int i = 0; i < count; i++)
        {
            if (!events.HasComponent(events.EntityAt(i)))
            {
                continue;
            }

            DamageComponent hit = events.ComponentAt(i);
            var target = new Entity(hit.TargetEntityId);
            ref HealthComponent health = ref healths.FindComponent(target, out bool found);
            if (!found || !(health.Hp > 0f))
            {
                continue;
            }

            health.Hp -= hit.Value;
            if (health.Hp <= 0f)
            {
                dying.AddComponent(target, new ShouldBeDeathComponent { KillerEntityId = hit.KillerEntityId });
            }
        }
    }
}
