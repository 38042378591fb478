namespace Korframe.Net;

/// <summary>A ring of the last <c>length</c> values; allocates only at construction.</summary>
public sealed class StatsBuffer<T>
{
    private readonly T[] _buffer;
    private int _nextFree;

    /// <summary>A ring of <paramref name="length"/> default values.</summary>
    public StatsBuffer(int length)
    {
        if (length < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A stats buffer needs at least one slot.");
        }

        _buffer = new T[length];
    }

    /// <summary>The number of slots.</summary>
    public int Length => _buffer.Length;

    /// <summary>Writes <paramref name="o"/> over the oldest value.</summary>
    public void Add(T o)
    {
        _buffer[_nextFree] = o;
        _nextFree = (_nextFree + 1) % _buffer.Length;
    }

    /// <summary>The <paramref name="i"/>-th newest value (0 = newest).</summary>
    public T Get(int i) => _buffer[((_nextFree - 1 - i) % _buffer.Length + _buffer.Length) % _buffer.Length];
}
