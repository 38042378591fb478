using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Runtime.CompilerServices;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Tolvane.Engine;

namespace Korframe.Net.Transport;

/// <summary>
/// The transport socket: one polled datagram socket turned into connections named by 32-bit tags. A client holds one
/// connection opened for a service; a listening server keeps one per client. Sends payloads reliably (resent until
/// acknowledged) or not, fragments what does not fit a datagram, keeps connections by time-outs and ends them with
/// authenticated control packets. Has no thread: the owner calls <see cref="Receive"/> until it returns false and
/// <see cref="Tick"/> once per update, from one thread at a time; callbacks run inside those calls. Steady traffic
/// allocates nothing.
/// </summary>
public sealed partial class KorSock2
{
    /// <summary>Length of the connection request's payload.</summary>
    public const int ConnectPayloadLength = 480;

    /// <summary>Length of the buffer the disconnect reason is written into.</summary>
    public const int DisconnectPayloadLength = 256;

    /// <summary>The reason a connection ends with when its peer left too many reliable datagrams unacknowledged.</summary>
    public const string ReliableQueueFullReason = "Reliable queue full: the peer acknowledges nothing";

    /// <summary>Silence (ms) after which a connecting client's connection is dropped.</summary>
    public readonly int InitialTimeout;

    /// <summary>Silence (ms) after which an established connection is dropped.</summary>
    public readonly int ConnectionTimeout;

    /// <summary>Silence (ms) after which any connection is dropped while the socket is in time-wait.</summary>
    public readonly int TimewaitTimeout;

    /// <summary>Delay (ms) before a reliable datagram or the connection request is resent.</summary>
    public readonly int AckTimeout;

    /// <summary>Payload bytes per datagram, acknowledgements included.</summary>
    public readonly int MaxPayload;

    /// <summary>Silence (ms) after which an incomplete fragmented message is discarded.</summary>
    public readonly int FragmentTimeout;

    /// <summary>The datagram socket.</summary>
    public readonly SockBase SubSock;

    private readonly Dictionary<uint, SequenceState2> _seqStates = new();
    private readonly BufferPoolBase _buffersPool;
    private readonly Pool<FragmentedPacket> _fragPacketsPool = new();
    private readonly Pool<SequenceState2> _seqStatesPool = new();
    private readonly List<KeyValuePair<uint, SequenceState2>> _toDelete = new();
    private readonly List<KeyValuePair<uint, SequenceState2>> _overflowing = new();
    private readonly List<ushort> _txAcks = new(SequenceState2.MaxAcksPerHeader);
    private readonly List<ushort> _rxAcks = new(SequenceState2.MaxAcksPerHeader);
    private readonly IMillisecondClock _clock;
    private readonly int _maxMessageLength;
    private readonly int _maxFragmentCount;
    private readonly int _maxIncompleteMessages;
    private readonly int _maxHalfOpen;
    private readonly int _maxUnacknowledged;
    private IKorockets2Callbacks? _callbacks;
    private IKorockets2ServerCallbacks? _serverCallbacks;
    private readonly Random _tagRng;
    private bool _timewait;
    private SequenceState2? _localSeqenceState;
    private readonly SipHash _initialMac;
    private bool _listening;
    private int _loggedDrops;

    /// <summary>A socket over <paramref name="subSock"/> with the default settings.</summary>
    public KorSock2(BufferPoolBase buffersPool, SockBase subSock, IKorockets2Callbacks? callbacks)
        : this(buffersPool, subSock, callbacks, KorSock2Settings.Default)
    {
    }

