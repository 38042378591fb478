namespace Korframe.Ecs;

/// <summary>The table of one reference component type (scene components, engine-owned objects).</summary>
public interface IRefTable<T> : IRefTableBase
    where T : class, IComponentData
{
    /// <summary>The object of a row. No checks.</summary>
    T ComponentAt(int index);

    /// <summary>
    /// The object of an alive entity with a row (a row deleted since the last compaction is still found), or
    /// null. Binary search; allocation-free.
    /// </summary>
    T? FindComponent(Entity entity);

    /// <summary>Insert or overwrite, as for value tables; ignored for a dead entity.</summary>
    void AddComponent(Entity entity, T component);
}
