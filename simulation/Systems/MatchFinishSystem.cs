using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Ends the match for each placed user on the authority once its finish time has come: adds
/// <see cref="MatchFinishComponent"/> with the result's place and removes the pending timeout. Allocation-free per
/// tick (a table grows only when full).
/// </summary>
public sealed class MatchFinishSystem : BaseSystem
{
    private readonly IEntityQuery _pending;

    /// <summary>Builds the query of pending results (capacity 100).</summary>
    public MatchFinishSystem(WorldState worldState)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        _pending = worldState.CreateQuery(100).Include<MatchResultComponent>().Include<MatchFinishTimeoutComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _pending.Update();
        EntitySegment users = _pending.GetEntities();
        if (users.Count == 0)
        {
            return;
        }

        ITable<MatchResultComponent> results = gs.GetTable<MatchResultComponent>();
        ITable<MatchFinishTimeoutComponent> timeouts = gs.GetTable<MatchFinishTimeoutComponent>();
        ITable<MatchFinishComponent> finishes = gs.GetTable<MatchFinishComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < users.Count; i++)
        {
            Entity user = users[i];
            if (timeouts.FindComponent(user, out _).NextTime > now)
            {
                continue;
            }

            uint place = results.FindComponent(user, out _).Place;
            finishes.AddComponent(user, new MatchFinishComponent { Place = place });
            timeouts.Delete(user);
        }
    }
}
