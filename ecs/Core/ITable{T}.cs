namespace Korframe.Ecs;

/// <summary>
/// The table of one value component type. Values are handed out by reference so callers read and write
/// them in place; a reference is valid until the next structural change of the table.
/// </summary>
public interface ITable<T> : ITable
    where T : struct, IComponentData
{
    /// <summary>The value of a row, writable in place. No checks.</summary>
    ref T ComponentAt(int index);

    /// <summary>
    /// The value of an alive entity with a row (a row deleted since the last compaction is still found, with
    /// its last value), <paramref name="found"/> true. Otherwise <paramref name="found"/> false and a reference
    /// to the table's one dummy value: a write through it changes what every later missing lookup returns.
    /// Binary search; allocation-free.
    /// </summary>
    ref T FindComponent(Entity entity, out bool found);

    /// <summary>
    /// Inserts a row in id order, or overwrites the value of an existing row and clears its deletion flag.
    /// Ignored for a dead entity. Allocates only when a full table doubles.
    /// </summary>
    void AddComponent(Entity entity, T value);

    /// <summary><see cref="AddComponent"/> with the default value (an existing row is reset).</summary>
    void AddDefaultComponent(Entity entity);
}
