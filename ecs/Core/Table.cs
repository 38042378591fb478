namespace Korframe.Ecs;

/// <summary>
/// The table of one value component type: values copied into an array parallel to the sorted entity array
/// and handed out by reference. Main thread only.
/// </summary>
public sealed class Table<T> : TableBase, ITable<T>
    where T : struct, IComponentData
{
    private T _dummy;
    private T[] _data;

    /// <summary>Builds an empty table of <paramref name="capacity"/> rows over the world's allocator.</summary>
    public Table(IEntityManager manager, int capacity)
        : base(manager, capacity)
    {
        _data = new T[capacity];
    }

    /// <summary>The value array itself, parallel to <see cref="TableBase.EntityList"/>; replaced when the table grows.</summary>
    internal T[] Data => _data;

    /// <inheritdoc />
    public override void RemoveGaps()
    {
        SweepDeadRows();
        if (!_header.HasGaps) return;
        // Freed slots keep stale values: nothing reads past Count.
        CompactRows(_data);
    }

    /// <inheritdoc />
    public ref T ComponentAt(int index) => ref _data[index];

    /// <inheritdoc />
    public ref T FindComponent(Entity entity, out bool found)
    {
        if (TryGetIndex(entity, out int row) && _manager.IsAlive(entity))
        {
            found = true;
            return ref _data[row];
        }

        found = false;
        return ref _dummy;
    }

    /// <inheritdoc />
    public void AddComponent(Entity entity, T value) => SetRow(ref _data, entity, value);

    /// <inheritdoc />
    public void AddDefaultComponent(Entity entity) => AddComponent(entity, default);
}
