using Korframe.Net;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>A writer side and a reader side with their own string tables, and one big message buffer. Test-only.</summary>
internal sealed class SnapshotCodecFixture
{
    public const int BufferSize = 1 << 16;

    public MessageSerializer Serializer { get; } = new();

    public SnapshotFactory Server { get; } = new();

    public SnapshotFactory Client { get; } = new();

    public byte[] Buffer { get; } = new byte[BufferSize];

    public int Length { get; private set; }

    public BitPacker Packer { get; } = new();

    public BitUnpacker Unpacker { get; } = new();

    public Snapshot ServerSnapshot(SnapshotModel model) => model.Fill(Server.MakeState());

    /// <summary>The full body's bits for <paramref name="clientId"/>; the message stays in <see cref="Buffer"/>.</summary>
    public string WriteFull(Snapshot s, uint clientId) => Write(p => Serializer.WriteSnapshot(s, p, clientId));

    /// <summary>The delta body's bits; the message stays in <see cref="Buffer"/>.</summary>
    public string WriteDelta(Snapshot baseline, Snapshot s, uint clientId) => Write(p => Serializer.WriteSnapshotDelta(baseline, s, p, clientId));

    public Snapshot ReadFull(int tick)
    {
        Snapshot s = Client.MakeState();
        Unpacker.Reset(Buffer, 0, Length);
        Serializer.ReadSnapshot(s, tick, Unpacker);
        return s;
    }

    public Snapshot ReadDelta(Snapshot baseline, int tick)
    {
        Snapshot s = Client.MakeState();
        Unpacker.Reset(Buffer, 0, Length);
        Serializer.ReadSnapshotDelta(baseline, s, tick, Unpacker);
        return s;
    }

    /// <summary>Writes <paramref name="s"/> in full and reads it on the client side, as a client's first snapshot.</summary>
    public Snapshot Deliver(Snapshot s, uint clientId, int tick)
    {
        WriteFull(s, clientId);
        return ReadFull(tick);
    }

    // The message is followed by a single 1 bit that marks its end for the bit text; readers never reach it.
    private string Write(Action<BitPacker> write)
    {
        Packer.Reset(Buffer, 0, Buffer.Length);
        write(Packer);
        Packer.PackUInt32(1, 1);
        Packer.PadToByte();
        Length = Packer.ByteCount;
        string all = BitText.Of(Buffer, Length * 8);
        return all[..all.LastIndexOf('1')];
    }
}
