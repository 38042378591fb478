using System.Runtime.CompilerServices;

namespace Korframe.Ecs;

/// <summary>
/// A cached include/exclude query. The result is built by copying the rows of one included table (the
/// driver, compacted first) and merging the other tables' entity arrays into it in place, so every result
/// entity is alive and has an unflagged row in the driver; the other tables are merged as they stand, with
/// rows deleted earlier in the tick still counting until the end-of-tick collection. Steady state allocates
/// nothing: the result array and index buffers only grow. Main thread only.
/// </summary>
public sealed partial class EntityQuery : IEntityQuery
{
    /// <summary>The most included, and the most excluded, tables one query may have.</summary>
    public const int MaxTables = 10;

    private readonly ITableManager _tableManager;
    private readonly IncludedTable[] _included = new IncludedTable[MaxTables];
    private readonly ExcludedTable[] _excluded = new ExcludedTable[MaxTables];
    private int _includedCount;
    private int _excludedCount;
    private int _entityCount;
    private int _queryVersion;
    private Entity[] _entities;

    /// <summary>Builds an empty query whose result array starts with <paramref name="capacity"/> entries.</summary>
    public EntityQuery(int capacity, ITableManager tableManager)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        ArgumentNullException.ThrowIfNull(tableManager);
        _tableManager = tableManager;
        _entities = new Entity[capacity];
    }

    /// <inheritdoc />
    public int EntityCount => _entityCount;

    /// <summary>Raised each time the result is recomputed.</summary>
    internal int QueryVersion => _queryVersion;

    /// <summary>Index of the slot's table in the manager, in the current slot order (tests watch the driver swap).</summary>
    internal ushort IncludedTypeAt(int slot) => _included[slot].Type.TableIndex;

    /// <inheritdoc />
    /// <exception cref="IndexOutOfRangeException">The query already includes 10 tables.</exception>
    /// <exception cref="InvalidCastException">T is registered as a reference component.</exception>
    public IEntityQuery Include<T>()
        where T : struct, IComponentData
    {
        if (_includedCount == MaxTables) ThrowTooManyTables("included");
        ComponentType type = _tableManager.GetComponentType<T>();
        var table = (Table<T>)_tableManager.GetTable<T>();
        AddIncluded(type, table, table.Header);
        return this;
    }

    /// <inheritdoc />
    /// <exception cref="IndexOutOfRangeException">The query already excludes 10 tables.</exception>
    /// <exception cref="InvalidCastException">T is registered as a reference component.</exception>
    public IEntityQuery Exclude<T>()
        where T : struct, IComponentData
    {
        if (_excludedCount == MaxTables) ThrowTooManyTables("excluded");
        ComponentType type = _tableManager.GetComponentType<T>();
        var table = (Table<T>)_tableManager.GetTable<T>();
        _excluded[_excludedCount] = new ExcludedTable(table.Header, type);
        _excludedCount++;
        return this;
    }

    /// <inheritdoc />
    /// <exception cref="IndexOutOfRangeException">The query already includes 10 tables.</exception>
    /// <exception cref="InvalidCastException">T is registered as a value component.</exception>
    public IEntityQuery IncludeRef<T>()
        where T : class, IComponentData
    {
        if (_includedCount == MaxTables) ThrowTooManyTables("included");
        ComponentType type = _tableManager.GetComponentRefType<T>();
        var table = (TableBase)_tableManager.GetRefTable<T>();
        AddIncluded(type, table, table.Header);
        return this;
    }

    /// <inheritdoc />
    public void Update()
    {
        // A query that only excludes has nothing to start from: always empty.
        if (_includedCount == 0)
        {
            _entityCount = 0;
            return;
        }

        if (!CheckTables()) return;

        _queryVersion++;
        TableHeader driver = _included[0].TableHeader;
        int count = driver.Count;
        _entityCount = count;
        if (count == 0) return;

        if (_entities.Length < count) _entities = new Entity[driver.Entities.Length];
        Entity[] result = _entities;
        Array.Copy(driver.Entities, result, count);

        for (int i = 0; i < _excludedCount && count > 0; i++)
        {
            TableHeader excluded = _excluded[i].TableHeader;
            count = Queries.Subtract(result, count, excluded.Entities, excluded.Count);
        }

        int slot = 1;
        int remaining = _includedCount - 1;
        while (remaining >= 3)
        {
            TableHeader a = _included[slot].TableHeader;
            TableHeader b = _included[slot + 1].TableHeader;
            TableHeader c = _included[slot + 2].TableHeader;
            count = Queries.Intersect(result, count, a.Entities, a.Count, b.Entities, b.Count, c.Entities, c.Count);
            slot += 3;
            remaining -= 3;
        }

        if (remaining == 2)
        {
            TableHeader a = _included[slot].TableHeader;
            TableHeader b = _included[slot + 1].TableHeader;
            count = Queries.Intersect(result, count, a.Entities, a.Count, b.Entities, b.Count);
        }
        else if (remaining == 1)
        {
            TableHeader a = _included[slot].TableHeader;
            count = Queries.Intersect(result, count, a.Entities, a.Count);
        }

        _entityCount = count;
    }

    /// <inheritdoc />
    public EntitySegment GetEntities() => new(_entities, _entityCount);

    /// <inheritdoc />
    /// <exception cref="InvalidOperationException">
    /// The result is not empty and T is not included, or T's table changed structurally since <see cref="Update"/>.
    /// </exception>
    public TableSegment<T> GetComponents<T>()
        where T : struct, IComponentData
    {
        int count = _entityCount;
        if (count == 0) return default;

        ushort tableIndex = _tableManager.GetComponentType<T>().TableIndex;
        int slotIndex = -1;
        for (int i = 0; i < _includedCount; i++)
        {
            if (_included[i].Type.TableIndex != tableIndex) continue;
            slotIndex = i;
            break;
        }

        if (slotIndex < 0) ThrowNotInQuery();

        ref IncludedTable slot = ref _included[slotIndex];
        // A structural change after Update may have moved rows: the buffer (or the walk) would point at other
        // entities' values.
        if (slot.TableHeader.TableVersion != slot.LastTableVersion) ThrowTableChanged(typeof(T));

        var table = (Table<T>)slot.Table;
        if (slot.IndirectionVersion != _queryVersion)
        {
            BuildIndirection(ref slot, count, typeof(T));
        }

        return new TableSegment<T>(slot.IndirectionBuffer, table.Data, count);
    }

    /// <summary>Holds nothing that needs releasing.</summary>
    public void Dispose()
    {
    }

    private void AddIncluded(ComponentType type, ITable table, TableHeader header)
    {
        _included[_includedCount] = new IncludedTable(header, type, table, new int[header.Entities.Length]);
        _includedCount++;
    }

    /// <summary>
    /// Copies every changed table version, picks the driver (the last slot whose table has fewer rows than
    /// slot 0's, or slot 0), compacts it and swaps it into slot 0. True when anything changed.
    /// </summary>
    private bool CheckTables()
    {
        bool changed = false;
        int referenceCount = _included[0].TableHeader.Count;

        for (int i = 0; i < _excludedCount; i++)
        {
            ref ExcludedTable slot = ref _excluded[i];
            int version = slot.TableHeader.TableVersion;
            if (slot.LastTableVersion == version) continue;
            slot.LastTableVersion = version;
            changed = true;
        }

        int driver = 0;
        for (int i = 0; i < _includedCount; i++)
        {
            ref IncludedTable slot = ref _included[i];
            TableHeader header = slot.TableHeader;
            if (slot.LastTableVersion != header.TableVersion)
            {
                slot.LastTableVersion = header.TableVersion;
                changed = true;
            }

            if (header.Count < referenceCount) driver = i;
        }

        ref IncludedTable driverSlot = ref _included[driver];
        driverSlot.Table.RemoveGaps();
        if (driverSlot.LastTableVersion != driverSlot.TableHeader.TableVersion)
        {
            driverSlot.LastTableVersion = driverSlot.TableHeader.TableVersion;
            changed = true;
        }

        if (driver != 0)
        {
            // The swap stays: later updates start from the new slot order.
            (_included[0], _included[driver]) = (_included[driver], _included[0]);
        }

        return changed;
    }

    private void BuildIndirection(ref IncludedTable slot, int count, Type componentType)
    {
        if (slot.IndirectionBuffer.Length < count) slot.IndirectionBuffer = new int[_entities.Length];

        int[] buffer = slot.IndirectionBuffer;
        Entity[] result = _entities;
        Entity[] rows = slot.TableHeader.Entities;
        int rowCount = slot.TableHeader.Count;
        int position = 0;
        for (int row = 0; row < rowCount && position < count; row++)
        {
            if (rows[row].Id != result[position].Id) continue;
            buffer[position] = row;
            position++;
        }

        if (position < count) ThrowTableChanged(componentType);
        slot.IndirectionVersion = _queryVersion;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTooManyTables(string kind) =>
        throw new IndexOutOfRangeException("A query has at most " + MaxTables + " " + kind + " tables.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotInQuery() =>
        throw new InvalidOperationException("Trying to get data for ComponentType that is not part of the query.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTableChanged(Type componentType) =>
        throw new InvalidOperationException(
            "The table of " + componentType.FullName + " changed since the query's last Update; call Update before GetComponents.");
}
