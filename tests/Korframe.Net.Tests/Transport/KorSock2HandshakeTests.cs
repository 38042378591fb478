using System.Buffers.Binary;
using System.Net;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class KorSock2HandshakeTests
{
    [Fact]
    public void Handshake_ConnectsBothSides_ServerReportsAtFirstTaggedDatagram()
    {
        var pair = new TransportPair();
        pair.Client.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        Assert.Equal(Korock2State.Connecting, pair.Client.State);

        pair.Step();
        Assert.Equal(Korock2State.Connected, pair.Client.State);
        Assert.Single(pair.ClientEvents.Connects);
        Assert.Equal(TransportPair.Service, pair.ClientEvents.Connects[0].Resource);
        Assert.Equal(pair.Client.LocalTag, pair.ClientEvents.Connects[0].Tag);
        Assert.Equal(1, pair.Server.ConnectionCount);
        Assert.Empty(pair.ServerEvents.Connects);
        Assert.Equal([(pair.Client.LocalTag, TransportPair.Service)], pair.ServerEvents.Validations);

        pair.SendFromClient([1, 2, 3], reliable: false);
        pair.Step();
        var connect = Assert.Single(pair.ServerEvents.Connects);
        Assert.Equal(TransportPair.Service, connect.Resource);
        Assert.Equal(new IPEndPoint(TransportPair.ClientHost, pair.ClientSock.LocalEndPoint!.Port), connect.EndPoint);
        var delivery = Assert.Single(pair.ServerReceived);
        Assert.Equal(connect.Tag, delivery.Tag);
        Assert.Equal(new byte[] { 1, 2, 3 }, delivery.Data);
        Assert.Equal(Korock2State.NotConnected, pair.Server.State);
    }

    [Fact]
    public void LocalTags_HaveBit14Set_AndBits30And31Clear()
    {
        var pair = new TransportPair();
        for (int i = 0; i < 50; i++)
        {
            pair.Client.Reconnect("x");
            uint tag = pair.Client.LocalTag;
            Assert.NotEqual(0u, tag & (1u << 14));
            Assert.Equal(0u, tag & 0xC000_0000u);
        }
    }

    [Fact]
    public void RefusedService_ReportsReason_SetsDropped_AndLeavesNoConnection()
    {
        var pair = new TransportPair();
        pair.ServerEvents.AcceptOnly = "other";
        pair.ServerEvents.RefusalReason = "no such arena";
        pair.Client.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        uint tag = pair.Client.LocalTag;

        pair.Step();

        Assert.Equal([(tag, "no such arena")], pair.ClientEvents.Disconnects);
        Assert.True(pair.Client.IsDropped);
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);
        Assert.Equal(0, pair.Client.ConnectionCount);
        Assert.Equal(0, pair.Server.ConnectionCount);
        Assert.Empty(pair.ClientEvents.Connects);
    }

    [Fact]
    public void LostConnectAck_RepeatedRequestGetsSameTag_AndOneConnection()
    {
        var pair = new TransportPair();
        pair.Network.AddFault(new FaultRule { From = TransportPair.ServerHost, Drop = 1, Remaining = 1 });
        pair.Client.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);

        pair.Step();
        Assert.Equal(Korock2State.Connecting, pair.Client.State);
        Assert.Equal(1, pair.Server.ConnectionCount);

        Assert.True(pair.StepUntil(() => pair.Client.State == Korock2State.Connected, 1500));
        Assert.Equal(1, pair.Server.ConnectionCount);
        pair.SendFromClient([7], reliable: false);
        pair.Step();
        Assert.Single(pair.ServerEvents.Connects);
        Assert.Single(pair.ServerReceived);
    }

    [Fact]
    public void ConnectRequest_IsResentEverySecond_UntilInitialTimeout()
    {
        var pair = new TransportPair();
        var sent = new List<byte[]>();
        pair.Network.Observer = (from, to, data) =>
        {
            if (from.Address.Equals(TransportPair.ClientHost))
            {
                sent.Add(data.ToArray());
            }
        };
        pair.Network.AddFault(new FaultRule { From = TransportPair.ClientHost, Drop = 1 });
        pair.Client.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        Assert.Single(sent);

        for (int t = 10; t <= 40000; t += 10)
        {
            pair.Step();
        }

        Assert.Equal(Korock2State.Connecting, pair.Client.State);
        // one at Connect, then one each time more than 1000 ms have passed since the last send
        Assert.InRange(sent.Count, 39, 41);
        Assert.All(sent, bytes => Assert.Equal(sent[0], bytes));
        Assert.Empty(pair.ClientEvents.Disconnects);

        pair.Step();
        Assert.Equal([(pair.ClientEvents.Disconnects[0].Tag, "TIMEOUT")], pair.ClientEvents.Disconnects);
        Assert.Equal(Korock2State.NotConnected, pair.Client.State);
    }

    [Fact]
    public void SocketThatNeverListened_IgnoresRequests()
    {
        var pair = new TransportPair();
        var (other, otherEvents, otherPool) = pair.AddClient(IPAddress.Parse("10.0.0.9"), 99);
        var bystanderSock = pair.Network.CreateSocket(IPAddress.Parse("10.0.0.8"), otherPool);
        var bystander = new KorSock2(otherPool, bystanderSock, otherEvents, pair.Settings(5));
        bystanderSock.Connect(IPAddress.Parse("10.0.0.9"), 1);
        bystanderSock.Listen(TransportPair.Port);

        other.Connect(IPAddress.Parse("10.0.0.8"), TransportPair.Port, "svc");
        for (int i = 0; i < 5; i++)
        {
            pair.Clock.Advance(10);
            var packet = default(ReceivedSmartPacket2);
            Assert.False(bystander.Receive(ref packet));
            bystander.Tick();
        }

        Assert.Equal(0, bystander.ConnectionCount);
        Assert.Equal(1, bystander.Statistics.Unmatched);
    }

    [Fact]
    public void SameInitialTagFromSecondAddress_GetsDuplicate_AndClientStartsOverWithNewTag()
    {
        var pair = new TransportPair();
        uint firstServerTag = pair.ConnectBoth();
        uint clientTag = pair.Client.LocalTag;

        // A second client whose tag generator is seeded alike draws the same initial tag.
        var (twin, twinEvents, twinPool) = pair.AddClient(IPAddress.Parse("10.0.0.3"), tagSeed: 4);
        twin.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        Assert.Equal(clientTag, twin.LocalTag);
        var twinReceived = new List<TransportPair.Delivery>();

        pair.Clock.Advance(10);
        pair.Pump();
        TransportPair.Drain(twin, twinPool, twinReceived);
        Assert.Equal(Korock2State.Timewait, twin.State);
        Assert.NotEqual(clientTag, twin.LocalTag);

        for (int i = 0; i < 5; i++)
        {
            pair.Clock.Advance(10);
            pair.Pump();
            TransportPair.Drain(twin, twinPool, twinReceived);
            twin.Tick();
            pair.Server.Tick();
        }

        Assert.Single(twinEvents.Connects);
        Assert.Equal(2, pair.Server.ConnectionCount);
        Assert.NotNull(pair.Server.GetState(firstServerTag));
    }

    [Fact]
    public void UnreliableBeforeConnectAck_IsLost_ReliableArrivesAfterHandshake()
    {
        var pair = new TransportPair();
        pair.Client.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        pair.SendFromClient([1], reliable: false);
        pair.SendFromClient([2], reliable: true);

        Assert.True(pair.StepUntil(() => pair.ServerReceived.Count > 0, 3000));
        pair.Step();
        var delivery = Assert.Single(pair.ServerReceived);
        Assert.Equal(new byte[] { 2 }, delivery.Data);
    }

    [Fact]
    public void HandshakeFlood_IsCappedAtTheHalfOpenLimit_TheEstablishedClientGoesOn_AndANewOneGetsInOnceTheyExpire()
    {
        var pair = new TransportPair();
        uint clientTag = pair.ConnectBoth();
        int cap = KorSock2Settings.DefaultMaxHalfOpenConnections;
        byte[] template = ConnectRequests.Template(TransportPair.Service);
        var (late, lateEvents, latePool) = pair.AddClient(IPAddress.Parse("10.0.0.50"), 4242);
        var lateReceived = new List<TransportPair.Delivery>();
        void StepAll(int ms)
        {
            pair.Step(ms);
            TransportPair.Drain(late, latePool, lateReceived);
            late.Tick();
        }

        var forged = new Random(8);
        for (int i = 0; i < 3000; i++)
        {
            var from = new IPEndPoint(IPAddress.Parse($"10.8.{i / 250}.{i % 250 + 1}"), 5000 + i);
            pair.Network.Inject(from, pair.ServerEndPoint, ConnectRequests.WithInitTag(template, (uint)forged.Next(1, int.MaxValue)));
            if (i == 1500)
            {
                late.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
            }

            if (i % 100 == 0)
            {
                pair.SendFromClient([7], reliable: true);
                StepAll(10);
            }
        }

        StepAll(10);
        Assert.Equal(cap + 1, pair.Server.ConnectionCount);
        Assert.Equal(3000 - cap + 1, pair.Server.Statistics.RefusedHandshakes); // the late client's request among them
        Assert.Equal(Korock2State.Connecting, late.State);
        Assert.Equal(30, pair.ServerReceived.Count(d => d.Tag == clientTag && d.Data[0] == 7));

        // The half-open entries hear nothing and expire; the established client keeps talking, the new one resends.
        for (int elapsed = 0; elapsed < 4500 && late.State != Korock2State.Connected; elapsed += 100)
        {
            pair.SendFromClient([8], reliable: true);
            StepAll(100);
        }

        Assert.Equal(Korock2State.Connected, late.State);
        Assert.Equal(Korock2State.Connected, pair.Client.State);
        late.Send([9], 0, 1, reliable: true);
        StepAll(10);
        Assert.Contains(pair.ServerReceived, d => d.Tag != clientTag && d.Data[0] == 9);
        Assert.Equal(2, pair.Server.ConnectionCount);
    }

    [Fact]
    public void ConnectDatagram_HasExactLayout()
    {
        var pair = new TransportPair();
        byte[]? datagram = null;
        pair.Network.Observer = (from, to, data) => datagram ??= data.ToArray();

        pair.Client.Connect(TransportPair.ServerHost, TransportPair.Port, "abc");

        Assert.NotNull(datagram);
        Assert.Equal(504, datagram.Length);
        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(datagram));
        Assert.Equal(0x09, datagram[4]);
        Assert.Equal((byte)KorSock2Command.Connect, datagram[5]);
        Assert.Equal(pair.Client.LocalTag, BinaryPrimitives.ReadUInt32LittleEndian(datagram.AsSpan(6)));
        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(datagram.AsSpan(10)));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(datagram.AsSpan(14)));
        Assert.Equal(new byte[] { 3, (byte)'a', (byte)'b', (byte)'c' }, datagram[16..20]);
        Assert.All(datagram[20..496], b => Assert.Equal(0, b));
        var mac = new SipHash(KeyBytes());
        Assert.Equal((ulong)mac.Compute(datagram, 0, 496), BinaryPrimitives.ReadUInt64LittleEndian(datagram.AsSpan(496)));
    }

    [Fact]
    public void DifferentKeys_CannotConnect()
    {
        var clock = new ManualMillisecondClock(5);
        var network = new InMemoryNetwork(clock);
        var poolA = new CoreBufferPoolWrapper();
        var server = new KorSock2(poolA.Pool, network.CreateSocket(TransportPair.ServerHost, poolA.Pool), null,
            new KorSock2Settings(new byte[16]) { Clock = clock });
        server.Listen(TransportPair.Port, null);
        var client = new KorSock2(poolA.Pool, network.CreateSocket(TransportPair.ClientHost, poolA.Pool), null,
            new KorSock2Settings() { Clock = clock });
        client.Connect(TransportPair.ServerHost, TransportPair.Port, "x");

        var packet = default(ReceivedSmartPacket2);
        Assert.False(server.Receive(ref packet));
        Assert.Equal(0, server.ConnectionCount);
        Assert.Equal(1, server.Statistics.Unauthenticated);
    }

    internal static byte[] KeyBytes() => "KorSock2/key/v1!"u8.ToArray();

    private sealed class CoreBufferPoolWrapper
    {
        public Korframe.Net.Pools.CoreBufferPool Pool { get; } = new();
    }
}
