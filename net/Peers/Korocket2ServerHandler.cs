using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net;

/// <summary>
/// The listening transport of an authority: an IPv4 and (when the platform allows) an IPv6 <see cref="KorSock2"/> on one
/// port. Each Login turns its connection into a <see cref="Korocket2ServerPeer"/> queued in <see cref="ConnectedPeers"/>;
/// other messages go to the peer of their connection; Pings are answered at once. Bad payloads are dropped and logged,
/// never thrown out of <see cref="Update"/>. Main thread only.
/// </summary>
public class Korocket2ServerHandler : IKorockets2Callbacks, IServerHandler, IKorockets2ServerCallbacks
{
    private const byte LoginId = (byte)ClientPacketContent.Login;
    private const byte PingId = (byte)ClientPacketContent.Ping;

    private readonly BufferPoolBase _bufferPool;
    private readonly IKFLogger? _logger;
    private readonly Func<AddressFamily, SockBase> _socketFactory;
    private readonly KorSock2Settings _settings;
    private KorSock2? _socketV4;
    private KorSock2? _socketV6;
    private readonly BitUnpacker _unpacker = new();
    private readonly BitPacker _packer = new();
    private readonly Dictionary<uint, Korocket2ServerPeer> _peers = new();
    private readonly List<Korocket2ServerPeer> _closing = new();
    private ReceivedSmartPacket2 _received;
    private bool _loggedBadLogin;

    /// <summary>A handler over real UDP sockets; <paramref name="bufferPool"/> may be null (a pool of its own is made).</summary>
    public Korocket2ServerHandler(BufferPoolBase? bufferPool, IKFLogger? logger)
        : this(bufferPool, logger, null, null)
    {
    }

    /// <summary>A handler whose datagram sockets come from <paramref name="socketFactory"/> (tests: the in-memory network).</summary>
    internal Korocket2ServerHandler(BufferPoolBase? bufferPool, IKFLogger? logger, Func<AddressFamily, SockBase>? socketFactory, KorSock2Settings? settings)
    {
        _bufferPool = bufferPool ?? new CoreBufferPool();
        _logger = logger;
        _socketFactory = socketFactory ?? (family => new AsyncSock(_bufferPool, family));
        _settings = settings ?? KorSock2Settings.Default;
    }

    /// <summary>The resource a connection request must name; null or empty accepts every request.</summary>
    public string? ServiceName { get; set; }

    /// <inheritdoc />
    public Queue<IServerPeer> ConnectedPeers { get; } = new();

    /// <summary>The number of peers in the map (connected clients that sent a Login).</summary>
    public int PeerCount => _peers.Count;

    /// <summary>The IPv4 listening socket, or none before <see cref="Start"/> and after <see cref="Close"/>.</summary>
    internal KorSock2? SocketV4 => _socketV4;

    /// <summary>The IPv6 listening socket, when one could be opened.</summary>
    internal KorSock2? SocketV6 => _socketV6;

