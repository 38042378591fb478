using Tolvane.Engine;

namespace Korframe.Net.Pools;

/// <summary>
/// A rented array and the wrapper it came from. A value: the disposed flag belongs to the copy that was disposed,
/// so dispose exactly one copy.
/// </summary>
public struct ArrayPoolElement<T> : IDisposable
{
    /// <summary>The rented array (often longer than asked for).</summary>
    public readonly T[] ArrayElement;

    private readonly ArrayPoolWrapper<T>? _pool;
    private bool _disposed;

    /// <summary>A handle over <paramref name="arrayElement"/>, given back to <paramref name="pool"/> when disposed.</summary>
    public ArrayPoolElement(T[] arrayElement, ArrayPoolWrapper<T>? pool)
    {
        ArrayElement = arrayElement;
        _pool = pool;
        _disposed = false;
    }

    /// <summary>Element <paramref name="index"/> of the array, bounds-checked by the array.</summary>
    public T this[int index]
    {
        readonly get => ArrayElement[index];
        set => ArrayElement[index] = value;
    }

    /// <summary>Gives the array back once; a second dispose of this copy logs "Multiple disposing" and does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            Log.Error("Multiple disposing");
            return;
        }

        _pool?.Put(ArrayElement);
        _disposed = true;
    }
}
