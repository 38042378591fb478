using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Adds each heal of this tick to its entity's hit points, clamped to [0, MaxHp]. Runs before the damage of the tick.
/// Authority only; allocation-free per tick.
/// </summary>
public sealed class ApplyHealSystem : BaseSystem
{
    /// <summary>Needs nothing of the world beyond its tables.</summary>
    public ApplyHealSystem(WorldState world)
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

        ITable<HealComponent> heals = gs.GetTable<HealComponent>();
        ITable<HealthComponent> healths = gs.GetTable<HealthComponent>();
        int count = heals.Count;
        for (int i = 0; i < count; i++)
        {
            Entity e = heals.EntityAt(i);
            if (!heals.HasComponent(e))
            {
                continue;
            }

            ref HealthComponent health = ref healths.FindComponent(e, out bool found);
            if (found)
            {
                health.Hp = Math.Clamp(health.Hp + heals.ComponentAt(i).Value, 0f, Math.Max(0f, health.MaxHp));
            }
        }
    }
}
