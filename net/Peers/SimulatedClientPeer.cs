/*
 * Puts a lossy, delayed link between a client and the peer it wraps. An outgoing message is drawn
 * for loss and copied at once, then held until an Update finds it due and forwards it to the inner
 * peer. Update also pumps the inner peer, draws each arrival for loss, holds the survivors, and
 * moves due ones to the queue that HasMessages and TryGetMessage read. Nothing held moves in
 * either direction without Update. Connection state and Disconnect bypass the delays, so a
 * disconnect can overtake messages still held here.
 */
using Korframe.Net.Pools;
using Korframe.Net.Sockets;

namespace Korframe.Net;

/// <summary>
/// Wraps a client's peer in a bad network: every message in each direction is held for a latency plus a random jitter
/// (so messages may overtake each other), and messages are dropped in bursts, separately for sending and receiving.
/// A dropped message is gone for good, reliable ones included: the transport below never sees it. Pumped by whoever
/// pumps the client, one thread at a time. Outgoing copies come from the wrapper's own pool.
/// </summary>
public sealed class SimulatedClientPeer : IPeer
{
    private readonly CoreBufferPool _bufferPool = new();
    private readonly List<DelayedReceive> _delayedReceive = new();
    /// <summary>
    /// Scratch list of the entries finished in the current pass, in ascending order. Both passes of
    /// Update share it, so each must empty it before the other fills it.
    /// </summary>
    private readonly List<int> _indexList = new();
    private readonly List<DelayedSend> _delayedSend = new();
    private readonly Queue<BufferSegment> _receiveQueue = new();
    private readonly IPeer _peer;
    private readonly SimulatedNetworkSettings _settings;
    /// <summary>
    /// One generator serves loss and jitter in both directions, so a repeatable run needs the same
    /// order of sends and receipts as well as the same seed.
    /// </summary>
    private readonly Random _random;
    private readonly IMillisecondClock _clock;
    /// <summary>
    /// Messages still to be dropped in the running burst; 0 means the next message gets a fresh
    /// draw.
    /// </summary>
    private int _currentSendLossRun;
    private int _currentReceiveLossRun;

    /// <summary>Wraps <paramref name="peer"/>; the settings are checked (<see cref="SimulatedNetworkSettings.Validate"/>) and copied.</summary>
    /// <exception cref="ArgumentException">When the settings cannot be used.</exception>
    public SimulatedClientPeer(IPeer peer, SimulatedNetworkSettings settings)
        : this(peer, settings, SystemMillisecondClock.Instance, DateTime.UtcNow.Millisecond)
    {
    }

    /// <summary>A wrapper with an injected clock and random seed (repeatable tests).</summary>
    internal SimulatedClientPeer(IPeer peer, SimulatedNetworkSettings settings, IMillisecondClock clock, int seed)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        string? invalid = settings.Validate();
        if (invalid is not null)
        {
            throw new ArgumentException("Simulated network settings are invalid: " + invalid, nameof(settings));
        }

