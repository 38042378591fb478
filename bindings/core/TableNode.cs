using System.Runtime.CompilerServices;

namespace Wirelace;

/// <summary>
/// One record of a <see cref="Table"/>: typed value arrays plus the declarations of their keys. The k-th declaration of
/// a kind (counting only that kind, in declaration order) is element k of that kind's array; the authoring path
/// (<see cref="TableBuilder"/>) keeps them in step. Once bound, every value notifies through the record's
/// <see cref="DispatchHandler"/>, one dispatcher per declaration, indexed booleans first, then integers, floats,
/// strings, events and collections.
/// </summary>
/// <remarks>Value objects, the event array and the lookup map are made once per record and reused. Main thread only.</remarks>
public sealed partial class TableNode : ISchema, ILockableViewModel
{
    private const int KindCount = 6;

    internal BooleanValue[] _booleans;
    internal IntegerValue[] _integers;
    internal FloatValue[] _floats;
    internal StringValue[] _strings;
    internal Collection[] _collections;
    internal PropertyKeyInternal[] _properties;
    private Event[]? _events;
    private ITableContext? _context;
    private DispatchHandler? _dispatchHandler;
    private Dictionary<PropertyKey, int>? _propertyMap;

    /// <summary>Makes a record without declarations.</summary>
    public TableNode()
        : this(Array.Empty<PropertyKeyInternal>(), Array.Empty<BooleanValue>(), Array.Empty<IntegerValue>(), Array.Empty<FloatValue>(), Array.Empty<StringValue>(), Array.Empty<Collection>())
    {
    }

    internal TableNode(PropertyKeyInternal[] properties, BooleanValue[] booleans, IntegerValue[] integers, FloatValue[] floats, StringValue[] strings, Collection[] collections)
    {
        _properties = properties;
        _booleans = booleans;
        _integers = integers;
        _floats = floats;
        _strings = strings;
        _collections = collections;
    }

    /// <summary>The table this record belongs to; null until bound.</summary>
    public ITableContext? Context => _context;

    internal DispatchHandler? Handler => _dispatchHandler;

    /// <summary>
    /// Binds the record to <paramref name="context"/>: with <paramref name="isBindable"/>, a new handler with one
    /// dispatcher per declaration, and every value gets its dispatcher index; without (a prototype), no handler.
    /// </summary>
    public void UpdateReferences(ITableContext context, bool isBindable)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        DispatchHandler? handler = isBindable ? new DispatchHandler(_properties.Length) : null;
        _dispatchHandler = handler;
        int index = 0;
        for (int i = 0; i < _booleans.Length; i++)
        {
            _booleans[i].Initialize(handler, index++);
        }

        for (int i = 0; i < _integers.Length; i++)
        {
            _integers[i].Initialize(handler, index++);
        }

        for (int i = 0; i < _floats.Length; i++)
        {
            _floats[i].Initialize(handler, index++);
        }

        for (int i = 0; i < _strings.Length; i++)
        {
            _strings[i].Initialize(handler, index++);
        }

        Event[]? events = _events ?? MakeEvents();
        if (events is not null)
        {
            for (int i = 0; i < events.Length; i++)
            {
                events[i].Initialize(handler, index++);
            }
        }

