using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Slows each alive stunned hero: its speed of this tick (reset to the base speed earlier in the tick) times the
/// stun's multiplier, so the slow-down never accumulates; a stun that ended this tick no longer slows. Squads are not slowed here. Authority only;
/// allocation-free per tick.
/// </summary>
public sealed class CharacterStunSystem : BaseSystem
{
    private readonly IEntityQuery _heroes;

    /// <summary>Builds the query of alive stunned heroes (capacity 100).</summary>
    public CharacterStunSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _heroes = world.CreateQuery(100)
            .IncludeRef<CharacterBehaviour>()
            .Include<AliveComponent>()
            .Include<SpeedComponent>()
            .Include<StunComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _heroes, out EntitySegment entities))
        {
            return;
        }

        ITable<SpeedComponent> speeds = gs.GetTable<SpeedComponent>();
        ITable<StunComponent> stuns = gs.GetTable<StunComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];

            // A stun that ended earlier in this tick no longer slows, however the query's tables were merged.
            if (stuns.HasComponent(e))
            {
                speeds.FindComponent(e, out _).Speed *= stuns.FindComponent(e, out _).SpeedMultiplier;
            }
        }
    }
}
