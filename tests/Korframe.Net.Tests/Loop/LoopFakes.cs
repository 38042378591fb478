using System.Collections.Concurrent;

namespace Korframe.Net.Tests.Loop;

/// <summary>A snapshot holding one counter: the number of ticks the world has advanced.</summary>
internal sealed class FakeSnapshot : SnapshotBase
{
    public int Value;
}

/// <summary>Makes <see cref="FakeSnapshot"/> slots and 24-slot integer input queues.</summary>
internal sealed class FakeSnapshotFactory : ISnapshotFactory
{
    public int Made { get; private set; }

    /// <summary>
    /// Fills the range from first up to, but not including, first + count, so the array must reach
    /// that far: count 2 and first 3 set slots 3 and 4.
    /// </summary>
    public void MakeStateArray(SnapshotBase?[] arr, int count, int first)
    {
        for (int i = first; i < first + count; i++)
        {
            arr[i] = new FakeSnapshot();
            Made++;
        }
    }

    /// <summary>
    /// Drops the references in the same half-open range. Made is not reduced, so it remains a
    /// running total of snapshots created.
    /// </summary>
    public void ReleaseStateArray(SnapshotBase?[] arr, int count, int first)
    {
        for (int i = first; i < first + count; i++)
        {
            arr[i] = null;
        }
    }

    /// <summary>
    /// The element type must stay int, because the serializer and the test input sources cast the
    /// queue to PlayerInputQueue&lt;int&gt;.
    /// </summary>
    public IPlayerInputQueue MakeInputQueue() => new PlayerInputQueue<int>(24);
}

/// <summary>
/// Encodes a snapshot as its 32-bit counter (a delta as the difference to the base), an input sample as 32 bits. Counts
/// what it encoded and decoded; can be told to fail decoding or to write a body of a given size.
/// </summary>
internal sealed class FakeSerializer : IMessageSerializer
{
    private readonly byte[] _descriptor;

    public FakeSerializer(int capacity = 5120, byte descriptorVersion = 1)
    {
        PackageCapacity = capacity;
        // Only the version byte depends on the caller, so two serializers built with different
        // versions yield descriptors that do not match.
        _descriptor = new byte[] { 0x4B, 0x46, descriptorVersion, 7 };
    }

    public int PackageCapacity { get; }

    /// <summary>Extra padding bytes written after every snapshot body (to make it oversized).</summary>
    public int PaddingBytes { get; set; }

    public bool FailDecode { get; set; }

    /// <summary>
    /// These are fields and not properties because Interlocked.Increment needs a reference to the
    /// variable itself.
    /// </summary>
    public int FullWritten;
    public int DeltaWritten;
    public int FullRead;
    public int DeltaRead;
    public readonly ConcurrentQueue<uint> WrittenFor = new();

    /// <summary>
    /// Reads a count byte, then that many pairs of 32-bit tick and 32-bit sample, the layout
    /// WriteInput produces; two inputs take 1 + 2 * 8 = 17 bytes. The result is the number read,
    /// including entries the queue ignores, such as ticks at or below zero.
    /// </summary>
    public int ReadInput(IPlayerInputQueue toFill, BitUnpacker unpacker)
    {
        int count = unpacker.UnpackByte();
        var queue = (PlayerInputQueue<int>)toFill;
        for (int i = 0; i < count; i++)
        {
            int tick = unpacker.UnpackSInt32(32);
            int sample = unpacker.UnpackSInt32(32);
            queue.PlaceReceivedInput(tick, sample, 0f);
        }

        return count;
    }

    public void WriteInput(IPlayerInputQueue toSend, int serverAppliedTick, BitPacker packer)
    {
        var queue = (LocalPlayerInputQueue<int>)toSend;
        List<int>? ticks = queue.BuildInputData(serverAppliedTick);
        // A null list is sent as a count of zero, so the reader still finds its leading byte. One
        // byte can announce at most 255 entries.
        int count = ticks?.Count ?? 0;
        packer.PackByte((byte)count);
        for (int i = 0; i < count; i++)
        {
            int tick = ticks![i];
            packer.PackSInt32(tick, 32);
            packer.PackSInt32(queue.GetEntry(tick).Comp, 32);
        }
    }

