namespace Korframe.Ecs;

/// <summary>
/// The registry of one world's component tables. A table is created the first time its type is asked for;
/// indexes follow the order of first use. Main thread only.
/// </summary>
public interface ITableManager
{
    /// <summary>
    /// The index of value component <typeparamref name="T"/>, registering it (and creating its table) on
    /// first use. One hash-map probe.
    /// </summary>
    ComponentType GetComponentType<T>()
        where T : struct, IComponentData;

    /// <summary>The index of reference component <typeparamref name="T"/>, registering it on first use.</summary>
    ComponentType GetComponentRefType<T>()
        where T : class, IComponentData;

    /// <summary>The table of value component <typeparamref name="T"/>, created empty on first use.</summary>
    ITable<T> GetTable<T>()
        where T : struct, IComponentData;

    /// <summary>The table of reference component <typeparamref name="T"/>, created empty on first use.</summary>
    IRefTable<T> GetRefTable<T>()
        where T : class, IComponentData;
}
