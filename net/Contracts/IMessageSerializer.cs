namespace Korframe.Net;

/// <summary>
/// The game's encoding of message bodies. Reads fail with the bit reader's error when a body ends early; the caller's
/// per-message handling deals with it. Members are listed in their contract order.
/// </summary>
public interface IMessageSerializer
{
    /// <summary>The byte size of the buffer to take for one snapshot message; a snapshot message must fit in it.</summary>
    int PackageCapacity { get; }

    /// <summary>
    /// Reads the input list of one Input message into a player's queue; returns how many inputs the message carried
    /// (0 when none).
    /// </summary>
    int ReadInput(IPlayerInputQueue toFill, BitUnpacker unpacker);

    /// <summary>
    /// Writes the local queue's inputs that the authority may still need: the ticks that the queue's resend list for
    /// <paramref name="serverAppliedTick"/> names, each with its sample.
    /// </summary>
    void WriteInput(IPlayerInputQueue toSend, int serverAppliedTick, BitPacker packer);

    /// <summary>Decodes a full snapshot of <paramref name="tick"/> into <paramref name="toFill"/>.</summary>
    void ReadSnapshot(SnapshotBase toFill, int tick, BitUnpacker unpacker);

    /// <summary>
    /// Encodes a full snapshot for the client whose controlling entity is <paramref name="clientId"/>; 4294967295 (all bits
    /// set) for a recording that belongs to no client.
    /// </summary>
    void WriteSnapshot(SnapshotBase toSend, BitPacker packer, uint clientId);

    /// <summary>Decodes a snapshot of <paramref name="tick"/> as changes against <paramref name="baseState"/>.</summary>
    void ReadSnapshotDelta(SnapshotBase baseState, SnapshotBase toFill, int tick, BitUnpacker unpacker);

    /// <summary>Encodes <paramref name="lastState"/> as changes against <paramref name="baseState"/> for <paramref name="clientId"/>.</summary>
    void WriteSnapshotDelta(SnapshotBase baseState, SnapshotBase lastState, BitPacker packer, uint clientId);

    /// <summary>
    /// The protocol descriptor bytes (mode 0 is the only mode used). The server sends them in server info and the client
    /// compares them byte for byte with its own before joining.
    /// </summary>
    void GetDataTable(int mode, out byte[] descriptor);

    /// <summary>
    /// Opens a batch of snapshot writes: until <see cref="EndSnapshotBatch"/>, no snapshot handed to the writer changes,
    /// so what was encoded for one client may be reused for the next. The default does nothing.
    /// </summary>
    void BeginSnapshotBatch()
    {
    }

    /// <summary>Closes the batch opened by <see cref="BeginSnapshotBatch"/>; nothing written in it is reused after. The default does nothing.</summary>
    void EndSnapshotBatch()
    {
    }
}
