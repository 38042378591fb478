using Korframe.Net.Pools;
using Tolvane.Engine;

namespace Korframe.Net;

/// <summary>
/// The client side of one match connection. <see cref="ConnectAsync"/> resolves the server, races transport sockets,
/// sends the Login and waits for the server info; the match loop then joins it to its authority-snapshot history,
/// serializer and tick clock, pumps it every frame (<see cref="ReceiveClientPackets"/>) and sends the local inputs
/// through it. Pumped by one thread at a time: travel's keeper on a pool thread until the match loop takes the client,
/// the main thread afterwards. Funnel steps are posted to the synchronisation context the client was made on.
/// </summary>
public partial class UpstreamClient : IDisposable
{
    /// <summary>Bytes taken for an Input message.</summary>
    public const int InputBufferSize = 1200;

    /// <summary>Bytes taken for a ResetDelta message.</summary>
    public const int ResetDeltaBufferSize = 20;

    /// <summary>Bytes taken for a RequestController message.</summary>
    public const int RequestControllerBufferSize = 250;

    private const int SendTimeRing = 64;

    // ResetDelta asks for the next snapshot in full: only the newest request matters, so a new one replaces an
    // unacknowledged older one instead of piling up resends against a server that acknowledges nothing.
    private const byte ResetDeltaSlot = 1;

    private readonly CoreBufferPool _bufferPool = new();
    private readonly BitUnpacker _unpacker = new();
    private readonly BitPacker _packer = new();
    private TimeController? _clock;
    private IMessageSerializer? _serializer;
    private ConnectionParams _connectionParams;
    private SnapshotHistory? _serverHistory;
    private IPeer? _serverPeer;
    private string? _restoreId;
    private int _serverAppliedInput;
    private ConnectRequest? _connectRequest;
    private readonly SynchronizationContext? _context;
    private ConnectionEvent _lastFunnelStep;
    private readonly int[] _sentInputTicks = new int[SendTimeRing];
    private readonly float[] _sentInputTimes = new float[SendTimeRing];
    private float _frameTime;
    private long _undecodable;

    /// <summary>A client without connection; <paramref name="lastFunnelStep"/> is the step already reported.</summary>
    public UpstreamClient(ConnectionEvent lastFunnelStep)
    {
        CanReconnect = true;
        _context = SynchronizationContext.Current;
        _lastFunnelStep = lastFunnelStep;
    }

    /// <summary>Whether the server made this client a spectator (no controlled entity, no input).</summary>
    public bool SpectatorOnly { get; protected set; }

    /// <summary>The controlled entity the server assigned; 0 until then.</summary>
    public uint ClientEntity { get; protected set; }

    /// <summary>Whether the server info arrived.</summary>
    public bool ReceivedInfo { get; protected set; }

    /// <summary>Whether a lost connection may be reopened.</summary>
    public bool CanReconnect { get; protected set; }

    /// <summary>Why the connection ended, or null.</summary>
    public string? DisconnectReason { get; protected set; }

    /// <summary>The URI of the connect request (for a demo: whatever the creator set).</summary>
    public System.Uri? RequestUri { get; set; }

    /// <summary>The content URI text from the server info.</summary>
    public string? ContentUri { get; protected set; }

    /// <summary>The server's protocol descriptor from the server info.</summary>
    public byte[]? SerializerHash { get; protected set; }

    /// <summary>The tick of the last input send; the match loop maintains it.</summary>
    public int LastInputTick { get; set; }

    /// <summary>The frame time of the last input send, seconds; the match loop maintains it.</summary>
    public float LastInputTime { get; set; }

    /// <summary>Server messages dropped because they did not decode. Read from the thread that pumps the client.</summary>
    public long UndecodableMessages => _undecodable;

    /// <summary>The highest applied input tick reported in received snapshots.</summary>
    public int ServerAppliedInput => _serverAppliedInput;

    /// <summary>Receives the connection funnel steps, posted to the construction context.</summary>
    public ConnectionFunnelCallback? FunnelCallback { get; set; }

    /// <summary>The server info arrived.</summary>
    public bool IsPrimed => ReceivedInfo;

    /// <summary>The server info arrived and the client has a controlled entity or is a spectator.</summary>
    public bool IsReady => ReceivedInfo && (ClientEntity != 0 || SpectatorOnly);

    /// <summary>The last funnel step reported.</summary>
    public ConnectionEvent LastFunnelStep => _lastFunnelStep;

