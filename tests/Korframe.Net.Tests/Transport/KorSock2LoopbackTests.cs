using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Korframe.Net.Tests.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class KorSock2LoopbackTests
{
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void ClientAndServer_ExchangeReliableAndUnreliableMessages_AndCloseCleanly(string address)
    {
        var loopback = IPAddress.Parse(address);
        if (loopback.AddressFamily == AddressFamily.InterNetworkV6 && !Loopback.HasIPv6)
        {
            return;
        }

        var serverPool = new CoreBufferPool();
        var clientPool = new CoreBufferPool();
        var serverEvents = new RecordingCallbacks();
        var clientEvents = new RecordingCallbacks();
        var server = new KorSock2(serverPool, new Korframe.Net.Sockets.AsyncSock(serverPool, loopback.AddressFamily), serverEvents);
        var client = new KorSock2(clientPool, new Korframe.Net.Sockets.AsyncSock(clientPool, loopback.AddressFamily), clientEvents);
        server.Listen(0, serverEvents);
        int port = server.LocalEndPoint!.Port;
        var atServer = new List<TransportPair.Delivery>();
        var atClient = new List<TransportPair.Delivery>();

        void Pump()
        {
            Drain(server, serverPool, atServer);
            Drain(client, clientPool, atClient);
            server.Tick();
            client.Tick();
        }

        try
        {
            client.Connect(loopback, port, "arena");
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return client.State == Korock2State.Connected;
            }));

            byte[] big = KorSock2DeliveryTests.Pattern(5000, 4);
            client.Send([1, 2, 3], 0, 3, true);
            client.Send([4], 0, 1, false);
            client.Send(big, 0, big.Length, true);
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return atServer.Count == 3;
            }));

            uint serverTag = Assert.Single(serverEvents.Connects).Tag;
            Assert.Equal("arena", serverEvents.Connects[0].Resource);
            Assert.Equal(new byte[] { 1, 2, 3 }, atServer[0].Data);
            Assert.Equal(new byte[] { 4 }, atServer[1].Data);
            Assert.Equal(big, atServer[2].Data);

            server.Send(serverTag, big, 0, big.Length, true);
            server.Send(serverTag, [9], 0, 1, false);
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return atClient.Count == 2;
            }));
            Assert.Equal(big, atClient[0].Data);
            Assert.Equal(new byte[] { 9 }, atClient[1].Data);

            client.Disconect("done");
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return client.State == Korock2State.NotConnected && server.ConnectionCount == 0;
            }));
            Assert.Equal([(serverTag, "done")], serverEvents.Disconnects);
            Assert.Equal("", Assert.Single(clientEvents.Disconnects).Reason);
        }
        finally
        {
            client.Close();
            server.Close();
        }
    }

    [Fact]
    public void HandshakeFloodOverRealUdp_StaysAtTheHalfOpenCap_ThenARealClientGetsIn()
    {
        var clock = new ManualMillisecondClock(1000);
        var settings = new KorSock2Settings { Clock = clock };
        var pool = new CoreBufferPool();
        var serverEvents = new RecordingCallbacks();
        var server = new KorSock2(pool, new Korframe.Net.Sockets.AsyncSock(pool, AddressFamily.InterNetwork), serverEvents, settings);
        server.Listen(0, serverEvents);
        var target = new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint!.Port);
        var established = new KorSock2(pool, new Korframe.Net.Sockets.AsyncSock(pool, AddressFamily.InterNetwork), new RecordingCallbacks(), settings);
        var fresh = new KorSock2(pool, new Korframe.Net.Sockets.AsyncSock(pool, AddressFamily.InterNetwork), new RecordingCallbacks(), settings);
        var atServer = new List<TransportPair.Delivery>();
        var ignored = new List<TransportPair.Delivery>();
        void Pump()
        {
            Drain(server, pool, atServer);
            Drain(established, pool, ignored);
            Drain(fresh, pool, ignored);
            server.Tick();
            established.Tick();
            fresh.Tick();
        }

        using var flood = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        byte[] template = ConnectRequests.Template("arena");
        try
        {
            established.Connect(IPAddress.Loopback, target.Port, "arena");
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return established.State == Korock2State.Connected;
            }));
            established.Send([1], 0, 1, true);
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return atServer.Count == 1;
            }));

            // Batches small enough for the socket's receive buffer; the server reads each before the next.
            var random = new Random(21);
            for (int batch = 0; batch < 20; batch++)
            {
                for (int i = 0; i < 50; i++)
                {
                    flood.SendTo(ConnectRequests.WithInitTag(template, (uint)random.Next(1, int.MaxValue)), target);
                }

                long seen = server.Statistics.RefusedHandshakes + server.ConnectionCount;
                Loopback.PollUntil(() =>
                {
                    Pump();
                    return server.Statistics.RefusedHandshakes + server.ConnectionCount >= seen + 50;
                }, 2000);
            }

            Assert.Equal(KorSock2Settings.DefaultMaxHalfOpenConnections + 1, server.ConnectionCount);
            Assert.True(server.Statistics.RefusedHandshakes > 800, $"{server.Statistics.RefusedHandshakes} requests refused");

            // Still flooded: a new client waits, the established one is served.
            fresh.Connect(IPAddress.Loopback, target.Port, "arena");
            established.Send([2], 0, 1, true);
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return atServer.Count == 2;
            }));
            Assert.Equal(Korock2State.Connecting, fresh.State);

            // Time passes with the established client talking; the half-open entries expire and the resend gets in.
            for (int second = 0; second < 5 && fresh.State != Korock2State.Connected; second++)
            {
                clock.Advance(1001);
                established.Send([3], 0, 1, true);
                Loopback.PollUntil(() =>
                {
                    Pump();
                    return fresh.State == Korock2State.Connected;
                }, 300);
            }

            Assert.Equal(Korock2State.Connected, fresh.State);
            Assert.Equal(Korock2State.Connected, established.State);
            fresh.Send([4], 0, 1, true);
            Assert.True(Loopback.PollUntil(() =>
            {
                Pump();
                return atServer.Exists(d => d.Data[0] == 4);
            }));
            Assert.Equal(2, server.ConnectionCount);
        }
        finally
        {
            fresh.Close();
            established.Close();
            server.Close();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1300)]
    [InlineData(1600)]
    public void ServerFloodedWithDatagramsItDrops_StillLetsANewClientIn(int floodLength)
    {
        using var pair = new RealUdpPair();
        using var stop = new CancellationTokenSource();

        // About 2,000 datagrams a second: a server that took a dropped datagram for the end of its reading fell behind
        // at 60 a second and never answered the client.
        var flood = new Thread(() =>
        {
            using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            byte[] junk = new byte[floodLength];
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < 20; i++)
                {
                    raw.SendTo(junk, pair.Target);
                }

                Thread.Sleep(10);
            }
        });
        flood.Start();
        try
        {
            Assert.True(Loopback.PollUntil(() =>
            {
                pair.DrainServer();
                return pair.Server.Statistics.DroppedBySocket > 200;
            }, 10000));

            // Frames paced like the server's own (30 a second), so reading has to keep up with the flood.
            bool Frame(Func<bool> done)
            {
                pair.Pump();
                Thread.Sleep(33);
                return done();
            }

            pair.Client.Connect(IPAddress.Loopback, pair.Target.Port, "arena");
            Assert.True(Loopback.PollUntil(() => Frame(() => pair.Client.State == Korock2State.Connected), 15000));
            pair.Client.Send([5], 0, 1, true);
            Assert.True(Loopback.PollUntil(() => Frame(() => pair.AtServer.Exists(d => d.Data[0] == 5)), 15000));
            Assert.Single(pair.ServerEvents.Connects);
            Assert.True(pair.Server.Statistics.DroppedBySocket > 200, $"{pair.Server.Statistics.DroppedBySocket} datagrams dropped");
        }
        finally
        {
            stop.Cancel();
            flood.Join();
        }
    }

    [Fact]
    public void BurstOfTwoThousandDatagramsBetweenTwoFrames_ArrivesWhole()
    {
        using var pair = new RealUdpPair();

        // 2,000 datagrams of 1,000 bytes take about 4.5 MB of kernel buffer; a platform that allows less cannot hold them.
        if (pair.ServerSock.GrantedReceiveBuffer < AsyncSock.SocketBufferBytes)
        {
            return;
        }

        pair.Connect();
        byte[] payload = new byte[1000];
        const int burst = 2000;
        for (int i = 0; i < burst; i++)
        {
            BitWriter.WriteUInt16(payload, (ushort)i, 0);
            pair.Client.Send(payload, 0, payload.Length, false);
        }

        Assert.True(Loopback.PollUntil(() =>
        {
            pair.DrainServer();
            return pair.AtServer.Count == burst;
        }, 10000), $"{pair.AtServer.Count} of {burst} arrived");
    }

    [Fact]
    public void PeerThatAcknowledgesNothing_EndsTheConnectionOnceTheReliableQueuePassesItsBound()
    {
        var clock = new ManualMillisecondClock(1000);
        using var server = new SilentServer();
        var pool = new CoreBufferPool();
        var socket = new KorSock2(pool, new AsyncSock(pool, AddressFamily.InterNetwork), null, new KorSock2Settings { Clock = clock });
        var peer = new Korocket2ClientPeer(pool, socket);
        try
        {
            socket.Connect(IPAddress.Loopback, server.Port, "arena");
            Assert.True(Loopback.PollUntil(() =>
            {
                server.Poll();
                peer.Update();
                return socket.State == Korock2State.Connected;
            }));

            byte[] message = [42];
            for (int i = 0; i < KorSock2Settings.DefaultMaxUnacknowledged; i++)
            {
                peer.SendMessage(message, 0, 1, true);
            }

            clock.Advance(1001);
            peer.Update();
            Assert.True(peer.IsConnected); // at the bound: every datagram resent once, the connection kept
            Assert.True(Loopback.PollUntil(() =>
            {
                server.Poll();
                return server.CountOf(42) == 2 * KorSock2Settings.DefaultMaxUnacknowledged;
            }));

            peer.SendMessage(message, 0, 1, true);
            peer.Update();
            Assert.False(peer.IsConnected);
            Assert.False(peer.CanReconnect);
            Assert.Equal(KorSock2.ReliableQueueFullReason, peer.DisconnectReason);
            Assert.True(Loopback.PollUntil(() =>
            {
                server.Poll();
                return server.Commands(KorSock2Command.DropClient) == 3;
            }));

            clock.Advance(2000);
            peer.Update();
            Assert.Equal(Korock2State.NotConnected, socket.State);
            server.Poll();
            Assert.Equal(2 * KorSock2Settings.DefaultMaxUnacknowledged + 1, server.CountOf(42)); // nothing resent after the end
        }
        finally
        {
            peer.Close();
        }
    }

    public static TheoryData<string, int, bool> ForgedSenders => new()
    {
        { "copy of the client's last datagram", 0, false },
        { "older sequence number", -3, false },
        { "no sequence number", int.MinValue, false },
        { "next sequence number (the client moved)", 1, true },
    };

    [Theory]
    [MemberData(nameof(ForgedSenders))]
    public void DatagramFromAnotherPort_MovesTheConnectionOnlyWhenNewerThanTheLastAccepted(string forged, int seqStep, bool moves)
    {
        using var pair = new RealUdpPair();
        using var forger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        forger.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        forger.ReceiveTimeout = 5000;
        uint serverTag = pair.Connect();
        pair.Client.Send([1], 0, 1, false);
        Assert.True(Loopback.PollUntil(() =>
        {
            pair.Pump();
            return pair.AtServer.Count == 1;
        }), forged);
        SequenceState2 clientState = pair.Client.GetState(pair.Client.LocalTag)!;
        IPEndPoint clientEndPoint = pair.Server.GetState(serverTag)!.Source!;

        // The forger knows the tag (say it saw the traffic) and sends from a port of its own.
        var header = default(PacketHeader2);
        header.SetConnTag(clientState.RemoteTag);
        if (seqStep != int.MinValue)
        {
            header.SetSeqNum((ushort)(clientState.PeekNextSeqNum - 1 + seqStep));
        }

        byte[] datagram = new byte[32];
        int length = header.WriteTo(datagram, 0);
        datagram[length++] = 99;
        forger.SendTo(datagram.AsSpan(0, length), pair.Target);
        Loopback.WaitQueued(forger);
        pair.Pump();

        pair.Server.Send(serverTag, [7], 0, 1, false);
        if (moves)
        {
            Assert.True(forger.Receive(new byte[64]) > 0, forged);
            Assert.Equal(forger.LocalEndPoint, pair.Server.GetState(serverTag)!.Source);
            Assert.Equal(0, pair.Server.Statistics.RefusedMoves);
            Assert.Equal(99, pair.AtServer[^1].Data[0]);
            return;
        }

        Assert.True(Loopback.PollUntil(() =>
        {
            pair.Pump();
            return pair.AtClient.Exists(d => d.Data[0] == 7);
        }), forged);
        Assert.Equal(clientEndPoint, pair.Server.GetState(serverTag)!.Source);
        Assert.Equal(1, pair.Server.Statistics.RefusedMoves);
        Assert.DoesNotContain(pair.AtServer, d => d.Data[0] == 99);

        // The live client goes on as before.
        pair.Client.Send([3], 0, 1, false);
        Assert.True(Loopback.PollUntil(() =>
        {
            pair.Pump();
            return pair.AtServer.Exists(d => d.Data[0] == 3);
        }), forged);
    }

    private static void Drain(KorSock2 sock, BufferPoolBase pool, List<TransportPair.Delivery> into)
    {
        var packet = default(ReceivedSmartPacket2);
        while (sock.Receive(ref packet))
        {
            into.Add(new TransportPair.Delivery(packet.CTag, packet.Buffer.AsSpan(packet.Offset, packet.Length).ToArray(), packet.InOrder));
            pool.Put(packet.Buffer);
        }
    }
}
