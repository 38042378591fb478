using System.Collections;
using System.Runtime.CompilerServices;

namespace Korframe.Net;

/// <summary>
/// A fixed ring of values indexed by tick: the slot of a tick is the tick modulo <see cref="Size"/>. A slot holds
/// whatever was put last into it; callers that need to know which tick a slot holds store the tick in the element.
/// Reading and storing allocate nothing.
/// </summary>
public sealed class History<T> : IHistory<T>, IEnumerable<T>
{
    /// <summary>Makes a ring of <paramref name="size"/> default values; <see cref="LastTick"/> starts at 0.</summary>
    /// <exception cref="ArgumentException">When <paramref name="size"/> is 0 or less.</exception>
    public History(int size)
    {
        if (size <= 0)
        {
            ThrowBadSize();
        }

        Entries = new T[size];
    }

    /// <summary>The ring itself; slot = tick modulo its length.</summary>
    public T[] Entries { get; }

    /// <summary>The highest tick ever put; 0 at construction.</summary>
    public int LastTick { get; private set; }

    /// <summary>The number of slots.</summary>
    public int Size => Entries.Length;

    /// <summary>The oldest tick the ring still accepts: the larger of 0 and <see cref="LastTick"/> + 1 − <see cref="Size"/>.</summary>
    public int MinLeftElementIndex => Math.Max(0, LastTick + 1 - Entries.Length);

    /// <summary>The slot of <paramref name="tick"/>, whatever tick it holds.</summary>
    public T Get(int tick) => Entries[SlotOf(tick)];

    /// <summary>A reference to the slot of <paramref name="tick"/>, whatever tick it holds; valid for the ring's life.</summary>
    public ref T GetRef(int tick) => ref Entries[SlotOf(tick)];

    /// <summary>
    /// Stores <paramref name="element"/> into the slot of <paramref name="tick"/> and raises <see cref="LastTick"/> when the
    /// tick is higher; a tick below <see cref="MinLeftElementIndex"/> is ignored.
    /// </summary>
    public void Put(T element, int tick)
    {
        if (tick < MinLeftElementIndex)
        {
            return;
        }

        Entries[SlotOf(tick)] = element;
        if (tick > LastTick)
        {
            LastTick = tick;
        }
    }

    /// <summary>Yields every slot once in slot order (slot 0 first), not in tick order. Allocates nothing.</summary>
    public Enumerator GetEnumerator() => new(Entries);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SlotOf(int tick)
    {
        // Ticks are positive in use; a negative one still lands inside the ring rather than failing.
        int slot = tick % Entries.Length;
        return slot < 0 ? slot + Entries.Length : slot;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadSize() => throw new ArgumentException("Size can't be less than 1", "size");

    /// <summary>Walks the slots in slot order; cannot be reset.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly T[] _entries;
        private int _index;

        internal Enumerator(T[] entries)
        {
            _entries = entries;
            _index = -1;
        }

        /// <inheritdoc />
        public readonly T Current => _entries[_index];

        readonly object? IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext() => ++_index < _entries.Length;

        /// <summary>Not supported: a ring walk cannot restart.</summary>
        public readonly void Reset() => throw new NotSupportedException("A history enumerator cannot be reset.");

        /// <inheritdoc />
        public readonly void Dispose()
        {
        }
    }
}
