using Korframe.Net.Pools;

namespace Korframe.Net.Tests.Pools;

/// <summary>A real byte pool that counts what is out, so tests can see leaks and double returns.</summary>
internal sealed class CountingBufferPool : BufferPoolBase
{
    private readonly CoreBufferPool _inner = new();

    public int Gets { get; private set; }

    public int Puts { get; private set; }

    public int Outstanding => Gets - Puts;

    public override byte[] Get(int minLen)
    {
        Gets++;
        return _inner.Get(minLen);
    }

    public override void Put(byte[] buffer)
    {
        Puts++;
        _inner.Put(buffer);
    }
}
