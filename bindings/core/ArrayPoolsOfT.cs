namespace Wirelace;

/// <summary>
/// Arrays of <typeparamref name="T"/> kept by exact length for reuse, so rebinding a table of the same shape allocates
/// nothing. <see cref="Shared"/> is one instance per thread (see <see cref="DispatchersPool"/>). Released arrays are
/// cleared; nothing detects an array released twice.
/// </summary>
public sealed class ArrayPools<T>
{
    [ThreadStatic]
    private static ArrayPools<T>? t_shared;

    private readonly Dictionary<int, List<T[]>> _poolsByLength = new();

    /// <summary>The pools of the calling thread.</summary>
    public static ArrayPools<T> Shared => t_shared ??= new ArrayPools<T>();

    /// <summary>The shared array of length 0.</summary>
    public static T[] EmptyArray => Array.Empty<T>();

    /// <summary>An array of exactly <paramref name="length"/> elements, all default: a released one when there is one.</summary>
    public T[] Retain(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0)
        {
            return EmptyArray;
        }

        if (_poolsByLength.TryGetValue(length, out List<T[]>? pool) && pool.Count > 0)
        {
            T[] array = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            return array;
        }

        return new T[length];
    }

    /// <summary>Clears <paramref name="array"/> and keeps it for reuse; an empty array is not kept.</summary>
    public void Release(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0)
        {
            return;
        }

        Array.Clear(array);
        if (!_poolsByLength.TryGetValue(array.Length, out List<T[]>? pool))
        {
            pool = new List<T[]>();
            _poolsByLength.Add(array.Length, pool);
        }

        pool.Add(array);
    }

    /// <summary>Forgets every pooled array.</summary>
    public void ReleaseAll() => _poolsByLength.Clear();
}
