namespace Korframe.Net.Pools;

/// <summary>
/// The byte-buffer pool of the transport and the message layer. A buffer is given back exactly once by whoever owns it
/// last; buffers come back with the bytes of their last use.
/// </summary>
public abstract class BufferPoolBase
{
    /// <summary>Returns a buffer of at least <paramref name="minLen"/> bytes (usually longer).</summary>
    public abstract byte[] Get(int minLen);

    /// <summary>Gives a buffer back; it is not cleared.</summary>
    public abstract void Put(byte[] buffer);
}