        _peer = peer;
        _settings = settings.Clone();
        _clock = clock;
        _random = new Random(seed);
    }

    /// <inheritdoc />
    public bool IsConnected => _peer.IsConnected;

    /// <inheritdoc />
    public bool CanReconnect => _peer.CanReconnect;

    /// <inheritdoc />
    public bool HasMessages => _receiveQueue.Count > 0;

    /// <inheritdoc />
    public string? DisconnectReason => _peer.DisconnectReason;

    /// <summary>The wrapped peer.</summary>
    internal IPeer Inner => _peer;

    /// <summary>Messages held in either direction.</summary>
    internal int Delayed => _delayedReceive.Count + _delayedSend.Count;

    /// <inheritdoc />
    public void TryGetMessage(out byte[] buffer, out int start, out int length)
    {
        // Throws on an empty queue rather than reporting failure. The buffer is still the inner
        // peer's, which is why Return passes it on.
        BufferSegment segment = _receiveQueue.Dequeue();
        buffer = segment.Buffer;
        start = segment.Offset;
        length = segment.Length;
    }

    /// <inheritdoc />
    public void SendMessage(byte[] buffer, int start, int length, bool reliable) => Delay(buffer, start, length, reliable, 0);

    /// <inheritdoc />
    public void SendReplacing(byte slot, byte[] buffer, int start, int length) => Delay(buffer, start, length, true, slot);

    /// <inheritdoc />
    public void Update()
    {
        // One reading serves the whole call, so a message received with zero delay is due and
        // delivered in this same Update.
        int now = _clock.Milliseconds;
        _peer.Update();
        while (_peer.HasMessages)
        {
            _peer.TryGetMessage(out byte[] buffer, out int start, out int length);
            if (IsLost(_settings.receivePacketLossPercent, ref _currentReceiveLossRun, _settings.maxReceivePacketLossSequence))
            {
                // Nobody downstream will see this buffer, so it has to go back to the peer that
                // handed it out.
                _peer.Return(buffer);
                continue;
            }

            _delayedReceive.Add(new DelayedReceive(new BufferSegment(buffer, start, length), PacketDelay(now)));
        }

        _indexList.Clear();
        for (int i = 0; i < _delayedReceive.Count; i++)
        {
            if (IsDue(_delayedReceive[i].Due, now))
            {
                // Entries leave in arrival order, not due order: with A due at 120 and B at 110,
                // an Update at 115 delivers B first, but a single Update at 130 delivers A, then
                // B.
                _receiveQueue.Enqueue(_delayedReceive[i].Segment);
                _indexList.Add(i);
            }
        }

        RemoveIndexed(_delayedReceive);

        _indexList.Clear();
        for (int i = 0; i < _delayedSend.Count; i++)
        {
            DelayedSend entry = _delayedSend[i];
            if (IsDue(entry.Due, now))
            {
                try
                {
                    // Slot 0 marks an ordinary message. Replacement takes effect only on
                    // forwarding, so several messages of one slot can be held here together.
                    if (entry.Slot != 0)
                    {
                        _peer.SendReplacing(entry.Slot, entry.Segment.Buffer, 0, entry.Segment.Length);
                    }
                    else
                    {
                        _peer.SendMessage(entry.Segment.Buffer, 0, entry.Segment.Length, entry.Reliable);
                    }
                }
                finally
                {
                    _bufferPool.Put(entry.Segment.Buffer);
                }

                _indexList.Add(i);
            }
        }

        RemoveIndexed(_delayedSend);
    }

    /// <inheritdoc />
    public void Return(byte[] buffer) => _peer.Return(buffer);

    /// <inheritdoc />
    public void Disconnect(string reason) => _peer.Disconnect(reason);

    /// <inheritdoc />
    public void Close() => _peer.Close();

    /// <inheritdoc />
    public override string ToString() => "-simulated-" + _peer;

    private void Delay(byte[] buffer, int start, int length, bool reliable, byte slot)
    {
        if (IsLost(_settings.sendPacketLossPercent, ref _currentSendLossRun, _settings.maxSendPacketLossSequence))
        {
            return;
        }

        // The caller keeps its buffer and may reuse it after the call, so the held message needs
        // its own copy, starting at offset 0.
        byte[] copy = _bufferPool.Get(length);
        Buffer.BlockCopy(buffer, start, copy, 0, length);
        _delayedSend.Add(new DelayedSend(new BufferSegment(copy, 0, length), PacketDelay(_clock.Milliseconds), reliable, slot));
    }

    /// <summary>
    /// Counts bursts in messages, not time. With maxRun 4, the message that starts a burst is lost
    /// and the run becomes 0 to 2, giving 1 to 3 losses in a row. No random number is drawn while a
    /// run lasts.
    /// </summary>
    private bool IsLost(int lossPercent, ref int currentRun, int maxRun)
    {
        if (currentRun > 0)
        {
            currentRun--;
            return true;
        }

        if (lossPercent <= 0 || _random.Next(0, 100) >= lossPercent)
        {
            return false;
        }

        currentRun = _random.Next(0, Math.Max(0, maxRun - 1));
        return true;
    }

    /// <summary>
    /// The upper bound of the draw is exclusive: latency 50 and jitter 20 give 30 to 69 ms. With
    /// latency 5 the range would start at -15, so negative delays become 0.
    /// </summary>
    private int PacketDelay(int now)
    {
        int delay = _settings.latency;
        if (_settings.jitter > 0)
        {
            delay += _random.Next(0, 2 * _settings.jitter) - _settings.jitter;
        }

        return unchecked(now + Math.Max(0, delay));
    }

    /// <summary>
    /// Tests the sign of the wrapped difference because the due time may overflow int. A message
    /// due 10 ms after int.MaxValue has a negative due time, yet now - due gives -10, so it waits;
    /// comparing the values directly would release it at once.
    /// </summary>
    private static bool IsDue(int due, int now) => unchecked(now - due) >= 0;

    /// <summary>
    /// Removes from the back so that the remaining indexes stay valid: for 0 and 2, removing 0
    /// first would shift entry 2 to 1.
    /// </summary>
    private void RemoveIndexed<T>(List<T> list)
    {
        for (int i = _indexList.Count - 1; i >= 0; i--)
        {
            list.RemoveAt(_indexList[i]);
        }

        _indexList.Clear();
    }

    private readonly struct DelayedReceive
    {
        public readonly BufferSegment Segment;
        public readonly int Due;

        public DelayedReceive(BufferSegment segment, int due)
        {
            Segment = segment;
            Due = due;
        }
    }

    /// <summary>
    /// Unlike a held receive, the buffer here belongs to this wrapper's own pool.
    /// </summary>
    private readonly struct DelayedSend
    {
        public readonly BufferSegment Segment;
        public readonly int Due;
        public readonly bool Reliable;
        public readonly byte Slot;

        public DelayedSend(BufferSegment segment, int due, bool reliable, byte slot)
        {
            Segment = segment;
            Due = due;
            Reliable = reliable;
            Slot = slot;
        }
    }
}
