using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Wirelace;

/// <summary>
/// The serialized property store of a view model: the root record (the view model's own properties), the item
/// prototypes of its collections, and the item records, each named by its slot. Authored as data, bound once to its
/// owner (<see cref="SetOwner"/>), torn down with <see cref="Clear"/>. Freed slots are reused last-freed-first, so
/// refilling a collection does not grow the slot list.
/// </summary>
/// <remarks>Only the root record is batched by <see cref="Lock"/>; item records notify at once. Main thread only; no locks.</remarks>
[JsonConverter(typeof(TableJsonConverter))]
public sealed class Table : ILockableViewModel, ITableContext
{
    internal readonly TableNode _root;
    internal readonly TableNode[] _schemas;
    internal readonly List<TableNode?> _data;
    private readonly Stack<int> _freeData = new();
    private object? _owner;
    private string? _ownerPropertyPath;

    /// <summary>Makes an empty table.</summary>
    public Table()
        : this(new TableNode(), Array.Empty<TableNode>(), new List<TableNode?>())
    {
    }

    internal Table(TableNode root, TableNode[] schemas, List<TableNode?> data)
    {
        _root = root;
        _schemas = schemas;
        _data = data;
    }

    /// <summary>The root record as the view model's schema.</summary>
    public ISchema Schema => _root;

    /// <summary>The object the table is bound to; null until <see cref="SetOwner"/>.</summary>
    public object? Owner => _owner;

    /// <summary>The owner's field path of the table ("_table").</summary>
    public string? OwnerPropertyPath => _ownerPropertyPath;

    internal TableNode Root => _root;

    internal int DataCount => _data.Count;

    /// <inheritdoc />
    public IReactive? LookupProperty(ref PropertyKey key) => _root.LookupProperty(ref key);

    /// <inheritdoc />
    public IDisposable Lock() => _root.Lock();

    /// <summary>
    /// Binds the table to <paramref name="owner"/>: the root and every item record get handlers, the prototypes none.
    /// Binding again to the same owner changes nothing.
    /// </summary>
    public void SetOwner(object owner, string ownerPropertyPath)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (ReferenceEquals(owner, _owner))
        {
            return;
        }

        _owner = owner;
        _ownerPropertyPath = ownerPropertyPath;
        _root.UpdateReferences(this, isBindable: true);
        for (int i = 0; i < _schemas.Length; i++)
        {
            _schemas[i].UpdateReferences(this, isBindable: false);
        }

        for (int i = 0; i < _data.Count; i++)
        {
            TableNode? node = _data[i];
            if (node is not null)
            {
                node.UpdateReferences(this, isBindable: true);
            }
            else if (!_freeData.Contains(i))
            {
                // A free slot that arrived with the data: reusable like any other.
                _freeData.Push(i);
            }
        }
    }

    /// <summary>
    /// Tears the table down: the root record, then every item record from the last slot to the first; every dispatcher
    /// goes back to the pool (one leak warning per subscription still attached). Values stay readable and writable
    /// afterwards but notify nobody.
    /// </summary>
    public void Clear()
    {
        _root.Destroy(_owner);
        for (int i = _data.Count - 1; i >= 0; i--)
        {
            _data[i]?.Destroy(_owner);
        }

        _data.Clear();
        _freeData.Clear();
    }

    /// <inheritdoc />
    public ISchema GetSchema(int schemaIndex) => _schemas[schemaIndex];

    /// <inheritdoc />
    public IViewModel? GetData(int dataIndex)
    {
        CheckDataIndex(dataIndex);
        return _data[dataIndex];
    }

    /// <inheritdoc />
    public int GetDataIndex(IViewModel node)
    {
        for (int i = 0; i < _data.Count; i++)
        {
            if (ReferenceEquals(_data[i], node))
            {
                return i;
            }
        }

        return -1;
    }

    /// <inheritdoc />
    public int AddData(int schemaIndex) => AddDataNode(_schemas[schemaIndex].Clone(this));

    /// <inheritdoc />
    public int CloneData(int dataIndex) => AddDataNode(DataAt(dataIndex).Clone(this));

    /// <inheritdoc />
    public void RemoveData(int dataIndex)
    {
        if (_data.Count == 0)
        {
            return;
        }

        CheckDataIndex(dataIndex);
        TableNode? node = _data[dataIndex];
        if (node is null)
        {
            // Already free: pushing the slot again would hand it to two records.
            return;
        }

        _data[dataIndex] = null;
        _freeData.Push(dataIndex);
        node.Destroy(_owner);
    }

    private int AddDataNode(TableNode node)
    {
        int index;
        if (_freeData.TryPop(out index))
        {
            _data[index] = node;
        }
        else
        {
            _data.Add(node);
            index = _data.Count - 1;
        }

        node.UpdateReferences(this, isBindable: true);
        return index;
    }

    private TableNode DataAt(int dataIndex)
    {
        CheckDataIndex(dataIndex);
        return _data[dataIndex] ?? ThrowFreeSlot(dataIndex);
    }

    private void CheckDataIndex(int dataIndex)
    {
        if ((uint)dataIndex >= (uint)_data.Count)
        {
            ThrowDataIndex(dataIndex, _data.Count);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowDataIndex(int dataIndex, int count) =>
        throw new ArgumentOutOfRangeException(nameof(dataIndex), dataIndex, $"The table holds {count} item slots.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TableNode ThrowFreeSlot(int dataIndex) =>
        throw new InvalidOperationException($"Item slot {dataIndex} of the table is free; no record lives there.");
}
