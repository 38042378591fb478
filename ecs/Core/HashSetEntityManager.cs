namespace Korframe.Ecs;

/// <summary>
/// The entity allocator of one world: hands out ids 1, 2, 3, … in increasing order, never reuses one, and
/// remembers every destroyed id for its whole life. Destroying touches no table: tables notice the moved
/// <see cref="GenerationVersion"/> and drop dead rows at their next compaction. Main thread only.
/// </summary>
public sealed class HashSetEntityManager : IEntityManager
{
    // Never pruned: a destroyed entity stays dead for the life of the world, and matches are short.
    private readonly HashSet<uint> _destroyed = new();
    private uint _nextId = 1;

    /// <summary>Count of <see cref="Destroy"/> calls, including repeated and unknown ids.</summary>
    public int GenerationVersion { get; private set; }

    /// <summary>Returns a new entity with the next id. Touches no table; allocation-free.</summary>
    public Entity Create() => new(_nextId++);

    /// <summary>
    /// Marks the id destroyed and counts the call, also for an id already destroyed, never handed out or 0.
    /// Rows stay in the tables until each table's next compaction. May allocate when the destroyed set grows.
    /// </summary>
    public void Destroy(Entity entity)
    {
        _destroyed.Add(entity.Id);
        GenerationVersion++;
    }

    /// <summary>One comparison plus one hash-set probe; allocation-free.</summary>
    public bool IsAlive(Entity entity) => entity.Id < _nextId && (_destroyed.Count == 0 || !_destroyed.Contains(entity.Id));
}
