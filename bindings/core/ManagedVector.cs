namespace Wirelace;

/// <summary>
/// A growable array that doubles when full. A vector made with capacity 0 takes 4 slots on its first
/// <see cref="Add"/>. Ranges are views of the current array and go stale when <see cref="Add"/> grows it.
/// </summary>
public sealed class ManagedVector<T>
{
    private const int FirstCapacity = 4;

    private T[] _items;
    private int _length;

    /// <summary>Makes an empty vector with room for <paramref name="capacity"/> elements.</summary>
    public ManagedVector(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _items = capacity == 0 ? Array.Empty<T>() : new T[capacity];
    }

    /// <summary>Number of elements in use.</summary>
    public int Length => _length;

    /// <summary>The size of the current array.</summary>
    public int Capacity => _items.Length;

    /// <summary>Appends <paramref name="value"/>, doubling the array first when it is full.</summary>
    public void Add(T value)
    {
        if (_length == _items.Length)
        {
            Array.Resize(ref _items, _items.Length == 0 ? FirstCapacity : _items.Length * 2);
        }

        _items[_length++] = value;
    }

    /// <summary>Resets the used elements to the default and the length to 0; the array stays.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _length);
        _length = 0;
    }

    /// <summary>A view of <paramref name="count"/> elements from <paramref name="start"/> (no bounds test of its own).</summary>
    public ArraySlice<T> GetRange(int start, int count) => new(_items, start, count);
}
