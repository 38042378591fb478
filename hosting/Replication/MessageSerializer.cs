using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Korframe.Net;
using Korframe.Net.Pools;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

/// <summary>
/// The game's encoding of message bodies for the netcode: input blocks, full snapshots and delta snapshots, on the
/// most-significant-bit-first bit stream; the netcode writes every message header itself. Every instance writes alike;
/// each keeps its own index pools and, inside a snapshot batch, the delta bodies its clients share. One instance serves
/// one match on one thread.
/// Every wire failure, on reading or writing, is a <see cref="BitStreamException"/> that fails only that message.
/// </summary>
public sealed partial class MessageSerializer : IMessageSerializer
{
    /// <summary>Bytes of the buffer a connection takes for one snapshot message, header included.</summary>
    public const int Capacity = 5120;

    private static readonly byte[] Descriptor = Array.Empty<byte>();

    /// <summary>
    /// Int32 arrays for the index maps of one encode or decode. Each serializer has its own: it serves one match loop
    /// on one thread, and a pool shared by every match of the process made the server's frame wait on the lock of
    /// client loops on other threads (thousands of rents a frame at 64 matches).
    /// </summary>
    internal readonly ArrayPoolWrapper<int> IntPool = new();

    /// <summary>UInt32 arrays for the owned and not-owned entity lists of one encode; the serializer's own, as <see cref="IntPool"/>.</summary>
    internal readonly ArrayPoolWrapper<uint> UintPool = new();

    // The delta bodies of the batch in progress, shared by its clients.
    private readonly SharedDeltaBodies _sharedBodies = new();

    /// <inheritdoc />
    public int PackageCapacity => Capacity;

    /// <summary>
    /// Sets <paramref name="toFill"/>'s tick, then reads a full snapshot body into it, replacing the shared string
    /// table. On failure the snapshot's tick goes back to −1, so it matches no tick lookup, the string table is put back
    /// as it was (numbers must keep agreeing with the writer's), and the error propagates.
    /// </summary>
    /// <exception cref="InvalidCastException">When <paramref name="toFill"/> is not a <see cref="Snapshot"/>.</exception>
    /// <exception cref="BitStreamException">When the body is truncated or malformed.</exception>
    public void ReadSnapshot(SnapshotBase toFill, int tick, BitUnpacker unpacker)
    {
        Snapshot s = AsSnapshot(toFill, nameof(toFill));
        ArgumentNullException.ThrowIfNull(unpacker);
        s.Tick = tick;
        StringIntMap map = s.StringMap;
        map.Save();
        try
        {
            FullSnapshotCodec.Read(s, unpacker);
        }
        catch
        {
            s.Tick = -1;
            map.Restore();
            throw;
        }
    }

    /// <summary>
    /// Writes the full body of <paramref name="toSend"/> for the client whose user entity is <paramref name="clientId"/>
    /// (it selects the input-capture rows). Allocates nothing apart from texts new to the string table.
    /// </summary>
    /// <exception cref="InvalidCastException">When <paramref name="toSend"/> is not a <see cref="Snapshot"/>.</exception>
    /// <exception cref="BitStreamException">When the message would pass <see cref="PackageCapacity"/>, or the buffer ends first.</exception>
    public void WriteSnapshot(SnapshotBase toSend, BitPacker packer, uint clientId)
    {
        Snapshot s = AsSnapshot(toSend, nameof(toSend));
        ArgumentNullException.ThrowIfNull(packer);
        FullSnapshotCodec.Write(s, packer, clientId, IntPool, UintPool);
        CheckCapacity(packer, s, clientId);
    }

    /// <summary>
    /// Sets <paramref name="toFill"/>'s tick, then reads a delta body coded against <paramref name="baseState"/> into it.
    /// On failure the snapshot's tick goes back to −1, the texts the body added to the string table are forgotten, and
    /// the error propagates.
    /// </summary>
    /// <exception cref="InvalidCastException">When an argument is not a <see cref="Snapshot"/>.</exception>
    /// <exception cref="ArgumentException">When both arguments are the same snapshot.</exception>
    /// <exception cref="BitStreamException">When the body is truncated or malformed.</exception>
    public void ReadSnapshotDelta(SnapshotBase baseState, SnapshotBase toFill, int tick, BitUnpacker unpacker)
    {
        Snapshot baseline = AsSnapshot(baseState, nameof(baseState));
        Snapshot s = AsSnapshot(toFill, nameof(toFill));
        ArgumentNullException.ThrowIfNull(unpacker);
        if (ReferenceEquals(baseline, s))
        {
            ThrowSameSnapshot();
        }

        s.Tick = tick;
        StringIntMap map = s.StringMap;
        map.Save();
        try
        {
            DeltaSnapshotCodec.Read(s, baseline, unpacker, IntPool);
        }
        catch
        {
            s.Tick = -1;
            map.Restore();
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="lastState"/> as a delta body against <paramref name="baseState"/> for the client whose user
    /// entity is <paramref name="clientId"/>. Allocates nothing apart from texts new to the string table.
    /// </summary>
    /// <exception cref="InvalidCastException">When an argument is not a <see cref="Snapshot"/>.</exception>
    /// <exception cref="BitStreamException">When the message would pass <see cref="PackageCapacity"/>, or the buffer ends first.</exception>
    public void WriteSnapshotDelta(SnapshotBase baseState, SnapshotBase lastState, BitPacker packer, uint clientId)
    {
        Snapshot baseline = AsSnapshot(baseState, nameof(baseState));
        Snapshot current = AsSnapshot(lastState, nameof(lastState));
        ArgumentNullException.ThrowIfNull(packer);
        DeltaSnapshotCodec.Write(current, baseline, packer, clientId, IntPool, UintPool, _sharedBodies);
        CheckCapacity(packer, current, clientId);
    }

    /// <summary>
    /// Starts a batch: until <see cref="EndSnapshotBatch"/>, each delta body is encoded once per pair of snapshots and
    /// copied into every client's message, the client's own rows written for it alone.
    /// </summary>
    public void BeginSnapshotBatch() => _sharedBodies.Begin();

    /// <inheritdoc />
    public void EndSnapshotBatch() => _sharedBodies.End();

    /// <summary>The protocol descriptor: an empty array in every mode (shared; never write into it).</summary>
    public void GetDataTable(int mode, out byte[] descriptor) => descriptor = Descriptor;

    private static Snapshot AsSnapshot(SnapshotBase? state, string name)
    {
        if (state is Snapshot snapshot)
        {
            return snapshot;
        }

        if (state is null)
        {
            ThrowNull(name);
        }

        ThrowNotSnapshot(state);
        return null!;
    }

    // A snapshot message must fit the buffer a connection takes for it; one that would not is failed here, before it is
    // handed on, rather than cut short on the wire.
    private static void CheckCapacity(BitPacker packer, Snapshot s, uint clientId)
    {
        int bytes = packer.ByteCount;
        if (bytes > Capacity)
        {
            ThrowOverCapacity(bytes, s.Tick, clientId);
        }
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNull(string name) => throw new ArgumentNullException(name);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotSnapshot(SnapshotBase state) =>
        throw new InvalidCastException($"Expected a {nameof(Snapshot)}, got {state.GetType().Name}.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowSameSnapshot() =>
        throw new ArgumentException("A delta cannot be read into its own baseline.", "toFill");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowOverCapacity(int bytes, int tick, uint clientId) =>
        throw new BitStreamException(
            $"The snapshot message of tick {tick} for client {clientId} takes {bytes} bytes, more than the package capacity of {Capacity}; it is not sent.");
}
