using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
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
