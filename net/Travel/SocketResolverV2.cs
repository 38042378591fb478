using System.Net;
using Korframe.Net.Pools;
using Korframe.Net.Transport;

namespace Korframe.Net;

/// <summary>
/// Races one transport socket per resolved address of a server: the first whose handshake completes sends the Login and
/// wins; the others are closed. Driven by the client's connect request on every pump until <see cref="Update"/> answers
/// true; one thread at a time.
/// </summary>
public sealed class SocketResolverV2 : IDisposable
{
    private readonly BufferPoolBase _bufferPool;
    private readonly List<KorSock2?> _sockets = new();
    private readonly TransportOptions _transport;
    private readonly BitPacker _bitPacker = new();
    private KorSock2? _resolvedSocket;
    private bool _timeout;
    private readonly int _timeoutLimit;
    private ReceivedSmartPacket2 _received;

    /// <summary>A resolver that gives up <paramref name="connectionTimeout"/> milliseconds from now.</summary>
    public SocketResolverV2(BufferPoolBase bufferPool, int connectionTimeout)
        : this(bufferPool, connectionTimeout, TransportOptions.Default)
    {
    }

    internal SocketResolverV2(BufferPoolBase bufferPool, int connectionTimeout, TransportOptions transport)
    {
        ArgumentNullException.ThrowIfNull(bufferPool);
        _bufferPool = bufferPool;
        _transport = transport;
        _timeoutLimit = unchecked(transport.Clock.Milliseconds + connectionTimeout);
    }

    /// <summary>The path and query sent in the Login; empty at construction.</summary>
    public string TargetUri { get; set; } = string.Empty;

    /// <summary>The transport service name each socket connects with.</summary>
    public string? ServiceName { get; set; }

    /// <summary>Set once the time limit passed or no candidate is left.</summary>
    public bool IsTimeout => _timeout;

    /// <summary>The number of candidates still racing.</summary>
    internal int CandidateCount
    {
        get
        {
            int count = 0;
            foreach (KorSock2? socket in _sockets)
            {
                if (socket is not null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Adds a candidate for every address of <paramref name="hostEntry"/>.</summary>
    public void AddResolveSocket(IPHostEntry hostEntry, int port)
    {
        ArgumentNullException.ThrowIfNull(hostEntry);
        foreach (IPAddress address in hostEntry.AddressList)
        {
            AddResolveSocket(address, port);
        }
    }

    /// <summary>Adds one candidate connecting to (<paramref name="address"/>, <paramref name="port"/>); one that cannot be made is left out.</summary>
    public void AddResolveSocket(IPAddress address, int port)
    {
        KorSock2? socket = null;
        try
        {
            socket = new KorSock2(_bufferPool, _transport.CreateSocket(address.AddressFamily, _bufferPool), null, _transport.Settings);
            socket.Connect(address, port, ServiceName);
            _sockets.Add(socket);
        }
        catch (Exception)
        {
            try
            {
                socket?.Close();
            }
            catch (Exception)
            {
                // The candidate is left out either way.
            }
        }
    }

    /// <summary>True once finished (a socket won, or the attempt timed out); false while still trying.</summary>
    public bool Update()
    {
        if (_timeout || _resolvedSocket is not null)
        {
            return true;
        }

        if (KorSock2.TimeDelta(_timeoutLimit, _transport.Clock.Milliseconds) > 0)
        {
            _timeout = true;
            return true;
        }

        bool ticked = false;
        int count = _sockets.Count;
        for (int i = 0; i < count; i++)
        {
            KorSock2? socket = _sockets[i];
            if (socket is null)
            {
                continue;
            }

            ticked = true;
            socket.Tick();
            if (socket.State != Korock2State.NotConnected)
            {
                if (socket.Receive(ref _received))
                {
                    // Nothing may arrive before the Login; a payload means a stale connection, so start over.
                    _bufferPool.Put(_received.Buffer);
                    _received = default;
                    socket.Reconnect(ServiceName);
                }
                else if (socket.State == Korock2State.Connected)
                {
                    SendLogin(socket);
                    _resolvedSocket = socket;
                    _sockets[i] = null;
                    return true;
                }
            }
            else if (socket.IsDropped)
            {
                socket.Close();
                _sockets[i] = null;
            }
            else
            {
                socket.Reconnect(ServiceName);
            }
        }

        if (ticked)
        {
            return false;
        }

        _timeout = true;
        return false;
    }

    /// <summary>A client peer over the winning socket, which the resolver then no longer holds; null when nothing won.</summary>
    public IPeer? MakePeer()
    {
        if (_resolvedSocket is null)
        {
            return null;
        }

        var peer = new Korocket2ClientPeer(_bufferPool, _resolvedSocket);
        _resolvedSocket = null;
        return peer;
    }

    /// <summary>Closes every candidate still held, and the winner when <see cref="MakePeer"/> did not take it.</summary>
    public void Close()
    {
        foreach (KorSock2? socket in _sockets)
        {
            socket?.Close();
        }

        _sockets.Clear();
        _resolvedSocket?.Close();
        _resolvedSocket = null;
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    private void SendLogin(KorSock2 socket)
    {
        int size = System.Text.Encoding.UTF8.GetByteCount(TargetUri) + 10;
        _bitPacker.Grab(_bufferPool, size);
        byte[] buffer = _bitPacker.Buffer;
        try
        {
            _bitPacker.PackByte((byte)ClientPacketContent.Login);
            _bitPacker.PackString16(TargetUri);
            _bitPacker.PadToByte();
            socket.Send(buffer, _bitPacker.Offset, _bitPacker.ByteCount, true);
        }
        finally
        {
            _bufferPool.Put(buffer);
        }
    }
}
