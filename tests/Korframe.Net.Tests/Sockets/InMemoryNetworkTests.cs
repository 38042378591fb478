using System.Net;
using Korframe.Net.Sockets;
using Korframe.Net.Tests.Pools;

namespace Korframe.Net.Tests.Sockets;

public sealed class InMemoryNetworkTests
{
    private static readonly IPAddress A = IPAddress.Parse("10.1.0.1");
    private static readonly IPAddress B = IPAddress.Parse("10.1.0.2");

    [Fact]
    public void Datagrams_ArriveWhenDue_InSendOrder_AndOnlyOnceTheClockReachesThem()
    {
        var clock = new ManualMillisecondClock();
        var network = new InMemoryNetwork(clock);
        var pool = new CountingBufferPool();
        var server = network.CreateSocket(A, pool);
        server.Listen(9);
        var client = network.CreateSocket(B, pool);
        client.Connect(A, 9);
        network.AddFault(new FaultRule { Delay = 50, Match = (f, t, d) => d[0] == 1 });

        client.Send([1], 0, 1, false);
        client.Send([2], 0, 1, false);
        var packet = default(ReceivedPacket);
        Assert.True(server.Receive(ref packet));
        Assert.Equal(2, packet.Buffer[0]);
        Assert.Equal(client.LocalEndPoint, packet.EndPoint);
        pool.Put(packet.Buffer);
        Assert.False(server.Receive(ref packet));

        clock.Advance(50);
        Assert.True(server.Receive(ref packet));
        Assert.Equal(1, packet.Buffer[0]);
        pool.Put(packet.Buffer);
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public void FaultRates_AreRepeatableForASeed_AndLimitedRulesRunOut()
    {
        static (long, long, long) Run(int seed)
        {
            var clock = new ManualMillisecondClock();
            var network = new InMemoryNetwork(clock, seed);
            var pool = new CountingBufferPool();
            network.CreateSocket(A, pool).Listen(9);
            var client = network.CreateSocket(B, pool);
            client.Connect(A, 9);
            network.AddFault(new FaultRule { Drop = 0.3, Duplicate = 0.2, Reorder = 0.1 });
            for (int i = 0; i < 1000; i++)
            {
                client.Send([1], 0, 1, false);
            }

            return (network.Dropped, network.Duplicated, network.Reordered);
        }

        var first = Run(4);
        Assert.Equal(first, Run(4));
        Assert.InRange(first.Item1, 200, 400);
        Assert.InRange(first.Item2, 100, 200);

        var clock = new ManualMillisecondClock();
        var network = new InMemoryNetwork(clock);
        var pool = new CountingBufferPool();
        network.CreateSocket(A, pool).Listen(9);
        var sender = network.CreateSocket(B, pool);
        sender.Connect(A, 9);
        var rule = new FaultRule { Drop = 1, Remaining = 2 };
        network.AddFault(rule);
        for (int i = 0; i < 5; i++)
        {
            sender.Send([1], 0, 1, false);
        }

        Assert.Equal(2, network.Dropped);
        Assert.Equal(0, rule.Remaining);
    }

    [Theory]
    [InlineData(1200, true)]
    [InlineData(1201, false)]
    [InlineData(1600, false)]
    [InlineData(0, false)]
    public void ReceivedLength_MustBe1To1200(int length, bool delivered)
    {
        var clock = new ManualMillisecondClock();
        var network = new InMemoryNetwork(clock);
        var pool = new CountingBufferPool();
        var server = network.CreateSocket(A, pool);
        server.Listen(9);
        network.Inject(new IPEndPoint(B, 5), new IPEndPoint(A, 9), new byte[length]);

        var packet = default(ReceivedPacket);
        Assert.Equal(delivered, server.Receive(ref packet));
        if (delivered)
        {
            Assert.Equal(length, packet.Length);
            pool.Put(packet.Buffer);
        }

        Assert.Equal(0, pool.Outstanding);
    }
}
