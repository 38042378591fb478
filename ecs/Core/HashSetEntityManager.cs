namespace Korframe.Ecs;

/// <summary>
/// The entity allocator of one world: hands out ids 1, 2, 3, … in increasing order, never reuses one, and
/// remembers every destroyed id for its whole life. Destroying touches no table: tables notice the moved
/// <see cref="GenerationVersion"/> and drop dead rows at their next compaction. Main thread only.
/// </summary>
public sealed class HashSetEntityManager : IEntityManager
{
    // Ids the destroyed bits cover from the start: a whole match of ten players stays well below, so destroying
    // allocates nothing in a match; a longer-lived world doubles them now and then.
    private const int InitialIds = 16384;

    // One bit per id handed out, set once the id is destroyed. Never pruned: a destroyed entity stays dead for the
    // life of the world, and matches are short.
    private ulong[] _destroyed = new ulong[InitialIds / 64];
    // Ids destroyed before they were handed out (0 included); they are dead from the moment they are handed out.
    private readonly HashSet<uint> _destroyedAhead = new();
    private uint _nextId = 1;

    /// <summary>Count of <see cref="Destroy"/> calls, including repeated and unknown ids.</summary>
    public int GenerationVersion { get; private set; }

    /// <summary>Returns a new entity with the next id. Touches no table; allocation-free.</summary>
    public Entity Create() => new(_nextId++);

    /// <summary>
    /// Marks the id destroyed and counts the call, also for an id already destroyed, never handed out or 0.
    /// Rows stay in the tables until each table's next compaction. Allocates only when the destroyed ids outgrow
    /// their bits (they double) and for an id not handed out yet.
    /// </summary>
    public void Destroy(Entity entity)
    {
        uint id = entity.Id;
        if (id != 0 && id < _nextId)
        {
            int word = (int)(id >> 6);
            if (word >= _destroyed.Length)
            {
                Array.Resize(ref _destroyed, Math.Max(word + 1, _destroyed.Length * 2));
            }

            _destroyed[word] |= 1UL << (int)(id & 63);
        }
        else
        {
            _destroyedAhead.Add(id);
        }

        GenerationVersion++;
    }

    /// <summary>One comparison and one bit test (plus a hash-set probe once an id was destroyed ahead); allocation-free.</summary>
    public bool IsAlive(Entity entity)
    {
        uint id = entity.Id;
        if (id >= _nextId || (_destroyedAhead.Count != 0 && _destroyedAhead.Contains(id)))
        {
            return false;
        }

        int word = (int)(id >> 6);
        return word >= _destroyed.Length || (_destroyed[word] & (1UL << (int)(id & 63))) == 0;
    }
}
