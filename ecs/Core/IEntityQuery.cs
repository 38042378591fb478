namespace Korframe.Ecs;

/// <summary>
/// A cached query: the entities that have every included component and none of the excluded ones, in
/// ascending id order, recomputed by <see cref="Update"/> only when one of its tables changed. At most 10
/// included and 10 excluded tables. Main thread only.
/// </summary>
public interface IEntityQuery : IDisposable
{
    /// <summary>Adds value component <typeparamref name="T"/> to the included tables; returns this query.</summary>
    IEntityQuery Include<T>()
        where T : struct, IComponentData;

    /// <summary>Adds value component <typeparamref name="T"/> to the excluded tables; returns this query.</summary>
    IEntityQuery Exclude<T>()
        where T : struct, IComponentData;

    /// <summary>Adds reference component <typeparamref name="T"/> to the included tables; returns this query.</summary>
    IEntityQuery IncludeRef<T>()
        where T : class, IComponentData;

    /// <summary>
    /// Recomputes the result when a table of the query changed since the last call (compacting the smallest
    /// included table on the way); otherwise does nothing. Allocation-free unless the result outgrows its array.
    /// </summary>
    void Update();

    /// <summary>Number of entities in the current result.</summary>
    int EntityCount { get; }

    /// <summary>The current result, valid until the next <see cref="Update"/>.</summary>
    EntitySegment GetEntities();

    /// <summary>
    /// The values of included value component <typeparamref name="T"/> for the current result. Call after
    /// <see cref="Update"/> and before any structural change of the query's tables. Empty for an empty result.
    /// </summary>
    TableSegment<T> GetComponents<T>()
        where T : struct, IComponentData;
}
