using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korframe.Ecs;

/// <summary>
/// What every table kind shares: the sorted entity array with its deletion flags and versions, the
/// lower-bound search, deferred deletion and the dead-row sweep. Derived kinds keep a value or object array
/// parallel to <see cref="TableHeader.Entities"/> and move it with the helpers here.
/// </summary>
public abstract class TableBase : ITable
{
    private protected readonly IEntityManager _manager;
    private protected readonly TableHeader _header;

    private protected TableBase(IEntityManager manager, int capacity)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
        _header = new TableHeader(capacity) { EntityVersion = manager.GenerationVersion };
    }

    /// <summary>The table's rows and versions, shared with the queries that read it.</summary>
    public TableHeader Header => _header;

    /// <inheritdoc />
    public int Count => _header.Count;

    /// <inheritdoc />
    public Entity[] EntityList => _header.Entities;

    /// <inheritdoc />
    public Entity EntityAt(int index) => _header.Entities[index];

    /// <inheritdoc />
    public void Delete(Entity entity)
    {
        if (!TryGetIndex(entity, out int row) || !_manager.IsAlive(entity)) return;
        _header.Gaps[row] = true;
        _header.HasGaps = true;
        _header.TableVersion++;
    }

    /// <inheritdoc />
    public bool HasComponent(Entity entity) =>
        TryGetIndex(entity, out int row) && !_header.Gaps[row] && _manager.IsAlive(entity);

    /// <inheritdoc />
    public virtual void Clear()
    {
        if (_header.Count <= 0) return;
        _header.Count = 0;
        _header.HasGaps = false;
        _header.TableVersion++;
    }

    /// <inheritdoc />
    public abstract void RemoveGaps();

    /// <summary>
    /// Lower bound by unsigned id over rows 0 to Count − 1, flagged rows included: the entity's row when it
    /// has one (true), else the position at which it would be inserted (false).
    /// </summary>
    private protected bool TryGetIndex(Entity entity, out int indexOrLowerBound)
    {
        uint key = entity.Id;
        int count = _header.Count;
        ref Entity first = ref MemoryMarshal.GetArrayDataReference(_header.Entities);
        int lo = 0;
        int hi = count;
        while (lo < hi)
        {
            int mid = (int)((uint)(lo + hi) >> 1);
            if (Unsafe.Add(ref first, mid).Id < key) lo = mid + 1;
            else hi = mid;
        }

        indexOrLowerBound = lo;
        return lo < count && Unsafe.Add(ref first, lo).Id == key;
    }

    /// <summary>
    /// Inserts a new row for <paramref name="entity"/> at <paramref name="position"/> (its lower bound),
    /// doubling the arrays when full and shifting the tail of all three arrays with one block move each.
    /// </summary>
    private protected void InsertRow<TData>(ref TData[] data, int position, Entity entity, TData value)
    {
        int count = _header.Count;
        if (count == _header.Entities.Length) Grow(ref data);

        Entity[] entities = _header.Entities;
        bool[] gaps = _header.Gaps;
        if (position < count)
        {
            int tail = count - position;
            Array.Copy(entities, position, entities, position + 1, tail);
            Array.Copy(data, position, data, position + 1, tail);
            Array.Copy(gaps, position, gaps, position + 1, tail);
        }

        entities[position] = entity;
        data[position] = value;
        gaps[position] = false;
        _header.Count = count + 1;
        _header.TableVersion++;
    }

    /// <summary>
    /// Insert or overwrite: the entity's row in <paramref name="data"/> takes <paramref name="value"/> and is no
    /// longer flagged as deleted, or a new row is inserted in id order. Ignored for a dead entity. Allocates only
    /// when a full table doubles.
    /// </summary>
    private protected void SetRow<TData>(ref TData[] data, Entity entity, TData value)
    {
        if (!_manager.IsAlive(entity)) return;
        if (TryGetIndex(entity, out int row))
        {
            data[row] = value;
            _header.Gaps[row] = false;
            return;
        }

        InsertRow(ref data, row, entity, value);
    }

    /// <summary>The object of an alive entity's row (deleted rows included), or null. Binary search; allocation-free.</summary>
    private protected TData? FindRow<TData>(TData?[] data, Entity entity)
        where TData : class =>
        TryGetIndex(entity, out int row) && _manager.IsAlive(entity) ? data[row] : null;

    /// <summary>
    /// <see cref="CompactRows{TData}"/> for an object array, then nulls the freed slots so the table keeps no
    /// removed object alive.
    /// </summary>
    private protected void CompactObjectRows<TData>(TData?[] data)
        where TData : class
    {
        int removed = CompactRows(data);
        if (removed > 0) Array.Clear(data, _header.Count, removed);
    }

    /// <summary>
    /// Flags the rows of dead entities when the allocator's destroy count moved since the last sweep; runs at
    /// most once per change of that count.
    /// </summary>
    private protected void SweepDeadRows()
    {
        int generation = _manager.GenerationVersion;
        if (_header.EntityVersion == generation) return;

        Entity[] entities = _header.Entities;
        bool[] gaps = _header.Gaps;
        int count = _header.Count;
        bool flagged = false;
        for (int i = 0; i < count; i++)
        {
            if (gaps[i] || _manager.IsAlive(entities[i])) continue;
            gaps[i] = true;
            flagged = true;
        }

        if (flagged) _header.HasGaps = true;
        _header.EntityVersion = generation;
    }

    /// <summary>
    /// Squeezes flagged rows out of the entity array and <paramref name="data"/> in one pass, keeping order;
    /// kept runs move with one block copy each. Clears the flags and <see cref="TableHeader.HasGaps"/>, lowers
    /// Count and raises the version when a row went. Returns the number of rows removed; the freed slots
    /// (new Count to new Count + removed − 1) keep their stale contents.
    /// </summary>
    private protected int CompactRows<TData>(TData[] data)
    {
        int count = _header.Count;
        Span<bool> gaps = _header.Gaps.AsSpan(0, count);
        Entity[] entities = _header.Entities;

        int write = gaps.IndexOf(true);
        if (write < 0)
        {
            _header.HasGaps = false;
            return 0;
        }

        int read = write;
        while (read < count)
        {
            // read stands on a flagged row: skip the run of flagged rows, clearing them.
            int flaggedRun = gaps[read..].IndexOf(false);
            if (flaggedRun < 0) flaggedRun = count - read;
            gaps.Slice(read, flaggedRun).Clear();
            read += flaggedRun;
            if (read >= count) break;

            // read stands on a kept row: move the run of kept rows down in one block.
            int keptRun = gaps[read..].IndexOf(true);
            if (keptRun < 0) keptRun = count - read;
            Array.Copy(entities, read, entities, write, keptRun);
            Array.Copy(data, read, data, write, keptRun);
            write += keptRun;
            read += keptRun;
        }

        int removed = count - write;
        _header.HasGaps = false;
        _header.Count = write;
        _header.TableVersion++;
        return removed;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow<TData>(ref TData[] data)
    {
        int capacity = _header.Entities.Length;
        int newCapacity = capacity == 0 ? 4 : capacity * 2;
        Entity[] entities = _header.Entities;
        bool[] gaps = _header.Gaps;
        Array.Resize(ref entities, newCapacity);
        Array.Resize(ref gaps, newCapacity);
        Array.Resize(ref data, newCapacity);
        _header.Entities = entities;
        _header.Gaps = gaps;
    }
}
