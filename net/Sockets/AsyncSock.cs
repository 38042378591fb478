using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;

namespace Korframe.Net.Sockets;

/// <summary>
/// The polled, non-blocking UDP socket. Opens its platform socket lazily at the first operation (binding the listen port
/// when listening) and again after a fatal error or <see cref="Close"/>. Receive buffers come from the owner's pool.
/// Sender and destination addresses are cached, so a steady exchange with known peers allocates nothing.
/// Not thread-safe: used by the thread that ticks its transport socket.
/// </summary>
public sealed class AsyncSock : SockBase
{
    // Bounds the address caches: a server hit by many spoofed senders starts over rather than grow.
    private const int MaxCachedAddresses = 4096;

    private readonly BufferPoolBase _buffersPool;
    private readonly Dictionary<SocketAddress, IPEndPoint> _endPointsByAddress = new();
    private readonly Dictionary<IPEndPoint, SocketAddress> _addressesByEndPoint = new();
    private Socket? _sysSock;
    private IPEndPoint? _remoteEndPoint;
    private IPEndPoint _receiveEndPoint;
    private bool _listen;
    private AddressFamily _addressFamily;
    private SocketAddress _receiveAddress;

    /// <summary>A closed socket of <paramref name="addressFamily"/> (IPv4 or IPv6) taking buffers from <paramref name="buffersPool"/>.</summary>
    public AsyncSock(BufferPoolBase buffersPool, AddressFamily addressFamily)
    {
        ArgumentNullException.ThrowIfNull(buffersPool);
        _buffersPool = buffersPool;
        _addressFamily = addressFamily;
        _receiveEndPoint = new IPEndPoint(AnyAddress(addressFamily), 0);
        _receiveAddress = NewReceiveAddress(addressFamily);
    }

    /// <summary>Whether the socket was opened with <see cref="Listen"/> (it re-binds its port when it reopens).</summary>
    public bool IsListening => _listen;

    /// <inheritdoc />
    public override IPEndPoint? LocalEndPoint => _sysSock?.LocalEndPoint as IPEndPoint;

    /// <inheritdoc />
    public override IPEndPoint? RemoteEndPoint => _remoteEndPoint;

    /// <inheritdoc />
    public override void Connect(IPAddress address, int port)
    {
        ArgumentNullException.ThrowIfNull(address);
        End();
        SetFamily(address.AddressFamily);
        _remoteEndPoint = new IPEndPoint(address, port);
        _receiveEndPoint = new IPEndPoint(AnyAddress(_addressFamily), 0);
        _listen = false;
        Begin();
    }

    /// <inheritdoc />
    public override void Listen(int port)
    {
        End();
        var any = new IPEndPoint(AnyAddress(_addressFamily), port);
        _remoteEndPoint = any;
        _receiveEndPoint = any;
        _listen = true;
        Begin();
    }

    /// <inheritdoc />
    public override void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool)
    {
        ValidateLength(length);
        try
        {
            Socket socket = Begin();
            socket.SendTo(buffer.AsSpan(offset, length), SocketFlags.None, AddressOf(endPoint));
        }
        catch (SocketException e)
        {
            SocketErrorAction action = SocketErrorPolicy.OnSend(e.SocketErrorCode);
            if (action != SocketErrorAction.Ignore)
            {
                End();
                if (action == SocketErrorAction.CloseAndThrow)
                {
                    throw;
                }
            }
        }
        finally
        {
            if (putBufferToPool)
            {
                _buffersPool.Put(buffer);
            }
        }
    }

    /// <inheritdoc />
    public override void Send(byte[] buffer, int offset, int length, bool putBufferToPool) =>
        SendToRemote(_buffersPool, buffer, offset, length, putBufferToPool);

    /// <inheritdoc />
    public override bool Receive(ref ReceivedPacket packet)
    {
        Socket socket = Begin();
        byte[]? buffer = null;
        try
        {
            if (!socket.Poll(0, SelectMode.SelectRead))
            {
                return false;
            }

            buffer = _buffersPool.Get(ReceiveBufferLength);
            int received = socket.ReceiveFrom(buffer.AsSpan(0, ReceiveBufferLength), SocketFlags.None, _receiveAddress);
            if (received < 1 || received > Mtu)
            {
                _buffersPool.Put(buffer);
                return false;
            }

            packet.EndPoint = EndPointOf(_receiveAddress);
            packet.Offset = 0;
            packet.Length = received;
            packet.Buffer = buffer;
            return true;
        }
        catch (SocketException e)
        {
            if (buffer is not null)
            {
                _buffersPool.Put(buffer);
            }

            SocketErrorAction action = SocketErrorPolicy.OnReceive(e.SocketErrorCode);
            if (action != SocketErrorAction.Ignore)
            {
                End();
                if (action == SocketErrorAction.CloseAndThrow)
                {
                    throw;
                }
            }

            return false;
        }
    }

    /// <inheritdoc />
    public override void Close()
    {
        End();
        _remoteEndPoint = null;
    }

    private Socket Begin()
    {
        if (_sysSock is not null)
        {
            return _sysSock;
        }

        var socket = new Socket(_addressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Blocking = false;
            if (_addressFamily == AddressFamily.InterNetworkV6)
            {
                try
                {
                    socket.DualMode = false;
                }
                catch (SocketException)
                {
                    // Some platforms fix the mode; an IPv6 socket then still carries IPv6.
                }
                catch (NotSupportedException)
                {
                }
            }

            // A connecting socket takes an ephemeral port now rather than at its first send, so that its local end
            // point is known from the start.
            socket.Bind(_receiveEndPoint);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        _sysSock = socket;
        return socket;
    }

    private void End()
    {
        Socket? socket = _sysSock;
        _sysSock = null;
        if (socket is not null)
        {
            socket.Close();
            socket.Dispose();
        }
    }

    private void SetFamily(AddressFamily family)
    {
        AnyAddress(family);
        if (family != _addressFamily)
        {
            _addressFamily = family;
            _receiveAddress = NewReceiveAddress(family);
            _endPointsByAddress.Clear();
            _addressesByEndPoint.Clear();
        }
    }

    private static SocketAddress NewReceiveAddress(AddressFamily family) =>
        new(family, SocketAddress.GetMaximumAddressSize(family));

    private IPEndPoint EndPointOf(SocketAddress address)
    {
        if (_endPointsByAddress.TryGetValue(address, out IPEndPoint? known))
        {
            return known;
        }

        if (_endPointsByAddress.Count >= MaxCachedAddresses)
        {
            _endPointsByAddress.Clear();
        }

        var endPoint = (IPEndPoint)_receiveEndPoint.Create(address);
        var key = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(key.Buffer.Span);
        _endPointsByAddress[key] = endPoint;
        return endPoint;
    }

    private SocketAddress AddressOf(IPEndPoint endPoint)
    {
        if (_addressesByEndPoint.TryGetValue(endPoint, out SocketAddress? known))
        {
            return known;
        }

        if (_addressesByEndPoint.Count >= MaxCachedAddresses)
        {
            _addressesByEndPoint.Clear();
        }

        SocketAddress address = endPoint.Serialize();
        _addressesByEndPoint[endPoint] = address;
        return address;
    }
}