    public void ReadSnapshot(SnapshotBase toFill, int tick, BitUnpacker unpacker)
    {
        // The check comes before any bit is read or the target is touched, so a forced failure
        // leaves the snapshot as it was and FullRead unchanged.
        if (FailDecode)
        {
            throw new BitStreamException("decode failed on purpose");
        }

        var snapshot = (FakeSnapshot)toFill;
        snapshot.Tick = tick;
        snapshot.Value = unpacker.UnpackSInt32(32);
        SkipPadding(unpacker);
        Interlocked.Increment(ref FullRead);
    }

    /// <summary>
    /// Writes the counter first and the padding second; ReadSnapshot must consume them in that
    /// order. The client id has no effect on the bytes and is only recorded in WrittenFor.
    /// </summary>
    public void WriteSnapshot(SnapshotBase toSend, BitPacker packer, uint clientId)
    {
        packer.PackSInt32(((FakeSnapshot)toSend).Value, 32);
        WritePadding(packer);
        WrittenFor.Enqueue(clientId);
        Interlocked.Increment(ref FullWritten);
    }

    public void ReadSnapshotDelta(SnapshotBase baseState, SnapshotBase toFill, int tick, BitUnpacker unpacker)
    {
        if (FailDecode)
        {
            throw new BitStreamException("decode failed on purpose");
        }

        var snapshot = (FakeSnapshot)toFill;
        snapshot.Tick = tick;
        // The sender's difference is added to the base counter, so base 40 with delta 3 gives 43.
        // The result is right only if both ends use the same base snapshot.
        snapshot.Value = ((FakeSnapshot)baseState).Value + unpacker.UnpackSInt32(32);
        SkipPadding(unpacker);
        Interlocked.Increment(ref DeltaRead);
    }

    public void WriteSnapshotDelta(SnapshotBase baseState, SnapshotBase lastState, BitPacker packer, uint clientId)
    {
        packer.PackSInt32(((FakeSnapshot)lastState).Value - ((FakeSnapshot)baseState).Value, 32);
        WritePadding(packer);
        WrittenFor.Enqueue(clientId);
        Interlocked.Increment(ref DeltaWritten);
    }

    /// <summary>
    /// Ignores the mode and hands out the same array each time, so a caller that changed it would
    /// change the descriptor for later calls too.
    /// </summary>
    public void GetDataTable(int mode, out byte[] descriptor) => descriptor = _descriptor;

    /// <summary>
    /// The length goes out even when it is zero, because the reader expects it. A body is thus 8
    /// bytes without padding, and 6008 with 6000 padding bytes, over the default capacity of 5120.
    /// </summary>
    private void WritePadding(BitPacker packer)
    {
        packer.PackSInt32(PaddingBytes, 32);
        for (int i = 0; i < PaddingBytes; i++)
        {
            packer.PackByte(0xAA);
        }
    }

    /// <summary>
    /// Consumes the padding byte by byte so that the unpacker stands at the end of the body for
    /// whatever is read next.
    /// </summary>
    private static void SkipPadding(BitUnpacker unpacker)
    {
        int count = unpacker.UnpackSInt32(32);
        for (int i = 0; i < count; i++)
        {
            unpacker.UnpackByte();
        }
    }
}

/// <summary>A world that counts ticks and records what the loop asked of it.</summary>
internal sealed class FakeGameState : IGameState
{
    /// <summary>
    /// Starts above zero because the tests treat entity 0 as having no controlled entity. Each
    /// connect takes the next number.
    /// </summary>
    private uint _nextEntity = 100;

    public FakeGameState()
    {
        LocalQueue = new LocalPlayerInputQueue<int>(0, 64);
    }

    public LocalPlayerInputQueue<int> LocalQueue { get; }

    /// <summary>What a new local sample is each tick.</summary>
    public int NextSample { get; set; } = 1;

    public int Tick { get; set; }

    public float PrevServerTime { get; private set; }

    public float ServerTime { get; set; }

    /// <summary>Advanced ticks so far (this is what snapshots carry).</summary>
    public int Value { get; set; }