    /// <summary>A socket over <paramref name="subSock"/>, sharing <paramref name="buffersPool"/> with it.</summary>
    public KorSock2(BufferPoolBase buffersPool, SockBase subSock, IKorockets2Callbacks? callbacks, KorSock2Settings settings)
    {
        ArgumentNullException.ThrowIfNull(buffersPool);
        ArgumentNullException.ThrowIfNull(subSock);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.MaxMessageLength < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "MaxMessageLength must be positive.");
        }

        if (settings.MaxIncompleteMessages < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "MaxIncompleteMessages must be positive.");
        }

        if (settings.MaxHalfOpenConnections < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "MaxHalfOpenConnections must be positive.");
        }

        if (settings.MaxUnacknowledged < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "MaxUnacknowledged must be positive.");
        }

        InitialTimeout = 40000;
        ConnectionTimeout = 4000;
        TimewaitTimeout = 300;
        AckTimeout = 1000;
        MaxPayload = 1160;
        FragmentTimeout = 2000;
        SubSock = subSock;
        Statistics = new KorSock2Statistics(subSock);
        _buffersPool = buffersPool;
        _callbacks = callbacks;
        _clock = settings.Clock;
        _maxMessageLength = settings.MaxMessageLength;
        _maxIncompleteMessages = settings.MaxIncompleteMessages;
        _maxHalfOpen = settings.MaxHalfOpenConnections;
        _maxUnacknowledged = settings.MaxUnacknowledged;
        // Every fragment but the last carries at least the payload that a full load of acknowledgements leaves.
        int leastFragment = MaxPayload - 2 * SequenceState2.MaxAcksPerHeader;
        _maxFragmentCount = (_maxMessageLength + leastFragment - 1) / leastFragment;
        _initialMac = settings.CreateMac();
        _tagRng = new Random(settings.TagSeed ?? (Guid.NewGuid().GetHashCode() ^ Environment.TickCount));
    }

    /// <summary>Set by <see cref="Disconect"/>, a received refusal or drop; cleared by <see cref="Reconnect"/> and <see cref="Listen"/>.</summary>
    public bool IsDropped { get; private set; }

    /// <summary>The sub-socket's own address.</summary>
    public IPEndPoint? LocalEndPoint => SubSock.LocalEndPoint;

    /// <summary>The sub-socket's default destination.</summary>
    public IPEndPoint? RemoteEndPoint => SubSock.RemoteEndPoint;

    /// <summary>The state of the local connection (see <see cref="Korock2State"/>).</summary>
    public Korock2State State
    {
        get
        {
            if (_seqStates.Count == 0 || _localSeqenceState is null)
            {
                return Korock2State.NotConnected;
            }

            if (_timewait)
            {
                return Korock2State.Timewait;
            }

            return _localSeqenceState.ConnectionPhase ? Korock2State.Connecting : Korock2State.Connected;
        }
    }

    /// <summary>Counts of what was dropped.</summary>
    public KorSock2Statistics Statistics { get; }

    /// <summary>The number of connections in the table.</summary>
    public int ConnectionCount => _seqStates.Count;

    /// <summary>The most fragments a message may have, from the largest message length.</summary>
    public int MaxFragmentCount => _maxFragmentCount;

    /// <summary>The local tag of the client's own connection, or 0.</summary>
    public uint LocalTag
    {
        get
        {
            if (_localSeqenceState is null)
            {
                return 0;
            }

            foreach (KeyValuePair<uint, SequenceState2> entry in _seqStates)
            {
                if (ReferenceEquals(entry.Value, _localSeqenceState))
                {
                    return entry.Key;
                }
            }

            return 0;
        }
    }

    internal List<ushort> TxAcks => _txAcks;

    internal BufferPoolBase BuffersPool => _buffersPool;

    /// <summary>The state of the connection of local tag <paramref name="tag"/>, or none.</summary>
    public SequenceState2? GetState(uint tag) => _seqStates.TryGetValue(tag, out SequenceState2? state) ? state : null;

    /// <summary><paramref name="t2"/> − <paramref name="t1"/> as a signed 32-bit value: how tick counts are compared.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int TimeDelta(int t1, int t2) => unchecked(t2 - t1);

    /// <summary><paramref name="t2"/> − <paramref name="t1"/> as a signed 32-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int TimeDelta(uint t1, uint t2) => unchecked((int)(t2 - t1));

    /// <summary>Points the sub-socket at the server and starts a handshake for the service <paramref name="resource"/>.</summary>
    public void Connect(IPAddress address, int port, string? resource)
    {
        SubSock.Connect(address, port);
        Reconnect(resource);
    }

    /// <summary>
    /// Starts a new handshake with a new local tag (ending the current connection first, which puts the socket in
    /// time-wait). A service name longer than 254 UTF-8 bytes fails before anything changes.
    /// </summary>
    public void Reconnect(string? resource)
    {
        if (resource is not null && System.Text.Encoding.UTF8.GetByteCount(resource) > BitWriter.MaxString8Bytes)
        {
            throw new ArgumentOutOfRangeException(nameof(resource), "Can't encode line with more than 254 bytes");
        }

        if (_localSeqenceState is not null)
        {
            Disconect(null);
        }

        uint tag = NewTag();
        SequenceState2 state = TakeState();
        _seqStates.Add(tag, state);
        _localSeqenceState = state;
        IsDropped = false;
        state.Source = SubSock.RemoteEndPoint;
        if (resource is not null)
        {
            state.ConnectionResource = resource;
        }

        SendConnectionRequest(state, tag, resource);
    }

    /// <summary>
    /// Ends the client's connection: a reliable <c>Disconnect</c> with <paramref name="reason"/> (cut to 254 characters)
    /// goes out and the socket enters time-wait. A reason over 254 UTF-8 bytes fails before anything is sent.
    /// </summary>
    public void Disconect(string? reason)
    {
        reason ??= string.Empty;
        if (reason.Length > BitWriter.MaxString8Bytes)
        {
            reason = reason[..BitWriter.MaxString8Bytes];
        }

        byte[] payload = _buffersPool.Get(DisconnectPayloadLength);
        int length;
        try
        {
            Array.Clear(payload, 0, DisconnectPayloadLength);
            length = BitWriter.WriteString8(payload, reason, 0);
        }
        catch
        {
            _buffersPool.Put(payload);
            throw;
        }

        SequenceState2? state = _localSeqenceState ?? FirstState();
        if (state is null)
        {
            _buffersPool.Put(payload);
            return;
        }

        try
        {
            int packetLength = WrapControl(state, KorSock2Command.Disconnect, 0, payload, 0, length, true, out byte[] packet);
            SubSock.Send(packet, 0, packetLength, false);
        }
        finally
        {
            _buffersPool.Put(payload);
            IsDropped = true;
            _timewait = true;
        }
    }

    /// <summary>Ends the connection of local tag <paramref name="cTag"/> with three <c>DropClient</c> datagrams; nothing for an unknown tag.</summary>
    public void DropClient(uint cTag, string? reason)
    {
        if (_seqStates.TryGetValue(cTag, out SequenceState2? state) && !state.DisconnectRequested)
        {
            DropClientInternal(cTag, state, reason ?? string.Empty);
        }
    }

    /// <summary>Binds the sub-socket at <paramref name="port"/> and accepts connection requests, asking <paramref name="callbacks"/>.</summary>
    public void Listen(int port, IKorockets2ServerCallbacks? callbacks)
    {
        SubSock.Listen(port);
        IsDropped = false;
        _serverCallbacks = callbacks;
        _listening = true;
    }

    /// <summary>Replaces the owner's notifications.</summary>
    public void SetCallbacks(IKorockets2Callbacks? callbacks) => _callbacks = callbacks;

    /// <summary>
    /// Sends a payload on the connection of local tag <paramref name="tag"/> (server side); an unknown tag fails with
    /// <see cref="KeyNotFoundException"/>. The caller keeps <paramref name="buffer"/>.
    /// </summary>
    public void Send(uint tag, byte[] buffer, int offset, int length, bool reliable)
    {
        if (!_seqStates.TryGetValue(tag, out SequenceState2? state))
        {
            ThrowUnknownTag(tag);
        }

        SendPayload(state, buffer, offset, length, reliable, 0);
    }

    /// <summary>Sends a payload on the local connection (client side); nothing when there is none.</summary>
    public void Send(byte[] buffer, int offset, int length, bool reliable)
    {
        if (_localSeqenceState is not null)
        {
            SendPayload(_localSeqenceState, buffer, offset, length, reliable, 0);
        }
    }

    /// <summary>
    /// Sends a payload reliably on the local connection (client side), first withdrawing what still waits for
    /// acknowledgement of the last message sent in replacement slot <paramref name="slot"/> (1-255): for a request whose
    /// newest copy makes the older ones moot, at most one stays in the resend list. Nothing when there is no connection.
    /// </summary>
    public void SendReplacing(byte slot, byte[] buffer, int offset, int length)
    {
        if (slot == 0)
        {
            ThrowNoSlot();
        }

        if (_localSeqenceState is not null)
        {
            SendPayload(_localSeqenceState, buffer, offset, length, true, slot);
        }
    }

    /// <summary>Closes the sub-socket and ends every connection with "CLOSED".</summary>
    public void Close()
    {
        SubSock.Close();
        _toDelete.Clear();
        foreach (KeyValuePair<uint, SequenceState2> entry in _seqStates)
        {
            _toDelete.Add(entry);
        }

        _seqStates.Clear();
        _localSeqenceState = null;
        _timewait = false;
        foreach (KeyValuePair<uint, SequenceState2> entry in _toDelete)
        {
            if (!entry.Value.DisconnectRequested)
            {
                _callbacks?.OnDisconnect(entry.Value.Source, entry.Key, "CLOSED");
            }

            _seqStatesPool.Put(entry.Value);
        }

        _toDelete.Clear();
    }

    private SequenceState2 TakeState()
    {
        SequenceState2 state = _seqStatesPool.Get();
        state.Init(_buffersPool, _fragPacketsPool, _clock, _maxFragmentCount, _maxIncompleteMessages, Statistics);
        state.RemoteTag = 0;
        state.Source = null;
        return state;
    }

    private SequenceState2? FirstState()
    {
        foreach (KeyValuePair<uint, SequenceState2> entry in _seqStates)
        {
            return entry.Value;
        }

        return null;
    }

    // Bit 14 always set, bits 30 and 31 always clear: never 0, never a value already in the table.
    private uint NewTag()
    {
        uint tag;
        do
        {
            tag = (uint)_tagRng.Next();
            tag &= ~((1u << 30) | (1u << 14));
            tag |= 1u << 14;
        }
        while (_seqStates.ContainsKey(tag));

        return tag;
    }

    private void DropClientInternal(uint cTag, SequenceState2 state, string reason)
    {
        int length = WrapControl(state, KorSock2Command.DropClient, cTag, null, 0, 0, false, out byte[] packet);
        try
        {
            if (state.Source is not null)
            {
                SubSock.Send(state.Source, packet, 0, length, false);
                SubSock.Send(state.Source, packet, 0, length, false);
                SubSock.Send(state.Source, packet, 0, length, false);
            }
        }
        finally
        {
            _buffersPool.Put(packet);
            _callbacks?.OnDisconnect(state.Source, cTag, reason);
            state.ForceDisconnect();
        }
    }

    private void LogDropOnce(int kind, string message, IPEndPoint? from)
    {
        int bit = 1 << kind;
        if ((_loggedDrops & bit) == 0)
        {
            _loggedDrops |= bit;
            Log.Warning($"{message} from {from} (further ones are only counted)");
        }
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNoSlot() =>
        throw new ArgumentOutOfRangeException("slot", "A replacement slot is 1 to 255; 0 names none.");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowUnknownTag(uint tag) =>
        throw new KeyNotFoundException($"No connection with local tag {tag} in the table.");
}
