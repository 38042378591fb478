using System.Runtime.CompilerServices;

namespace Korframe.Ecs;

/// <summary>
/// The table of one reference component type: objects stored by reference in an array parallel to the
/// sorted entity array. Slots at or above Count hold null after a compaction or <see cref="Clear"/>, so the
/// table keeps no removed object alive. Main thread only.
/// </summary>
public sealed class RefTable<T> : TableBase, IRefTable<T>
    where T : class, IComponentData
{
    private T?[] _data;

    /// <summary>Builds an empty table of <paramref name="capacity"/> rows over the world's allocator.</summary>
    public RefTable(IEntityManager manager, int capacity)
        : base(manager, capacity)
    {
        _data = new T?[capacity];
    }

    /// <inheritdoc />
    public override void Clear()
    {
        Array.Clear(_data, 0, _header.Count);
        base.Clear();
    }

    /// <inheritdoc />
    public override void RemoveGaps()
    {
        SweepDeadRows();
        if (!_header.HasGaps) return;
        CompactObjectRows(_data);
    }

    /// <inheritdoc />
    public T ComponentAt(int index) => _data[index]!;

    /// <inheritdoc />
    public T? FindComponent(Entity entity) => FindRow(_data, entity);

    /// <inheritdoc />
    public void AddComponentDynamic(Entity entity, IComponentData data)
    {
        // Storing a mismatching object as null would leave a row that claims a component it does not hold.
        if (data is not T component)
        {
            ThrowWrongType(data);
            return;
        }

        AddComponent(entity, component);
    }

    /// <inheritdoc />
    public void AddComponent(Entity entity, T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        SetRow(ref _data, entity, component);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowWrongType(IComponentData? data) =>
        throw new InvalidCastException(
            "Cannot store a " + (data?.GetType().FullName ?? "null component") + " in the table of " + typeof(T).FullName + ".");
}