    /// <summary>The attached authority-snapshot history, or none before <see cref="Join"/>.</summary>
    protected SnapshotHistory? ServerHistory => _serverHistory;

    /// <summary>The attached tick clock, or none before <see cref="Join"/>.</summary>
    protected TimeController? Clock => _clock;

    /// <summary>The bit reader of received messages.</summary>
    protected BitUnpacker Unpacker => _unpacker;

    /// <summary>The installed peer, if any.</summary>
    internal IPeer? Peer => _serverPeer;

    /// <summary>Where this client's sockets and connect clock come from.</summary>
    internal TransportOptions Transport { get; set; } = TransportOptions.Default;

    /// <summary>Called with every snapshot stored (the match loop's statistics).</summary>
    internal Action<PacketStats>? PacketStatsSink { get; set; }

    /// <summary>Closes the current peer, installs <paramref name="peer"/> and waits for a new server info.</summary>
    public void ReplaceSocket(IPeer? peer, ConnectionEvent lastFunnelStep)
    {
        _serverPeer?.Close();
        _serverPeer = peer;
        _lastFunnelStep = lastFunnelStep;
        ReceivedInfo = false;
    }

    /// <summary>
    /// Pumps the connection: steps a running connect request, runs the peer, parses every message it holds (stores
    /// snapshots, takes the controlled entity) and keeps the clock in step. A message that does not decode is dropped
    /// and counted (<see cref="UndecodableMessages"/>), while connecting as afterwards; the others are read on.
    /// </summary>
    public virtual ClientStatus ReceiveClientPackets(ref TimeData td, int baseTick)
    {
        _frameTime = td.AbsTime;
        if (_connectRequest is not null)
        {
            _connectRequest.Update();
            if (_connectRequest.IsDone)
            {
                if (_connectRequest.Exception is not null)
                {
                    _serverPeer?.Close();
                }

                _connectRequest.Dispose();
                _connectRequest = null;
            }
        }

        if (_serverPeer is null)
        {
            return ClientStatus.Inactive;
        }

        _serverPeer.Update();
        if (_serverPeer.IsConnected)
        {
            int lastTickBefore = _serverHistory?.LastTick ?? 0;
            while (_serverPeer.HasMessages)
            {
                _serverPeer.TryGetMessage(out byte[] buffer, out int start, out int length);
                try
                {
                    _unpacker.Reset(buffer, start, length);
                    ParsePacket(_unpacker, length);
                }
                catch (Exception e)
                {
                    OnUndecodable(e);
                }
                finally
                {
                    _serverPeer.Return(buffer);
                }
            }

            KeepClockInStep(lastTickBefore);
            if (_connectRequest is not null)
            {
                return ClientStatus.Connecting;
            }

            return _serverHistory is not null && _clock is not null ? ClientStatus.Active : ClientStatus.Inactive;
        }

        if (_connectRequest is not null)
        {
            return ClientStatus.Connecting;
        }

        CanReconnect = _serverPeer.CanReconnect;
        DisconnectReason = _serverPeer.DisconnectReason;
        return CanReconnect ? ClientStatus.Lost : ClientStatus.Dropped;
    }

    /// <summary>
    /// Joins the match loop. A server whose protocol descriptor differs from <paramref name="serializer"/>'s is left with
    /// "KORFRAME_PROTOCOL_VERSION" and nothing is attached.
    /// </summary>
    public void Join(SnapshotHistory history, IMessageSerializer serializer, TimeController clock)
    {
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(clock);
        if (SerializerHash is not null && !SameDescriptor(serializer, SerializerHash))
        {
            Disconnect("KORFRAME_PROTOCOL_VERSION");
            return;
        }

        _serverHistory = history;
        _clock = clock;
        _serializer = serializer;
        LastInputTick = 0;
        _serverAppliedInput = 0;
        SendInitialPackets();
        TrackFunnel(ConnectionEvent.MatchJoin);
    }

    /// <summary>After a join: asks the server for the player of an earlier connection when a restore id is held.</summary>
    public virtual void SendInitialPackets()
    {
        if (_serverPeer is null || string.IsNullOrEmpty(_restoreId))
        {
            return;
        }

        // A restore id takes up to 255 bytes: more than the usual buffer holds with the id and count.
        _packer.Grab(_bufferPool, Math.Max(RequestControllerBufferSize, System.Text.Encoding.UTF8.GetByteCount(_restoreId) + 10));
        byte[] buffer = _packer.Buffer;
        try
        {
            _packer.PackByte((byte)ClientPacketContent.RequestController);
            _packer.PackString(_restoreId);
            _packer.PadToByte();
            _serverPeer.SendMessage(buffer, _packer.Offset, _packer.ByteCount, true);
        }
        finally
        {
            _bufferPool.Put(buffer);
        }
    }

