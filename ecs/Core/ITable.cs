namespace Korframe.Ecs;

/// <summary>
/// The table of one component type: rows sorted by entity id, deletion deferred to the next compaction.
/// Main thread only.
/// </summary>
public interface ITable
{
    /// <summary>Number of rows, rows deleted since the last compaction included.</summary>
    int Count { get; }

    /// <summary>The row keys themselves (not a copy); only the first <see cref="Count"/> entries are rows.</summary>
    Entity[] EntityList { get; }

    /// <summary>The entity of a row, ascending in the row index. The index is not checked against <see cref="Count"/>.</summary>
    Entity EntityAt(int index);

    /// <summary>
    /// Flags the row of an alive entity as deleted (again, if already flagged) and raises the table version;
    /// the row stays until compaction. A dead entity or one without a row changes nothing.
    /// </summary>
    void Delete(Entity entity);

    /// <summary>True when the entity is alive, has a row and the row is not flagged as deleted.</summary>
    bool HasComponent(Entity entity);

    /// <summary>Drops every row; an empty table is left alone (no version change).</summary>
    void Clear();

    /// <summary>
    /// Compaction: flags rows of dead entities when the allocator's destroy count moved, then squeezes out
    /// flagged rows in one linear pass, keeping id order. Allocation-free.
    /// </summary>
    void RemoveGaps();
}