    public List<(int Tick, int UpdateNum)> Advances { get; } = new();

    public List<(bool Predicted, int Tick, int Applied)> Reads { get; } = new();

    public List<(uint Entity, bool HasInput)> Restores { get; } = new();

    public List<(System.Uri? Uri, bool Local, string? UserId, uint Entity)> Connects { get; } = new();

    public List<uint> Disconnects { get; } = new();

    public List<float> Blends { get; } = new();

    /// <summary>Every input the world saw per tick, per controller: what the match's input system would apply.</summary>
    public List<(int Tick, uint Controller, int Sample, bool Found)> AppliedInputs { get; } = new();

    public InputQueueCollection? Inputs { get; set; }

    /// <summary>
    /// Logs the tick the loop has already set, since the world never changes Tick itself. Inputs
    /// are looked up for each entity that ever connected, including those that have left, and
    /// misses are recorded with Found false. While Inputs is null, AppliedInputs stays empty.
    /// </summary>
    public void AdvanceOneTick(float tickLength, int updateNum)
    {
        Advances.Add((Tick, updateNum));
        Value++;
        if (Inputs is not null)
        {
            foreach ((_, _, _, uint entity) in Connects)
            {
                bool found = Inputs.GetInput(entity, out int sample);
                AppliedInputs.Add((Tick, entity, sample, found));
            }
        }
    }

    public void PostRestore(uint clientEntity, bool hasInput) => Restores.Add((clientEntity, hasInput));

    /// <summary>
    /// Replaces the counter, so a replay counts on from the snapshot: value 500 followed by ten
    /// steps gives 510. Tick is left for the loop to set.
    /// </summary>
    public void ReadState(bool predicted, SnapshotBase from)
    {
        var snapshot = (FakeSnapshot)from;
        Reads.Add((predicted, from.Tick, from.AppliedInputTick));
        Value = snapshot.Value;
        ServerTime = from.ServerTime;
    }

    public void WriteState(SnapshotBase to)
    {
        ((FakeSnapshot)to).Value = Value;
        to.ServerTime = ServerTime;
    }

    public void Interpolate(float blend, float time, ref TimeData rtm) => Blends.Add(blend);

    public void ShiftInterpolatedValues() => PrevServerTime = ServerTime;

    public IPlayerInputQueue GetLocalInputQueue() => LocalQueue;

    /// <summary>
    /// Records the user id as it came in, before replacing it with one built from the new entity,
    /// such as "user-100". A non-null local queue is what marks the player as local.
    /// </summary>
    public uint OnClientConnect(System.Uri? uri, IPlayerInputQueue? localInput, ref string? userId)
    {
        uint entity = _nextEntity++;
        Connects.Add((uri, localInput is not null, userId, entity));
        userId = "user-" + entity;
        return entity;
    }

    public void OnClientDisconnect(uint clientController) => Disconnects.Add(clientController);

    /// <summary>
    /// Each call queues one more sample, so the number of local inputs follows how often the loop
    /// collects them.
    /// </summary>
    public ILocalInputQueue? OnCollectInputs(ref TimeData rtm)
    {
        LocalQueue.AddLocalInput(NextSample);
        return LocalQueue;
    }
}

/// <summary>Collects framework log lines; formats them invariantly.</summary>
internal sealed class RecordingLogger : IKFLogger
{
    public ConcurrentQueue<(KFLogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>
    /// Formats at once, so Has can search the finished text and later changes to the arguments
    /// don't alter a stored line.
    /// </summary>
    public void Log(KFLogLevel level, string format, params object?[] args) => Lines.Enqueue((level, DebugExt.FormatInvariant(format, args)));

    /// <summary>
    /// Enumerating the concurrent queue works on a moment-in-time snapshot, so lines logged
    /// meanwhile neither break the search nor count in it.
    /// </summary>
    public bool Has(KFLogLevel level, string fragment)
    {
        foreach ((KFLogLevel l, string text) in Lines)
        {
            if (l == level && text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(KFLogLevel level)
    {
        int n = 0;
        foreach ((KFLogLevel l, _) in Lines)
        {
            if (l == level)
            {
                n++;
            }
        }

        return n;
    }
}
