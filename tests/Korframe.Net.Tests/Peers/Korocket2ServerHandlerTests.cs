using System.Net;
using Korframe.Net.Sockets;
using Korframe.Net.Tests.Loop;
using Korframe.Net.Tests.Pools;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Peers;

/// <summary>The server handler over the in-memory network, stepped by a manual clock.</summary>
public class Korocket2ServerHandlerTests
{
    private const int Port = 2345;
    private static readonly IPAddress ServerHost = IPAddress.Parse("10.0.0.1");

    private readonly ManualMillisecondClock _clock = new(1000);
    private readonly InMemoryNetwork _network;
    private readonly CountingBufferPool _pool = new();
    private readonly RecordingLogger _log = new();
    private readonly Korocket2ServerHandler _handler;

    public Korocket2ServerHandlerTests()
    {
        _network = new InMemoryNetwork(_clock);
        var settings = new KorSock2Settings { Clock = _clock, TagSeed = 5 };
        _handler = new Korocket2ServerHandler(_pool, _log, family =>
        {
            if (family != System.Net.Sockets.AddressFamily.InterNetwork)
            {
                throw new NotSupportedException("no IPv6 here");
            }

            return _network.CreateSocket(ServerHost, _pool);
        }, settings)
        {
            ServiceName = "arena",
        };
    }

    [Fact]
    public void GetListenUri_IsNullBeforeStart()
    {
        Assert.Null(_handler.GetListenUri("korframe"));
    }

    [Fact]
    public void WithoutIPv6_StartsOnIPv4_WithOneWarning()
    {
        _handler.Start(Port, false);
        Assert.NotNull(_handler.SocketV4);
        Assert.Null(_handler.SocketV6);
        Assert.Equal(1, _log.Count(KFLogLevel.Warning));
        Assert.True(_log.Has(KFLogLevel.Warning, "Unable to crete IPv6 socket: no IPv6 here"));
        Assert.Equal(Port, _handler.GetListenUri("korframe")!.Port);
    }

    [Fact]
    public void Login_MakesOnePeer_ASecondLoginNone_AndOtherMessagesReachIt()
    {
        _handler.Start(Port, false);
        KorSock2 client = Connect(IPAddress.Parse("10.0.0.2"), "arena");
        Send(client, Login("/?name=bob"));
        Send(client, Login("/?name=again"));
        Send(client, new byte[] { (byte)ClientPacketContent.Input, 1, 2, 3 });
        Step(client);
        Assert.Single(_handler.ConnectedPeers);
        IServerPeer peer = _handler.ConnectedPeers.Peek();
        Assert.Equal("/?name=bob", peer.Uri);
        byte[] buffer = Array.Empty<byte>();
        int start = 0, length = 0;
        Assert.True(peer.TryGetMessage(ref buffer, ref start, ref length));
        Assert.Equal(4, length);
        peer.Return(buffer);
        Assert.False(peer.TryGetMessage(ref buffer, ref start, ref length));
        Assert.True(_log.Has(KFLogLevel.Info, "New client connected from"));
    }

    [Fact]
    public void LoginThatCannotBeRead_RefusesThatConnection_AndTheHandlerGoesOn()
    {
        _handler.Start(Port, false);
        KorSock2 bad = Connect(IPAddress.Parse("10.0.0.3"), "arena");
        Send(bad, new byte[] { (byte)ClientPacketContent.Login, 0x01, 0x00, 0x41 }); // claims 256 bytes, carries one
        KorSock2 good = Connect(IPAddress.Parse("10.0.0.4"), "arena");
        Send(good, Login("/?name=ok"));
        Step(bad, good);
        Assert.Single(_handler.ConnectedPeers);
        Assert.Equal("/?name=ok", _handler.ConnectedPeers.Peek().Uri);
        Assert.True(_log.Has(KFLogLevel.Warning, "Refused the connection"));
        Step(bad, good);
        Assert.Equal(Korock2State.NotConnected, bad.State);
    }

    [Fact]
    public void Ping_IsAnsweredEvenWithoutLogin_WithTwoMoreBytes()
    {
        _handler.Start(Port, false);
        KorSock2 client = Connect(IPAddress.Parse("10.0.0.5"), "arena");
        var ping = new byte[16];
        ping[0] = (byte)ClientPacketContent.Ping;
        ping[15] = 0x77;
        Send(client, ping);
        var received = default(ReceivedSmartPacket2);
        bool got = false;
        for (int round = 0; round < 5 && !got; round++)
        {
            _clock.Advance(10);
            client.Tick();
            _handler.Update();
            got = client.Receive(ref received);
        }

        Assert.True(got);
        Assert.Equal(18, received.Length);
        Assert.Equal((byte)ServerPacketContent.Ping, received.Buffer![received.Offset]);
        Assert.Equal(0x77, received.Buffer[received.Offset + 17]);
    }

    [Fact]
    public void ServiceOfAnotherName_IsRefused()
    {
        _handler.Start(Port, false);
        KorSock2 client = Connect(IPAddress.Parse("10.0.0.6"), "other", expectConnected: false);
        Assert.NotEqual(Korock2State.Connected, client.State);
        Assert.Empty(_handler.ConnectedPeers);
    }

    [Fact]
    public void Close_DisconnectsEveryPeer()
    {
        _handler.Start(Port, false);
        KorSock2 client = Connect(IPAddress.Parse("10.0.0.7"), "arena");
        Send(client, Login("/"));
        Step(client);
        IServerPeer peer = _handler.ConnectedPeers.Peek();
        _handler.Close();
        Assert.False(peer.IsConnected);
        Assert.Empty(_handler.ConnectedPeers);
        Assert.Equal(0, _handler.PeerCount);
        Assert.Null(_handler.GetListenUri("korframe"));
    }

    private KorSock2 Connect(IPAddress host, string service, bool expectConnected = true)
    {
        var sock = new KorSock2(_pool, _network.CreateSocket(host, _pool), null, new KorSock2Settings { Clock = _clock, TagSeed = host.GetHashCode() });
        sock.Connect(ServerHost, Port, service);
        for (int i = 0; i < 10 && sock.State != Korock2State.Connected; i++)
        {
            Step(sock);
        }

        if (expectConnected)
        {
            Assert.Equal(Korock2State.Connected, sock.State);
        }

        return sock;
    }

    private static void Send(KorSock2 sock, byte[] message) => sock.Send(message, 0, message.Length, true);

    private void Step(params KorSock2[] clients)
    {
        for (int round = 0; round < 3; round++)
        {
            _clock.Advance(10);
            foreach (KorSock2 client in clients)
            {
                var packet = default(ReceivedSmartPacket2);
                while (client.Receive(ref packet))
                {
                    _pool.Put(packet.Buffer);
                }

                client.Tick();
            }

            _handler.Update();
        }
    }

    private static byte[] Login(string uri) => ScriptedClientPeer.Message(p =>
    {
        p.PackByte((byte)ClientPacketContent.Login);
        p.PackString16(uri);
    });
}
