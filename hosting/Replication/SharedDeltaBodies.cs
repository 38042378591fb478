using Korframe.Net;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

/// <summary>
/// The parts of delta bodies that every client gets alike, kept for the length of one snapshot batch. A match sends one
/// snapshot to each of its clients every frame, most of them against the same baseline, and the whole body but the
/// tables holding only the receiving client's rows is the same for all of them: each such body is encoded once here and
/// its bits copied into every message that needs it. Holds a few bodies (one per baseline seen in the batch); their
/// buffers are made on first use and kept. Main thread only, like the serializer that owns it.
/// </summary>
internal sealed class SharedDeltaBodies
{
    // Clients ack at their own pace, so a batch sees a handful of baselines at most; a fifth evicts the oldest.
    private const int BodyCount = 4;

    private readonly Body[] _bodies = new Body[BodyCount];
    private int _next;

    /// <summary>True between the batch's start and its end: only then are bodies kept and reused.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Starts a batch with no body kept.</summary>
    public void Begin()
    {
        Forget();
        IsOpen = true;
    }

    /// <summary>Ends the batch and forgets its bodies.</summary>
    public void End()
    {
        IsOpen = false;
        Forget();
    }

    /// <summary>The kept body of <paramref name="current"/> against <paramref name="baseline"/>, or null.</summary>
    public Body? Find(Snapshot current, Snapshot baseline)
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            Body? body = _bodies[i];
            if (body is not null && body.Holds(current, baseline))
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>A body slot to encode into, the oldest one when all are taken; it holds nothing until <see cref="Body.Keep"/>.</summary>
    public Body Take()
    {
        Body body = _bodies[_next] ??= new Body();
        _next = (_next + 1) % _bodies.Length;
        body.Clear();
        return body;
    }

    private void Forget()
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            _bodies[i]?.Clear();
        }
    }

    /// <summary>
    /// One shared body: its bits from the string delta to the last table, in wire order, with nothing where a table of
    /// the client's own rows stands; <see cref="TableStart"/> marks where each table begins.
    /// </summary>
    internal sealed class Body
    {
        // Room past the capacity, so an oversized body fails on the message's own capacity check, as an unshared one does.
        private readonly byte[] _bits = new byte[2 * MessageSerializer.Capacity];
        private Snapshot? _current;
        private Snapshot? _baseline;

        /// <summary>The packer that writes the body's bits.</summary>
        public BitPacker Packer { get; } = new();

        /// <summary>Per table in wire order, the bit where it begins; the last element is where the body ends.</summary>
        public int[] TableStart { get; } = new int[SnapshotTables.Count + 1];

        /// <summary>The written bits, from bit 0.</summary>
        public byte[] Bits => _bits;

        /// <summary>Starts writing the body into its buffer.</summary>
        public void BeginWrite() => Packer.Reset(_bits, 0, _bits.Length);

        /// <summary>Flushes the written bits and records the pair the body was written for.</summary>
        public void Keep(Snapshot current, Snapshot baseline)
        {
            Packer.PadToByte();
            _current = current;
            _baseline = baseline;
        }

        /// <summary>
        /// True when the body was written for this very pair. Nothing handed to the writer changes within a batch, and
        /// every batch starts with no body kept, so the pair alone names the content.
        /// </summary>
        public bool Holds(Snapshot current, Snapshot baseline) => ReferenceEquals(_current, current) && ReferenceEquals(_baseline, baseline);

        public void Clear()
        {
            _current = null;
            _baseline = null;
        }
    }
}
