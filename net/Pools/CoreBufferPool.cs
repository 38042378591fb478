namespace Korframe.Net.Pools;

/// <summary>The byte-buffer pool over one <see cref="ArrayPool{T}"/>; adds no locking of its own.</summary>
public sealed class CoreBufferPool : BufferPoolBase
{
    private readonly ArrayPool<byte> _arrayPool;

    /// <summary>A pool over a new <see cref="DefaultArrayPool{T}"/> with the default limits.</summary>
    public CoreBufferPool() : this(new DefaultArrayPool<byte>())
    {
    }

    /// <summary>A pool over <paramref name="arrayPool"/>.</summary>
    public CoreBufferPool(ArrayPool<byte> arrayPool)
    {
        ArgumentNullException.ThrowIfNull(arrayPool);
        _arrayPool = arrayPool;
    }

    /// <inheritdoc />
    public override byte[] Get(int minLen) => _arrayPool.Rent(minLen);

    /// <inheritdoc />
    public override void Put(byte[] buffer) => _arrayPool.Return(buffer, false);
}