        for (int i = 0; i < _collections.Length; i++)
        {
            _collections[i].UpdateReferences(context);
            _collections[i].Initialize(handler, index++);
        }
    }

    /// <summary>Holds this record's notices back until the handle is disposed (see <see cref="DispatchHandler"/>).</summary>
    public IDisposable Lock() => (_dispatchHandler ?? ThrowNotBound()).Lock();

    /// <summary>
    /// Tears the record down: every collection is cleared (notifying its subscribers once and destroying its items),
    /// then every dispatcher goes back to the pool with one leak warning, naming <paramref name="context"/>, per
    /// subscription still attached. A record that was never bound is left alone.
    /// </summary>
    public void Destroy(object? context)
    {
        if (_context is null)
        {
            return;
        }

        for (int i = 0; i < _collections.Length; i++)
        {
            _collections[i].Clear();
        }

        _dispatchHandler?.Clear(context);
    }

    /// <summary>
    /// A new, unbound record with copies of the values and declarations; the items of every collection are cloned in
    /// <paramref name="context"/> (each bound there) and the copy lists their new slots in the same order.
    /// </summary>
    public TableNode Clone(ITableContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var collections = new Collection[_collections.Length];
        for (int i = 0; i < collections.Length; i++)
        {
            collections[i] = _collections[i].CloneIn(context);
        }

        return new TableNode(
            (PropertyKeyInternal[])_properties.Clone(),
            CloneAll(_booleans, BooleanValue.Clone),
            CloneAll(_integers, IntegerValue.Clone),
            CloneAll(_floats, FloatValue.Clone),
            CloneAll(_strings, StringValue.Clone),
            collections);
    }

    /// <inheritdoc />
    public void GetProperties(List<PropertyKey> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        for (int i = 0; i < _properties.Length; i++)
        {
            properties.Add(new PropertyKey(new NameId(_properties[i].Id), _properties[i].Type));
        }
    }

    /// <inheritdoc />
    public ISchema? GetNestedSchema(ref PropertyKey key)
    {
        if (key.Type != PropertyType.Collection || !TryGetValueIndex(ref key, out int index))
        {
            return null;
        }

        return _collections[index].Schema;
    }

    /// <summary>The value object declared under <paramref name="key"/>, or null (undeclared, or declared with another kind).</summary>
    public IReactive? LookupProperty(ref PropertyKey key)
    {
        if (!TryGetValueIndex(ref key, out int index))
        {
            return null;
        }

        return key.Type switch
        {
            PropertyType.Boolean => _booleans[index],
            PropertyType.Integer => _integers[index],
            PropertyType.Float => _floats[index],
            PropertyType.String => _strings[index],
            PropertyType.Event => GetEvent(index),
            PropertyType.Collection => _collections[index],
            _ => null,
        };
    }

    private static T[] CloneAll<T>(T[] source, Func<T, T> clone)
    {
        var copy = new T[source.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = clone(source[i]);
        }

        return copy;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static DispatchHandler ThrowNotBound() => throw new InvalidOperationException("The record is not bound to a table owner; it cannot be locked.");

    private Event? GetEvent(int index)
    {
        Event[]? events = _events ?? MakeEvents();
        return events?[index];
    }

    private Event[]? MakeEvents()
    {
        int count = 0;
        for (int i = 0; i < _properties.Length; i++)
        {
            if (_properties[i].Type == PropertyType.Event)
            {
                count++;
            }
        }

        if (count == 0)
        {
            return null;
        }

        var events = new Event[count];
        for (int i = 0; i < count; i++)
        {
            events[i] = new Event();
        }

        _events = events;
        return events;
    }

    private bool TryGetValueIndex(ref PropertyKey key, out int index)
    {
        Dictionary<PropertyKey, int> map = _propertyMap ?? BuildPropertyMap();
        return map.TryGetValue(key, out index);
    }

    private Dictionary<PropertyKey, int> BuildPropertyMap()
    {
        var map = new Dictionary<PropertyKey, int>(_properties.Length);
        Span<int> counters = stackalloc int[KindCount];
        for (int i = 0; i < _properties.Length; i++)
        {
            PropertyType type = _properties[i].Type;
            if ((uint)type >= KindCount)
            {
                throw new ArgumentException("Invalid property type", "propertyType");
            }

            // A later declaration of an equal key wins; the counter still advances, keeping the arrays in step.
            map[new PropertyKey(new NameId(_properties[i].Id), type)] = counters[(int)type]++;
        }

        _propertyMap = map;
        return map;
    }

    /// <summary>A declaration as authored: the path text (not yet interned) and the kind.</summary>
    public readonly record struct PropertyKeyInternal(string Id, PropertyType Type);
}
