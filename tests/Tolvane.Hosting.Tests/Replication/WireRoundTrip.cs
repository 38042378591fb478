using Korframe.Net;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// One serializer and one buffer for round-trip tests: a body is written into the buffer, then read back from it,
/// checking that the reader used the whole body (less than a byte of padding left).
/// </summary>
internal sealed class WireRoundTrip
{
    private const int BufferSize = 1 << 16;

    private readonly BitPacker _packer = new();
    private readonly BitUnpacker _unpacker = new();
    private readonly byte[] _buffer = new byte[BufferSize];

    public MessageSerializer Serializer { get; } = new();

    /// <summary>Writes a full body of <paramref name="s"/> for <paramref name="clientId"/>; returns its byte length.</summary>
    public int WriteFull(Snapshot s, uint clientId)
    {
        _packer.Reset(_buffer, 0, _buffer.Length);
        Serializer.WriteSnapshot(s, _packer, clientId);
        _packer.PadToByte();
        return _packer.ByteCount;
    }

    /// <summary>Writes <paramref name="s"/> as a delta against <paramref name="baseline"/>; returns its byte length.</summary>
    public int WriteDelta(Snapshot baseline, Snapshot s, uint clientId)
    {
        _packer.Reset(_buffer, 0, _buffer.Length);
        Serializer.WriteSnapshotDelta(baseline, s, _packer, clientId);
        _packer.PadToByte();
        return _packer.ByteCount;
    }

    /// <summary>Reads the first <paramref name="length"/> bytes of the buffer with <paramref name="read"/>.</summary>
    public void Read(int length, Action<BitUnpacker> read)
    {
        _unpacker.Reset(_buffer, 0, length);
        read(_unpacker);
        Assert.True(_unpacker.GetBitsRemaining() < 8, $"{_unpacker.GetBitsRemaining()} bits left unread");
    }
}
