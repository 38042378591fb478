using System.Runtime.CompilerServices;

namespace Tolvane.App.Common.Utils;

/// <summary>
/// A fixed-capacity ring of the last items added, newest at position 0 and the oldest at <see cref="Count"/> − 1.
/// Safe from any thread: every member takes the buffer's own lock, which is re-entrant, so one thread may add while
/// another reads. Adding allocates nothing; only <see cref="SetCapacity"/> allocates (the new array).
/// </summary>
public sealed class RingBuffer<T>
{
    private readonly object _lock = new();
    private T[] _data;
    private int _capacity;
    private int _lastItemIndex = -1;
    private bool _isFull;

    /// <summary>An empty buffer of <paramref name="capacity"/> slots.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="capacity"/> is 0 or negative.</exception>
    public RingBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _data = new T[capacity];
        _capacity = capacity;
    }

    /// <summary>The number of slots.</summary>
    public int Capacity
    {
        get
        {
            lock (_lock)
            {
                return _capacity;
            }
        }
    }

    /// <summary>The number of items held: the capacity once the writes have wrapped around.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _isFull ? _data.Length : _lastItemIndex + 1;
            }
        }
    }

    /// <summary>The buffer's lock, for a caller that needs several reads to see one state (re-entrant).</summary>
    internal object SyncRoot => _lock;

    /// <summary>The item at <paramref name="index"/>: 0 is the newest, <see cref="Count"/> − 1 the oldest.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="index"/> is negative or not below <see cref="Count"/>.</exception>
    public T this[int index]
    {
        get
        {
            lock (_lock)
            {
                int count = Count;
                if (index < 0 || index >= count)
                {
                    ThrowIndex(index, count);
                }

                int slot = _lastItemIndex - index;
                if (slot < 0)
                {
                    slot += count;
                }

                return _data[slot];
            }
        }
    }

    /// <summary>Adds <paramref name="item"/> as the newest; when full, the oldest is overwritten.</summary>
    public void Add(T item)
    {
        lock (_lock)
        {
            _lastItemIndex++;
            if (_lastItemIndex == _data.Length)
            {
                _isFull = true;
                _lastItemIndex = 0;
            }

            _data[_lastItemIndex] = item;
        }
    }

    /// <summary>
    /// Changes the number of slots, keeping the newest min(<see cref="Count"/>, <paramref name="capacity"/>) items in
    /// their order; later adds continue after the newest and overwrite the oldest once the new capacity is full.
    /// The same capacity changes nothing. Allocates the new array.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="capacity"/> is 0 or negative.</exception>
    public void SetCapacity(int capacity)
    {
        lock (_lock)
        {
            if (capacity == _capacity)
            {
                return;
            }

            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
            var data = new T[capacity];
            int kept = Math.Min(Count, capacity);
            if (kept > 0)
            {
                // The copy comes newest first; the slots run oldest to newest, so the newest ends at the write position.
                FillData(kept, data, 0);
                Array.Reverse(data, 0, kept);
            }

            _data = data;
            _capacity = capacity;
            _lastItemIndex = kept - 1;
            _isFull = kept == capacity;
        }
    }

    /// <summary>
    /// Copies up to <paramref name="count"/> items, from position <paramref name="startIndex"/> towards the oldest,
    /// into <paramref name="target"/> from its first element, no more than the target holds.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// When <paramref name="startIndex"/> is negative or not below <see cref="Count"/>, or when the copy would read
    /// past the oldest item.
    /// </exception>
    public void FillData(int count, T[] target, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (_lock)
        {
            int held = Count;
            if (startIndex < 0 || startIndex >= held)
            {
                throw new ArgumentOutOfRangeException(nameof(startIndex), startIndex, $"The buffer holds {held} items.");
            }

            int n = Math.Min(Math.Min(held, count), target.Length);
            for (int i = 0; i < n; i++)
            {
                target[i] = this[startIndex + i];
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowIndex(int index, int count) =>
        throw new ArgumentOutOfRangeException(nameof(index), string.Format(System.Globalization.CultureInfo.InvariantCulture, "index: {0}; buffer size: {1}", index, count));
}