    /// <summary>
    /// Sends an Input: the newest snapshot tick held (the acknowledgement), <see cref="LastInputTick"/> + 1, the send
    /// time and the local inputs the server may still need. Nothing without a connected peer or before the first
    /// snapshot.
    /// </summary>
    public void SendInputs(IPlayerInputQueue? localQueue)
    {
        if (_serverPeer is null || !_serverPeer.IsConnected || _serverHistory is null || _serverHistory.LastTick <= 0)
        {
            return;
        }

        _packer.Grab(_bufferPool, InputBufferSize);
        byte[] buffer = _packer.Buffer;
        try
        {
            int inputTick = LastInputTick + 1;
            _packer.PackByte((byte)ClientPacketContent.Input);
            _packer.PackSInt32(_serverHistory.LastTick, 32);
            _packer.PackSInt32(inputTick, 32);
            _packer.PackFloat(LastInputTime);
            if (localQueue is not null && _serializer is not null)
            {
                _serializer.WriteInput(localQueue, _serverAppliedInput, _packer);
            }
            else
            {
                _packer.PackByte(0);
            }

            _packer.PadToByte();
            _serverPeer.SendMessage(buffer, _packer.Offset, _packer.ByteCount, false);
            int slot = (int)((uint)inputTick % SendTimeRing);
            _sentInputTicks[slot] = inputTick;
            _sentInputTimes[slot] = LastInputTime;
        }
        finally
        {
            _bufferPool.Put(buffer);
        }

        TrackFunnel(ConnectionEvent.SentInputs);
    }

    /// <summary>Starts an orderly disconnect when connected.</summary>
    public virtual void Disconnect(string reason)
    {
        if (_serverPeer is not null && _serverPeer.IsConnected)
        {
            _serverPeer.Disconnect(reason);
        }
    }

    /// <summary>Closes and forgets the peer, then the connect request.</summary>
    public virtual void Dispose()
    {
        _serverPeer?.Close();
        _serverPeer = null;
        _connectRequest?.Dispose();
        _connectRequest = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>The next 32 bits as a signed tick.</summary>
    public static int ReadTick(BitUnpacker unpacker) => unpacker.UnpackSInt32(32);

    /// <summary>Reports <paramref name="step"/> once, only when it is beyond the last step reported.</summary>
    public void TrackFunnel(ConnectionEvent step)
    {
        if (step <= _lastFunnelStep)
        {
            return;
        }

        _lastFunnelStep = step;
        ConnectionFunnelCallback? callback = FunnelCallback;
        if (callback is null)
        {
            return;
        }

        if (_context is null)
        {
            callback(step);
        }
        else
        {
            _context.Post(static state => ((FunnelPost)state!).Run(), new FunnelPost(callback, step));
        }
    }

    private static bool SameDescriptor(IMessageSerializer serializer, byte[] serverDescriptor)
    {
        byte[] own;
        try
        {
            serializer.GetDataTable(0, out own);
        }
        catch (Exception)
        {
            return false;
        }

        return own is not null && own.AsSpan().SequenceEqual(serverDescriptor);
    }

    // Outside bytes: one bad message costs itself, never the connection or the others of the frame.
    private void OnUndecodable(Exception e)
    {
        if (_undecodable++ == 0)
        {
            Log.Warning($"Dropped a server message that did not decode: {e.Message} (further ones are only counted)");
        }
    }

    private void KeepClockInStep(int lastTickBefore)
    {
        if (_serverHistory is null || _clock is null || _serverHistory.LastTick <= lastTickBefore)
        {
            return;
        }

        SnapshotBase? last = _serverHistory.Last;
        if (last is null)
        {
            return;
        }

        if (lastTickBefore > 0)
        {
            _clock.AdjustServerTime(last.ServerTime, last.Tick);
        }
        else
        {
            _clock.SetServerTime(last.ServerTime, last.Tick);
        }
    }

    private sealed class FunnelPost
    {
        private readonly ConnectionFunnelCallback _callback;
        private readonly ConnectionEvent _step;

        public FunnelPost(ConnectionFunnelCallback callback, ConnectionEvent step)
        {
            _callback = callback;
            _step = step;
        }

        public void Run() => _callback(_step);
    }
}
