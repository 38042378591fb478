namespace Korframe.Ecs;

/// <summary>
/// Destroys every entity marked <see cref="TempEntity"/>. The world runs it first in every tick, so a marked
/// entity lives exactly one tick. Main thread only.
/// </summary>
public sealed class TempEntitySystem
{
    private readonly IWorld _world;
    private readonly IEntityQuery _tickQuery;

    /// <summary>Builds the system and its query (capacity 100, including <see cref="TempEntity"/>).</summary>
    public TempEntitySystem(IWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _tickQuery = world.CreateQuery(100).Include<TempEntity>();
    }

    /// <summary>Destroys the marked entities in ascending id order. Allocation-free unless the destroyed set grows.</summary>
    public void Tick()
    {
        _tickQuery.Update();
        EntitySegment entities = _tickQuery.GetEntities();
        for (int i = 0; i < entities.Count; i++)
        {
            _world.DestroyEntity(entities[i]);
        }
    }
}
