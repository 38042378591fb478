using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Removes the dead on the authority: every entity with both <see cref="AliveComponent"/> and
/// <see cref="ShouldBeDeathComponent"/> loses both rows and is destroyed, in ascending id order. Its other rows and
/// its scene object go at the end of the tick.
/// </summary>
public sealed class CheckAliveSystem : BaseSystem
{
    private readonly IEntityQuery _query;

    /// <summary>Builds the query (capacity 100).</summary>
    public CheckAliveSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _query = world.CreateQuery(100).Include<AliveComponent>().Include<ShouldBeDeathComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _query.Update();
        EntitySegment entities = _query.GetEntities();
        ITable<AliveComponent> alive = gs.GetTable<AliveComponent>();
        ITable<ShouldBeDeathComponent> dying = gs.GetTable<ShouldBeDeathComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            alive.Delete(entity);
            dying.Delete(entity);
            gs.DestroyEntity(entity);
        }
    }
}
