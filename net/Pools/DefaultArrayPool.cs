using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Korframe.Net.Pools;

/// <summary>
/// A bucketed array pool: power-of-two size classes from 16 elements, each with its own lock,
/// so it may be shared between threads. Buckets fill only with returned arrays and never shrink.
/// </summary>
public sealed class DefaultArrayPool<T> : ArrayPool<T>
{
    private const int DefaultMaxArrayLength = 65536;
    private const int DefaultArraysPerBucket = 16;
    private const int MinimumArrayLength = 16;
    private const int MaximumArrayLength = 1 << 30;

    private static T[]? _emptyArray;

    private readonly Bucket[] _buckets;

    /// <summary>A pool of 13 buckets from 16 to 65536 elements, 16 arrays of initial capacity each.</summary>
    public DefaultArrayPool() : this(DefaultMaxArrayLength, DefaultArraysPerBucket)
    {
    }

    /// <summary>A pool whose largest size class holds at least <paramref name="maxArrayLength"/> elements (clamped to 16..2^30).</summary>
    public DefaultArrayPool(int maxArrayLength, int arraysPerBucket)
    {
        if (maxArrayLength <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxArrayLength));
        }

        if (arraysPerBucket <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(arraysPerBucket));
        }

        maxArrayLength = Math.Clamp(maxArrayLength, MinimumArrayLength, MaximumArrayLength);
        int count = PoolUtilities.SelectBucketIndex(maxArrayLength) + 1;
        _buckets = new Bucket[count];
        for (int i = 0; i < count; i++)
        {
            _buckets[i] = new Bucket(PoolUtilities.GetMaxSizeForBucket(i), arraysPerBucket);
        }
    }

    /// <summary>The number of size classes.</summary>
    internal int BucketCount => _buckets.Length;

    /// <summary>The number of arrays bucket <paramref name="index"/> holds now.</summary>
    internal int HeldInBucket(int index) => _buckets[index].Count;

    /// <summary>The stack capacity of bucket <paramref name="index"/>.</summary>
    internal int BucketCapacity(int index) => _buckets[index].Capacity;

    /// <summary>
    /// Pops an array of the size class of <paramref name="minimumLength"/>, or allocates one when the bucket is empty;
    /// lengths above the largest class get a fresh array of exactly that length. Rent(0) returns one shared empty array.
    /// </summary>
    public override T[] Rent(int minimumLength)
    {
        if (minimumLength < 0)
        {
            ThrowRentLength();
        }

        if (minimumLength == 0)
        {
            return _emptyArray ??= new T[0];
        }

        int index = PoolUtilities.SelectBucketIndex(minimumLength);
        if (index < _buckets.Length)
        {
            return _buckets[index].Rent();
        }

        return new T[minimumLength];
    }

    /// <summary>
    /// Pushes the array onto its bucket (clearing it first when asked). An empty array is ignored, one longer than the
    /// largest class is dropped, one of a foreign length inside the range fails with "BufferNotFromPool".
    /// </summary>
    public override void Return(T[] array, bool clearArray)
    {
        if (array is null)
        {
            ThrowNullArray();
        }

        if (array.Length == 0)
        {
            return;
        }

        int index = PoolUtilities.SelectBucketIndex(array.Length);
        if (index >= _buckets.Length)
        {
            return;
        }

        if (clearArray)
        {
            Array.Clear(array);
        }

        _buckets[index].Return(array);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowRentLength() => throw new ArgumentOutOfRangeException("minimumLength");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNullArray() => throw new ArgumentNullException("array");

    /// <summary>One size class: a locked stack of arrays of exactly <c>_bufferLength</c> elements.</summary>
    private sealed class Bucket
    {
        private readonly int _bufferLength;
        private readonly object _syncObj = new();
        private T[]?[] _buffers;
        private int _length;

        public Bucket(int bufferLength, int arraysPerBucket)
        {
            _bufferLength = bufferLength;
            _buffers = new T[arraysPerBucket][];
        }

        public int Count
        {
            get
            {
                lock (_syncObj)
                {
                    return _length;
                }
            }
        }

        public int Capacity
        {
            get
            {
                lock (_syncObj)
                {
                    return _buffers.Length;
                }
            }
        }

        public T[] Rent()
        {
            lock (_syncObj)
            {
                if (_length > 0)
                {
                    int top = --_length;
                    T[] array = _buffers[top]!;
                    _buffers[top] = null;
                    return array;
                }
            }

            return new T[_bufferLength];
        }

        public void Return(T[] array)
        {
            if (array.Length != _bufferLength)
            {
                ThrowNotFromPool();
            }

            lock (_syncObj)
            {
                if (_length == _buffers.Length)
                {
                    var grown = new T[_buffers.Length * 2][];
                    Array.Copy(_buffers, grown, _length);
                    Array.Clear(_buffers);
                    _buffers = grown;
                }

                _buffers[_length++] = array;
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void ThrowNotFromPool() => throw new ArgumentException("BufferNotFromPool", "array");
    }
}
