namespace Korframe.Ecs;

/// <summary>
/// What a system needs of a world: entities, tables and queries. Disposing releases what the world holds
/// beyond its tables. Main thread only.
/// </summary>
public interface IWorld : IDisposable
{
    /// <summary>A new query over the world's tables whose result array starts with the given capacity. Allocates the query.</summary>
    IEntityQuery CreateQuery(int initialBufferCapacity);

    /// <summary>A new entity with the next id. Allocation-free.</summary>
    Entity CreateEntity();

    /// <summary>Marks the entity dead; its rows go at the next compaction.</summary>
    void DestroyEntity(Entity entity);

    /// <summary>The table of value component <typeparamref name="T"/>, created empty on first use.</summary>
    ITable<T> GetTable<T>()
        where T : struct, IComponentData;
}
