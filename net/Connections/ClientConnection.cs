using Korframe.Net.Pools;

namespace Korframe.Net;

/// <summary>
/// The authority's side of one client: parses its messages (inputs into its queue, full-snapshot requests, the restore
/// id of a returning player), keeps its inputs arriving 1 to 5 ticks before they are needed by adjusting the queue's
/// time pad, and sends the server info once, the newest snapshot whenever the authority stepped (a delta against the
/// snapshot the client last acknowledged, or in full) and the controlled entity when it changes. Main thread only; one
/// packer and one unpacker for its life, write buffers from its own pool.
/// </summary>
public class ClientConnection
{
    /// <summary>Bytes taken for the server info.</summary>
    public const int ServerInfoBufferSize = 1400;

    /// <summary>Bytes taken for an AssignController.</summary>
    public const int AssignControllerBufferSize = 20;

    /// <summary>Consecutive parse failures at which the client is kicked.</summary>
    public const int MaxConsecutiveFailures = 4;

    /// <summary>The controller id that snapshots for a recording are written for.</summary>
    public const uint RecordingClientId = uint.MaxValue;

    private const int FirstTimePad = 6;

    private readonly IServerPeer _peer;
    private readonly IKFLogger? _logger;
    private readonly CoreBufferPool _bufferPool = new();
    private bool _deltaEnabled = true;
    private int _baseTick = -1;
    private int _lastSentSnapshotTick;
    private float _timePadFloat = FirstTimePad;
    private int _consecutiveFailures;
    private int _timePad = FirstTimePad;
    private readonly BitUnpacker _unpacker = new();
    private readonly BitPacker _packer = new();
    private readonly IMessageSerializer _serializer;

