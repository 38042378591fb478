using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Derives the units each alive squad shows from its hit points: the smallest integer not below
/// Hp / MaxHp × MaxCount (a MaxHp of 0 or less divides by 1). Neutral squads included. Authority only;
/// allocation-free per tick.
/// </summary>
public sealed class RefreshUnitCountSystem : BaseSystem
{
    private readonly IEntityQuery _squads;

    /// <summary>Builds the query of alive squads (capacity 100).</summary>
    public RefreshUnitCountSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _squads = world.CreateQuery(100).IncludeRef<SquadBehaviour>().Include<AliveComponent>();
    }

    /// <summary>The units shown by a squad with <paramref name="hp"/> of <paramref name="maxHp"/> and <paramref name="maxCount"/> units.</summary>
    public static uint UnitCount(float hp, float maxHp, uint maxCount)
    {
        float divisor = maxHp > 0f ? maxHp : 1f;
        double units = Math.Ceiling((double)(hp / divisor * maxCount));
        return units <= 0 ? 0u : units >= uint.MaxValue ? uint.MaxValue : (uint)units;
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _squads, out EntitySegment entities))
        {
            return;
        }

        ITable<UnitCountComponent> units = gs.GetTable<UnitCountComponent>();
        ITable<HealthComponent> healths = gs.GetTable<HealthComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            ref UnitCountComponent count = ref units.FindComponent(e, out bool hasUnits);
            if (!hasUnits)
            {
                continue;
            }

            ref HealthComponent health = ref healths.FindComponent(e, out _);
            count.Count = UnitCount(health.Hp, health.MaxHp, count.MaxCount);
        }
    }
}