    /// <summary>
    /// Opens the sockets on <paramref name="port"/>. Without IPv6 support the handler works on IPv4 only and logs one
    /// warning, unless <paramref name="requireIpv6"/>. Fails with "Server was unable to open sockets on this port" when
    /// IPv4 cannot listen; the handler is closed on any failure.
    /// </summary>
    public void Start(int port, bool requireIpv6)
    {
        try
        {
            SockBase v4 = _socketFactory(AddressFamily.InterNetwork);
            var socketV4 = new KorSock2(_bufferPool, v4, this, _settings);
            socketV4.Listen(port, this);
            _socketV4 = socketV4;

            KorSock2? socketV6 = null;
            try
            {
                SockBase v6 = _socketFactory(AddressFamily.InterNetworkV6);
                socketV6 = new KorSock2(_bufferPool, v6, this, _settings);
                socketV6.Listen(port, this);
                _socketV6 = socketV6;
            }
            catch (Exception e) when (!requireIpv6)
            {
                socketV6?.Close();
                _socketV6 = null;
                KFLoggerUtils.LogSafe(_logger, KFLogLevel.Warning, "Unable to crete IPv6 socket: {0}", e.Message);
            }

            if (_socketV4 is null)
            {
                throw new InvalidOperationException("Server was unable to open sockets on this port");
            }
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <inheritdoc />
    public bool OnValidateResource(IPEndPoint remote, uint clientTag, string resource, ref string reason)
    {
        if (string.IsNullOrEmpty(ServiceName) || ServiceName == resource)
        {
            return true;
        }

        reason = "Service unknown";
        return false;
    }

    /// <inheritdoc />
    public void OnConnect(IPEndPoint? ep, uint tag, string? resource)
    {
    }

    /// <inheritdoc />
    public void OnDisconnect(IPEndPoint? ep, uint tag, string reason)
    {
        if (_peers.Remove(tag, out Korocket2ServerPeer? peer))
        {
            KFLoggerUtils.LogSafe(_logger, KFLogLevel.Info, "Disconnecting client {0}", ep);
            peer.IsConnected = false;
        }
    }

    /// <inheritdoc />
    public virtual void Update()
    {
        _socketV4?.Tick();
        _socketV6?.Tick();
        Drain(_socketV4);
        Drain(_socketV6);
    }

    /// <inheritdoc />
    public UriBuilder? GetListenUri(string scheme)
    {
        IPEndPoint? local = _socketV4?.LocalEndPoint;
        if (local is null)
        {
            return null;
        }

        string host;
        try
        {
            host = Dns.GetHostName();
        }
        catch (SocketException)
        {
            host = local.Address.ToString();
        }

        return new UriBuilder(scheme, host, local.Port);
    }

    /// <inheritdoc />
    public virtual void Close()
    {
        _closing.Clear();
        _closing.AddRange(_peers.Values);
        foreach (Korocket2ServerPeer peer in _closing)
        {
            try
            {
                peer.Disconnect("SHUTOWN", true);
            }
            catch (Exception e)
            {
                KFLoggerUtils.LogSafe(_logger, KFLogLevel.Warning, "Disconnecting {0} failed: {1}", peer, e.Message);
            }

            peer.IsConnected = false;
        }

        _closing.Clear();
        ConnectedPeers.Clear();
        _peers.Clear();
        _socketV4?.Close();
        _socketV6?.Close();
        _socketV4 = null;
        _socketV6 = null;
    }

    /// <summary>Whether to refuse a Login; the built-in handler refuses nothing.</summary>
    protected virtual bool FilterPlayers(ref ReceivedSmartPacket2 packet, string requestUri) => false;

    private void Drain(KorSock2? socket)
    {
        if (socket is null)
        {
            return;
        }

        while (socket.Receive(ref _received))
        {
            bool kept = false;
            try
            {
                kept = HandlePacket(ref _received, socket);
            }
            catch (Exception e)
            {
                KFLoggerUtils.LogSafe(_logger, KFLogLevel.Warning, "Dropped a message from {0}: {1}", _received.EndPoint, e.Message);
            }
            finally
            {
                if (!kept)
                {
                    _bufferPool.Put(_received.Buffer);
                }

                _received = default;
            }
        }
    }

    // True when a peer keeps the buffer.
    private bool HandlePacket(ref ReceivedSmartPacket2 packet, KorSock2 socket)
    {
        if (packet.Length <= 0)
        {
            return false;
        }

        byte id = packet.Buffer[packet.Offset];
        if (id == LoginId)
        {
            HandleLogin(ref packet, socket);
            return false;
        }

        if (id == PingId)
        {
            SendPong(ref packet, socket);
            return false;
        }

        if (_peers.TryGetValue(packet.CTag, out Korocket2ServerPeer? peer))
        {
            peer.OnReceive(packet.Buffer, packet.Offset, packet.Length);
            return true;
        }

        return false;
    }

    private void HandleLogin(ref ReceivedSmartPacket2 packet, KorSock2 socket)
    {
        if (_peers.ContainsKey(packet.CTag))
        {
            return;
        }

        string requestUri;
        try
        {
            _unpacker.Reset(packet.Buffer, packet.Offset, packet.Length);
            _unpacker.UnpackByte();
            requestUri = _unpacker.UnpackString16();
        }
        catch (BitStreamException e)
        {
            RefuseLogin(ref packet, socket, "Login could not be read: " + e.Message);
            return;
        }

        // The request is joined to the scheme to make the player's URI; one that cannot be parsed is refused here.
        if (!System.Uri.TryCreate("korframe:" + requestUri, UriKind.Absolute, out _))
        {
            RefuseLogin(ref packet, socket, "Login carries an invalid URI");
            return;
        }

        if (FilterPlayers(ref packet, requestUri))
        {
            return;
        }

        var peer = new Korocket2ServerPeer(packet.CTag, packet.EndPoint, socket, _bufferPool, requestUri);
        _peers.Add(packet.CTag, peer);
        KFLoggerUtils.LogSafe(_logger, KFLogLevel.Info, "New client connected from {0}", packet.EndPoint);
        ConnectedPeers.Enqueue(peer);
    }

    private void RefuseLogin(ref ReceivedSmartPacket2 packet, KorSock2 socket, string why)
    {
        if (!_loggedBadLogin)
        {
            _loggedBadLogin = true;
            KFLoggerUtils.LogSafe(_logger, KFLogLevel.Warning, "Refused the connection of {0}: {1} (further ones are not logged)", packet.EndPoint, why);
        }

        socket.DropClient(packet.CTag, "Invalid login");
    }

    private void SendPong(ref ReceivedSmartPacket2 packet, KorSock2 socket)
    {
        int bodyLength = packet.Length - 1;
        // Room for the id, the 16-bit count and the bytes, plus the packer's last 32-bit group.
        _packer.Grab(_bufferPool, packet.Length + 2 + 4);
        byte[] buffer = _packer.Buffer;
        try
        {
            _packer.PackByte((byte)ServerPacketContent.Ping);
            _packer.PackBlock(packet.Buffer, packet.Offset + 1, bodyLength);
            _packer.PadToByte();
            KorSock2? target = packet.EndPoint.AddressFamily == AddressFamily.InterNetwork ? _socketV4 : _socketV6;
            target?.Send(packet.CTag, buffer, _packer.Offset, _packer.ByteCount, false);
        }
        finally
        {
            _bufferPool.Put(buffer);
        }
    }
}
