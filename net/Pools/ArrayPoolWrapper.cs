namespace Korframe.Net.Pools;

/// <summary>Hands out rented arrays as <see cref="ArrayPoolElement{T}"/> handles; not thread-safe beyond its pool.</summary>
public sealed class ArrayPoolWrapper<T>
{
    private readonly ArrayPool<T> _arrayPool;

    /// <summary>A wrapper over a new <see cref="DefaultArrayPool{T}"/> with the default limits.</summary>
    public ArrayPoolWrapper() : this(new DefaultArrayPool<T>())
    {
    }

    /// <summary>A wrapper over <paramref name="arrayPool"/>.</summary>
    public ArrayPoolWrapper(ArrayPool<T> arrayPool)
    {
        ArgumentNullException.ThrowIfNull(arrayPool);
        _arrayPool = arrayPool;
    }

    /// <summary>Rents an array of at least <paramref name="minLen"/> elements; dispose the handle to give it back.</summary>
    public ArrayPoolElement<T> Get(int minLen) => new(_arrayPool.Rent(minLen), this);

    /// <summary>Gives an array back without clearing it.</summary>
    public void Put(T[] buffer) => _arrayPool.Return(buffer, false);
}
