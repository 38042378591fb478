using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
using Tolvane.Engine;

namespace Korframe.Net.Sockets;

/// <summary>
/// The polled, non-blocking UDP socket. Opens its platform socket lazily at the first operation (binding the listen port
/// when listening) and again after a fatal error or <see cref="Close"/>. Receive buffers come from the owner's pool.
/// Sender and destination addresses are cached, so a steady exchange with known peers allocates nothing.
/// Not thread-safe: used by the thread that ticks its transport socket.
/// </summary>
public sealed class AsyncSock : SockBase
{
    /// <summary>
    /// The receive and send buffer size asked of the platform: more than a second of a full match's traffic (about
    /// 0.7 MB in and 1.8 MB out at 30 ticks with ten clients), so a burst or a slow frame costs no datagram. The platform
    /// may grant less (Linux: at most net.core.rmem_max / wmem_max) or report more.
    /// </summary>
    public const int SocketBufferBytes = 4 * 1024 * 1024;

    // Bounds the address caches: a server hit by many spoofed senders starts over rather than grow.
    private const int MaxCachedAddresses = 4096;

    // Transient receive errors in a row after which one receive gives up until the next frame.
    private const int MaxTransientErrorsPerReceive = 64;

    private static int _loggedBuffers;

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

    /// <summary>The receive buffer the platform granted the open socket (what it reports), or 0 while closed.</summary>
    public int GrantedReceiveBuffer => _sysSock?.ReceiveBufferSize ?? 0;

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
    /// <remarks>
    /// Reads on past datagrams it drops (empty, longer than the MTU, cut by the receive window, or lost to a transient
    /// error), counting them, so that false means the platform socket is empty.
    /// </remarks>
    public override bool Receive(ref ReceivedPacket packet)
    {
        Socket socket = Begin();
        int transientErrors = 0;
        while (true)
        {
            byte[]? buffer = null;
            try
            {
                if (!socket.Poll(0, SelectMode.SelectRead))
                {
                    return false;
                }

                buffer = _buffersPool.Get(ReceiveBufferLength);
                int received = socket.ReceiveFrom(buffer.AsSpan(0, ReceiveBufferLength), SocketFlags.None, _receiveAddress);
                if (received >= 1 && received <= Mtu)
                {
                    packet.EndPoint = EndPointOf(_receiveAddress);
                    packet.Offset = 0;
                    packet.Length = received;
                    packet.Buffer = buffer;
                    return true;
                }

                _buffersPool.Put(buffer);
                CountDropped();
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

                    return false;
                }

                // Would-block is the empty socket. The other transient errors (an earlier datagram went nowhere, or
                // this one was cut) cost one datagram at most; a socket that keeps failing is left for the next frame.
                if (e.SocketErrorCode == SocketError.WouldBlock || ++transientErrors > MaxTransientErrorsPerReceive)
                {
                    return false;
                }

                if (e.SocketErrorCode == SocketError.MessageSize)
                {
                    CountDropped();
                }
            }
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

            SizeBuffers(socket);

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

    // Asks for room for bursts and logs once per process what the platform granted: a platform default of about 200 KB
    // holds barely a hundred full datagrams.
    private static void SizeBuffers(Socket socket)
    {
        try
        {
            socket.ReceiveBufferSize = SocketBufferBytes;
            socket.SendBufferSize = SocketBufferBytes;
        }
        catch (SocketException)
        {
            // The platform keeps its own sizes; they are logged below.
        }

        if (Interlocked.Exchange(ref _loggedBuffers, 1) == 0)
        {
            int receive = socket.ReceiveBufferSize;
            int send = socket.SendBufferSize;
            string hint = receive < SocketBufferBytes || send < SocketBufferBytes
                ? " (less than asked: raise the platform's limit, on Linux net.core.rmem_max and net.core.wmem_max)"
                : string.Empty;
            Log.Info($"UDP socket buffers: {receive} bytes to receive and {send} bytes to send granted for {SocketBufferBytes} asked{hint}.");
        }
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
