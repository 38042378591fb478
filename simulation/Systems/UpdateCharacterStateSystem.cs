using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Turns each moving hero's due timer into the trailing check of its squads (<see cref="CheckDotComponent"/>).
/// Authority only; allocation-free per tick.
/// </summary>
public sealed class UpdateCharacterStateSystem : BaseSystem
{
    private readonly IEntityQuery _heroes;

    /// <summary>Builds the query of owned, alive heroes with a running move timer (capacity 100).</summary>
    public UpdateCharacterStateSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _heroes = world.CreateQuery(100)
            .IncludeRef<CharacterBehaviour>()
            .Include<AliveComponent>()
            .Include<OwnerComponent>()
            .Include<ChangeStateTimeoutComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _heroes, out EntitySegment entities))
        {
            return;
        }

        ITable<ChangeStateTimeoutComponent> timers = gs.GetTable<ChangeStateTimeoutComponent>();
        ITable<CheckDotComponent> checks = gs.GetTable<CheckDotComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            // A timer deleted earlier in this tick (the hero stopped) starts nothing.
            if (timers.HasComponent(e) && timers.FindComponent(e, out _).NextTime <= now)
            {
                timers.Delete(e);
                checks.AddDefaultComponent(e);
            }
        }
    }
}
