using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korframe.Ecs;

/// <summary>
/// The registry of one world's tables: maps a component type to a small index, creates the type's table
/// (capacity 100, over the world's allocator) on first request, and compacts all tables at the end of a
/// tick. A type is registered as a value component or as a reference component, whichever request comes
/// first; asking for it as the other kind fails with <see cref="InvalidCastException"/> and changes nothing.
/// Main thread only.
/// </summary>
public sealed class TableManager : ITableManager
{
    /// <summary>The capacity every table starts with.</summary>
    public const int InitialTableCapacity = 100;

    private readonly Dictionary<Type, ushort> _tableIndexMap = new();
    // Position 0 never holds a table, so index 0 never names one.
    private readonly List<ITable?> _tables = new() { null };
    private readonly HashSetEntityManager _entityManager;
    private readonly Type _refTableType = typeof(RefTable<>);

    /// <summary>Builds an empty registry over the world's allocator.</summary>
    public TableManager(HashSetEntityManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _entityManager = manager;
    }

    /// <inheritdoc />
    public ComponentType GetComponentType<T>()
        where T : struct, IComponentData =>
        new(GetOrRegisterValue<T>());

    /// <inheritdoc />
    public ComponentType GetComponentRefType<T>()
        where T : class, IComponentData =>
        new(GetOrRegisterRef<T>());

    /// <summary>
    /// The index of a reference component type known only at run time, registering it on first use. Fails
    /// with <see cref="InvalidCastException"/> for a type registered as, or only usable as, a value component,
    /// and with <see cref="ArgumentException"/> for a type that is not a component.
    /// </summary>
    public ComponentType GetComponentRefType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_tableIndexMap.TryGetValue(type, out ushort index))
        {
            if (_tables[index] is not IRefTableBase) ThrowWrongKind(type, asReference: true);
            return new ComponentType(index);
        }

        if (type.IsValueType) ThrowWrongKind(type, asReference: true);
        if (!typeof(IComponentData).IsAssignableFrom(type) || type.ContainsGenericParameters)
        {
            throw new ArgumentException("Type " + type.FullName + " is not a reference component type.", nameof(type));
        }

        var table = (ITable)Activator.CreateInstance(
            _refTableType.MakeGenericType(type),
            BindingFlags.Instance | BindingFlags.Public,
            binder: null,
            args: [_entityManager, InitialTableCapacity],
            culture: null)!;
        return new ComponentType(Register(type, table));
    }

    /// <inheritdoc />
    public ITable<T> GetTable<T>()
        where T : struct, IComponentData
    {
        ushort index = GetOrRegisterValue<T>();
        return (ITable<T>)_tables[index]!;
    }

    /// <inheritdoc />
    public IRefTable<T> GetRefTable<T>()
        where T : class, IComponentData
    {
        ushort index = GetOrRegisterRef<T>();
        return (IRefTable<T>)_tables[index]!;
    }

    /// <summary>
    /// The reference table of a type known only at run time (<see cref="GetComponentRefType(Type)"/>, then
    /// the table at that index).
    /// </summary>
    public IRefTableBase GetRefTableByType(Type type)
    {
        ComponentType componentType = GetComponentRefType(type);
        return (IRefTableBase)_tables[componentType.TableIndex]!;
    }

    /// <summary>
    /// Compacts every table in index order (dead-row sweep, then flagged rows out). Costs nothing for a table
    /// without gaps when no entity was destroyed since its last sweep; allocation-free.
    /// </summary>
    public void CollectGarbage()
    {
        List<ITable?> tables = _tables;
        for (int i = 1; i < tables.Count; i++)
        {
            tables[i]!.RemoveGaps();
        }
    }

    private ushort GetOrRegisterValue<T>()
        where T : struct, IComponentData
    {
        if (_tableIndexMap.TryGetValue(typeof(T), out ushort index))
        {
            if (_tables[index] is not ITable<T>) ThrowWrongKind(typeof(T), asReference: false);
            return index;
        }

        return Register(typeof(T), new Table<T>(_entityManager, InitialTableCapacity));
    }

    private ushort GetOrRegisterRef<T>()
        where T : class, IComponentData
    {
        if (_tableIndexMap.TryGetValue(typeof(T), out ushort index))
        {
            if (_tables[index] is not IRefTable<T>) ThrowWrongKind(typeof(T), asReference: true);
            return index;
        }

        return Register(typeof(T), new RefTable<T>(_entityManager, InitialTableCapacity));
    }

    private ushort Register(Type type, ITable table)
    {
        int index = _tables.Count;
        if (index > ushort.MaxValue) ThrowTooManyTables();
        _tables.Add(table);
        _tableIndexMap.Add(type, (ushort)index);
        return (ushort)index;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowWrongKind(Type type, bool asReference) =>
        throw new InvalidCastException(asReference
            ? "Component type " + type.FullName + " is a value component; it has no reference table."
            : "Component type " + type.FullName + " is a reference component; it has no value table.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTooManyTables() =>
        throw new InvalidOperationException("A table manager holds at most 65535 tables.");
}
