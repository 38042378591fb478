using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class KorSock2FuzzTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void RandomAndMutatedDatagrams_LeaveTheListeningSocketServing_WithBoundedMemory(int seed)
    {
        var pair = new TransportPair(seed);
        uint serverTag = pair.ConnectBoth();
        uint clientTag = pair.Client.LocalTag;
        var corpus = new List<byte[]>();
        pair.Network.Observer = (from, to, data) =>
        {
            if (corpus.Count < 400)
            {
                corpus.Add(data.ToArray());
            }
        };
        for (int i = 0; i < 40; i++)
        {
            pair.SendFromClient(KorSock2DeliveryTests.Pattern(i % 5 == 0 ? 3000 : 40 + i, i), reliable: i % 2 == 0);
            pair.SendFromServer(serverTag, KorSock2DeliveryTests.Pattern(60 + i, i), reliable: i % 3 == 0);
            pair.Step();
        }

        pair.Network.Observer = null;
        var random = new Random(seed);
        var serverEnd = pair.ServerEndPoint;
        var clientEnd = pair.ClientSock.LocalEndPoint!;
        byte[] scratch = new byte[1300];
        for (int i = 0; i < 30000; i++)
        {
            int length;
            int kind = random.Next(5);
            if (kind == 0)
            {
                length = random.Next(0, 1300);
                random.NextBytes(scratch.AsSpan(0, length));
            }
            else if (kind == 1)
            {
                length = random.Next(5, 1200);
                random.NextBytes(scratch.AsSpan(0, length));
                BinaryPrimitives.WriteUInt32LittleEndian(scratch, random.Next(2) == 0 ? serverTag : 0);
            }
            else
            {
                byte[] original = corpus[random.Next(corpus.Count)];
                length = original.Length;
                original.CopyTo(scratch, 0);
                if (kind >= 3)
                {
                    for (int flips = random.Next(1, 4); flips > 0; flips--)
                    {
                        scratch[random.Next(length)] = (byte)random.Next(256);
                    }
                }

                if (kind == 4)
                {
                    length = Math.Clamp(length + random.Next(-12, 12), 0, 1300);
                }

                BinaryPrimitives.WriteUInt32LittleEndian(scratch, serverTag);
            }

            var from = random.Next(8) == 0 ? new IPEndPoint(IPAddress.Parse("10.9.0." + random.Next(1, 250)), 4000) : clientEnd;
            pair.Network.Inject(from, serverEnd, scratch.AsSpan(0, length));
            if (i % 64 == 0)
            {
                // Receive and Tick must swallow whatever the datagrams contain.
                pair.Step(random.Next(1, 30));
                AssertBounded(pair);
            }
        }

        pair.Step();
        AssertBounded(pair);
        var stats = pair.Server.Statistics;
        Assert.True(stats.Malformed > 0 && stats.Unauthenticated > 0 && stats.Unmatched > 0);
        Assert.Equal(0, stats.HandlerFaults);

        // Still serving: the genuine client (if the fuzz did not end it) and a fresh one both get through.
        var (fresh, freshEvents, freshPool) = pair.AddClient(IPAddress.Parse("10.0.0.77"), 1234);
        fresh.Connect(TransportPair.ServerHost, TransportPair.Port, TransportPair.Service);
        var freshReceived = new List<TransportPair.Delivery>();
        for (int i = 0; i < 5 && freshEvents.Connects.Count == 0; i++)
        {
            pair.Step();
            TransportPair.Drain(fresh, freshPool, freshReceived);
            fresh.Tick();
        }

        Assert.Single(freshEvents.Connects);
        pair.ServerReceived.Clear();
        fresh.Send([42, 42], 0, 2, reliable: true);
        Assert.True(pair.StepUntil(() => pair.ServerReceived.Exists(d => d.Data.Length == 2 && d.Data[0] == 42), 3000));

        fresh.Close();
        pair.Client.Close();
        pair.Server.Close();
        Assert.Equal(0, pair.ServerPool.Outstanding);
        Assert.True(clientTag != 0);
    }

    [Fact]
    public void ForgedFragments_AreCappedPerMessageAndPerConnection()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        var clientEnd = pair.ClientSock.LocalEndPoint!;
        ushort seq = 40000;
        byte[] Fragment(ushort fragId, ushort num, ushort count, bool reliable)
        {
            var header = default(PacketHeader2);
            header.SetConnTag(serverTag);
            header.SetSeqNum(seq++);
            if (reliable)
            {
                header.SetNeedAck();
            }

            header.SetFrag(fragId, num, count);
            byte[] buffer = new byte[header.GetHeaderLength() + 10];
            int end = header.WriteTo(buffer, 0) + 10;
            return buffer[..end];
        }

        pair.Network.Inject(clientEnd, pair.ServerEndPoint, Fragment(1, 0, 9, false));
        pair.Network.Inject(clientEnd, pair.ServerEndPoint, Fragment(2, 0, 3, false));
        pair.Network.Inject(clientEnd, pair.ServerEndPoint, Fragment(2, 1, 4, false));
        pair.Network.Inject(clientEnd, pair.ServerEndPoint, Fragment(2, 2, 3, true));
        pair.Pump();
        var state = pair.Server.GetState(serverTag)!;
        Assert.Equal(1, state.IncompleteMessages);
        // too many fragments, a count that disagrees, a reliability that disagrees
        Assert.Equal(3, pair.Server.Statistics.RejectedFragments);

        for (ushort id = 100; id < 200; id++)
        {
            pair.Network.Inject(clientEnd, pair.ServerEndPoint, Fragment(id, 0, 2, id % 2 == 0));
            pair.Clock.Advance(1);
            pair.Pump();
        }

        Assert.Equal(KorSock2Settings.DefaultMaxIncompleteMessages, state.IncompleteMessages);
        Assert.Equal(101 - KorSock2Settings.DefaultMaxIncompleteMessages, pair.Server.Statistics.EvictedMessages);
    }

    [Fact]
    public void GarbageOverRealUdp_LeavesTheListeningSocketServing()
    {
        var pool = new CoreBufferPool();
        var events = new RecordingCallbacks();
        var server = new KorSock2(pool, new AsyncSock(pool, AddressFamily.InterNetwork), events);
        server.Listen(0, events);
        var target = new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint!.Port);
        var random = new Random(3);
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        byte[] garbage = new byte[1400];
        var packet = default(ReceivedSmartPacket2);
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                int length = random.Next(0, garbage.Length);
                random.NextBytes(garbage.AsSpan(0, length));
                if (i % 3 == 0 && length > 5)
                {
                    garbage[4] = (byte)(random.Next(32) | PacketFlags.Control);
                    BinaryPrimitives.WriteUInt32LittleEndian(garbage, 0);
                }

                raw.SendTo(garbage.AsSpan(0, length), SocketFlags.None, target);
                if (i % 50 == 0)
                {
                    while (server.Receive(ref packet))
                    {
                        pool.Put(packet.Buffer);
                    }

                    server.Tick();
                }
            }

            Sockets.Loopback.PollUntil(() =>
            {
                bool any = false;
                while (server.Receive(ref packet))
                {
                    pool.Put(packet.Buffer);
                    any = true;
                }

                return !any && server.Statistics.Malformed + server.Statistics.Unauthenticated + server.Statistics.Unmatched > 0;
            }, 2000);
            Assert.Equal(0, server.ConnectionCount);

            var clientEvents = new RecordingCallbacks();
            var client = new KorSock2(pool, new AsyncSock(pool, AddressFamily.InterNetwork), clientEvents);
            client.Connect(IPAddress.Loopback, target.Port, "arena");
            Assert.True(Sockets.Loopback.PollUntil(() =>
            {
                while (server.Receive(ref packet))
                {
                    pool.Put(packet.Buffer);
                }

                while (client.Receive(ref packet))
                {
                    pool.Put(packet.Buffer);
                }

                server.Tick();
                client.Tick();
                return client.State == Korock2State.Connected;
            }));
            client.Close();
        }
        finally
        {
            server.Close();
        }
    }

    private static void AssertBounded(TransportPair pair)
    {
        Assert.InRange(pair.Server.ConnectionCount, 0, 2);
        foreach (uint tag in new[] { pair.ServerEvents.Connects[0].Tag })
        {
            var state = pair.Server.GetState(tag);
            if (state is not null)
            {
                Assert.InRange(state.IncompleteMessages, 0, KorSock2Settings.DefaultMaxIncompleteMessages);
                Assert.InRange(state.NotAckedCount, 0, 200);
            }
        }

        Assert.InRange(pair.ServerPool.Outstanding, 0, 64 * 8 + 300);
    }
}