    /// <summary>
    /// A connection over <paramref name="peer"/>. <see cref="RequestedUri"/> is "korframe:" followed by the peer's URI;
    /// when that is no URI, "Invalid URI: {0}\n{1}" is logged and it stays null.
    /// </summary>
    public ClientConnection(IServerPeer peer, IMessageSerializer serializer, IPlayerInputQueue? inputQueue, IKFLogger? logger)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(serializer);
        _peer = peer;
        _serializer = serializer;
        _logger = logger;
        InputQueue = inputQueue;
        try
        {
            RequestedUri = new System.Uri("korframe:" + peer.Uri, UriKind.Absolute);
        }
        catch (UriFormatException e)
        {
            KFLoggerUtils.LogSafe(logger, KFLogLevel.Error, "Invalid URI: {0}\n{1}", peer.Uri, e);
        }
    }

    /// <summary>False until the first accepted Input placed at least one entry.</summary>
    public bool ClientReady { get; protected set; }

    /// <summary>The user id or restore id of the client; null at first.</summary>
    public string? ClientId { get; set; }

    /// <summary>The controlled entity; 0 until assigned.</summary>
    public uint ClientController { get; private set; }

    /// <summary>The URI the client asked for, or null when its Login named none that parses.</summary>
    public System.Uri? RequestedUri { get; }

    /// <summary>This client's received inputs.</summary>
    public IPlayerInputQueue? InputQueue { get; }

    /// <summary>The peer's connected flag.</summary>
    public bool ClientConnected => _peer.IsConnected;

    /// <summary>The channel to the client.</summary>
    public IServerPeer Peer => _peer;

    /// <summary>
    /// Set by the loop once it logged a failed snapshot send for this connection, cleared when a send succeeds again,
    /// so a match that stays oversized logs one error per connection rather than one per tick.
    /// </summary>
    internal bool SnapshotFailureLogged { get; set; }

    /// <summary>The snapshot tick the client last acknowledged; −1 when the next snapshot goes out in full.</summary>
    public int BaseTick => _baseTick;

    /// <summary>The integer time pad, in ticks.</summary>
    public int TimePad => _timePad;

    /// <summary>While false the base never follows acknowledgements, so every snapshot goes out in full.</summary>
    public bool DeltaEnabled
    {
        get => _deltaEnabled;
        set => _deltaEnabled = value;
    }

    /// <summary>
    /// Handles every message the peer holds. Four parse failures in a row kick the client with "Protocol error"; a failure
    /// never stops the messages after it. <paramref name="currentTick"/> is the clock's base tick.
    /// </summary>
    public virtual void ProcessReceivedMessages(int currentTick)
    {
        byte[] buffer = Array.Empty<byte>();
        int start = 0;
        int length = 0;
        int newestInputTick = 0;
        while (_peer.TryGetMessage(ref buffer, ref start, ref length))
        {
            try
            {
                HandleMessage(buffer, start, length, ref newestInputTick);
                _consecutiveFailures = 0;
            }
            catch (Exception e)
            {
                OnParseFailure(e);
            }
            finally
            {
                _peer.Return(buffer);
            }
        }

        if (newestInputTick > 0)
        {
            AdjustTimePad(currentTick, newestInputTick);
        }
    }

    /// <summary>Writes and sends the server info (unreliable, once).</summary>
    public void SendServerInfo(string contentUri)
    {
        _serializer.GetDataTable(0, out byte[] descriptor);
        _packer.Grab(_bufferPool, Math.Max(ServerInfoBufferSize, descriptor.Length + 300));
        byte[] buffer = _packer.Buffer;
        try
        {
            _packer.PackByte((byte)ServerPacketContent.ServerInfo);
            _packer.PackString16(contentUri);
            _packer.PackBool(false);
            _packer.PackBlock(descriptor, 0, descriptor.Length);
            _packer.PadToByte();
            _peer.SendMessage(buffer, _packer.Offset, _packer.ByteCount, false);
        }
        finally
        {
            _bufferPool.Put(buffer);
        }
    }

    /// <summary>
    /// Sends <paramref name="current"/> as a delta against the acknowledged snapshot when <paramref name="history"/> still
    /// holds it, else in full; nothing for a snapshot older than the last one sent. A body that does not fit the
    /// serializer's package capacity fails with the packer's error and sends nothing.
    /// </summary>
    public virtual void SendGamestate(SnapshotHistory history, SnapshotBase current)
    {
        if (current.Tick < _lastSentSnapshotTick)
        {
            return;
        }

        _lastSentSnapshotTick = current.Tick;
        SnapshotBase? baseState = _baseTick >= 0 ? history.Get(_baseTick) : null;
        _packer.Grab(_bufferPool, _serializer.PackageCapacity);
        byte[] buffer = _packer.Buffer;
        try
        {
            int appliedInput = InputQueue?.LastAppliedInput ?? 0;
            if (baseState is not null && baseState.Tick == _baseTick)
            {
                _packer.PackByte((byte)ServerPacketContent.GameStateDelta);
                _packer.PackSInt32(current.Tick, 32);
                _packer.PackSInt32(_baseTick, 32);
                _packer.PackFloat(current.ServerTime);
                _packer.PackSInt32(appliedInput, 32);
                _serializer.WriteSnapshotDelta(baseState, current, _packer, ClientController);
            }
            else
            {
                _packer.PackByte((byte)ServerPacketContent.GameState);
                _packer.PackSInt32(current.Tick, 32);
                _packer.PackFloat(current.ServerTime);
                _packer.PackSInt32(appliedInput, 32);
                _serializer.WriteSnapshot(current, _packer, ClientController);
            }

            _packer.PadToByte();
            if (_packer.ByteCount > _serializer.PackageCapacity)
            {
                throw new BitStreamException(
                    $"Snapshot of tick {current.Tick} takes {_packer.ByteCount} bytes, more than the package capacity of {_serializer.PackageCapacity}.");
            }

            _peer.SendMessage(buffer, _packer.Offset, _packer.ByteCount, false);
        }
        finally
        {
            _bufferPool.Put(buffer);
        }
    }

    /// <summary>Sets the controlled entity and sends it reliably; nothing when it is already the controller.</summary>
    public void AssignController(uint entity, string? userId)
    {
        if (entity == ClientController)
        {
            return;
        }

        ClientController = entity;
        ClientId = userId ?? string.Empty;
        _packer.Grab(_bufferPool, Math.Max(AssignControllerBufferSize, System.Text.Encoding.UTF8.GetByteCount(ClientId) + 10));
        byte[] buffer = _packer.Buffer;
        try
        {
            _packer.PackByte((byte)ServerPacketContent.AssignController);
            _packer.PackUInt32(entity, 32);
            _packer.PackString(ClientId);
            _packer.PadToByte();
            _peer.SendMessage(buffer, _packer.Offset, _packer.ByteCount, true);
        }
        finally
        {
            _bufferPool.Put(buffer);
        }
    }

    /// <summary>Disconnects the client with <paramref name="reason"/>.</summary>
    public void Kick(string reason) => _peer.Disconnect(reason, false);

    /// <summary>The statistics record of this connection.</summary>
    public ClientConnectionStats GetStats() => new()
    {
        SourceAddress = _peer.ToString() ?? string.Empty,
        ClientEntity = ClientController,
        TimePad = _timePadFloat,
    };

    private void HandleMessage(byte[] buffer, int start, int length, ref int newestInputTick)
    {
        _unpacker.Reset(buffer, start, length);
        byte id = _unpacker.UnpackByte();
        switch ((ClientPacketContent)id)
        {
            case ClientPacketContent.Input:
                ReadInput(ref newestInputTick);
                break;
            case ClientPacketContent.ResetDelta:
                _baseTick = -1;
                break;
            case ClientPacketContent.RequestController:
                ClientId = _unpacker.UnpackString();
                break;
        }
    }

    private void ReadInput(ref int newestInputTick)
    {
        int acknowledged = _unpacker.UnpackSInt32(32);
        int inputTick = _unpacker.UnpackSInt32(32);
        _unpacker.UnpackFloat();
        if (acknowledged <= _baseTick)
        {
            // An Input that acknowledges nothing newer is dropped whole: it is older than one already taken.
            return;
        }

        if (_deltaEnabled)
        {
            _baseTick = acknowledged;
        }

        if (InputQueue is not null)
        {
            int count = _serializer.ReadInput(InputQueue, _unpacker);
            if (count >= 1)
            {
                ClientReady = true;
            }
        }

        newestInputTick = Math.Max(newestInputTick, inputTick);
    }

    private void OnParseFailure(Exception e)
    {
        KFLoggerUtils.LogSafe(_logger, KFLogLevel.Error, "Exception on packet receive : {0}", e.Message);
        _consecutiveFailures++;
        if (_consecutiveFailures >= MaxConsecutiveFailures)
        {
            KFLoggerUtils.LogSafe(_logger, KFLogLevel.Info, "Client will be disconnected");
            Kick("Protocol error");
        }
    }

    private void AdjustTimePad(int currentTick, int newestInputTick)
    {
        if (InputQueue is null)
        {
            return;
        }

        int lead = InputQueue.TimePad + newestInputTick - currentTick;
        if (lead >= 1 && lead <= 5)
        {
            InputQueue.TimePad = _timePad;
            return;
        }

        int target = lead <= 0 ? 1 : 5;
        int pad = Math.Max(1, currentTick - newestInputTick + target);
        _timePad = pad;
        float upper = (pad + 0.7f) - 0.1f;
        float lower = (pad - 0.7f) + 0.1f;
        _timePadFloat = Math.Clamp(_timePadFloat, lower, upper);
        InputQueue.TimePad = pad;
    }
}
