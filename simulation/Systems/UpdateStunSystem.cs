using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Ends every stun whose finish time has come (at most the server time) and marks its end with
/// <see cref="StunFinishMarkerComponent"/>. Authority only; allocation-free per tick.
/// </summary>
public sealed class UpdateStunSystem : BaseSystem
{
    private readonly IEntityQuery _stunned;

    /// <summary>Builds the query of stunned heroes and squads (capacity 100).</summary>
    public UpdateStunSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _stunned = world.CreateQuery(100).Include<StunComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _stunned, out EntitySegment entities))
        {
            return;
        }

        ITable<StunComponent> stuns = gs.GetTable<StunComponent>();
        ITable<StunFinishMarkerComponent> finished = gs.GetTable<StunFinishMarkerComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (stuns.FindComponent(e, out _).FinishTime <= now)
            {
                stuns.Delete(e);
                finished.AddDefaultComponent(e);
            }
        }
    }
}
