using System.Buffers.Binary;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class KorSock2DeliveryTests
{
    [Theory]
    [InlineData(1160, 0, new[] { 1160 })]
    [InlineData(1161, 0, new[] { 1160, 1 })]
    [InlineData(2320, 10, new[] { 1140, 1160, 20 })]
    [InlineData(5120, 0, new[] { 1160, 1160, 1160, 1160, 480 })]
    [InlineData(1150, 10, new[] { 1140, 10 })]
    [InlineData(1140, 10, new[] { 1140 })]
    public void Payload_IsCutIntoFragmentsThatLeaveRoomForQueuedAcks(int length, int queuedAcks, int[] fragments)
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        for (int i = 0; i < queuedAcks; i++)
        {
            pair.SendFromClient([(byte)i], reliable: true);
        }

        pair.Pump();
        Assert.Equal(queuedAcks, pair.Server.GetState(serverTag)!.QueuedAcks);
        var seen = new List<int>();
        pair.Network.Observer = (from, to, data) =>
        {
            var header = default(PacketHeader2);
            Assert.True(header.Init(data.ToArray(), 0, data.Length));
            seen.Add(data.Length - header.DataOffset);
            Assert.True(data.Length < 1200);
        };

        byte[] payload = Pattern(length, 3);
        pair.SendFromServer(serverTag, payload, reliable: true);

        Assert.Equal(fragments, seen);
        Assert.Equal(fragments.Length, pair.Server.FragmentCount(length, queuedAcks));
        pair.ClientReceived.Clear();
        pair.Pump();
        Assert.Equal(payload, Assert.Single(pair.ClientReceived).Data);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(300, 1)]
    [InlineData(2000, 2)]
    [InlineData(5120, 1)]
    [InlineData(5120, 3000)]
    public void FragmentCount_NeverPassesTheCap_ForTheLargestMessage(int length, int queuedAcks)
    {
        var pair = new TransportPair();
        Assert.InRange(pair.Server.FragmentCount(Math.Max(1, length), queuedAcks), 1, pair.Server.MaxFragmentCount);
        Assert.Equal(8, pair.Server.MaxFragmentCount);
    }

    [Fact]
    public void Send_OfMoreThanTheLargestMessage_FailsAndSendsNothing()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        long sent = pair.Network.Sent;
        Assert.Throws<ArgumentOutOfRangeException>(() => pair.SendFromServer(serverTag, new byte[5121], reliable: true));
        Assert.Throws<KeyNotFoundException>(() => pair.SendFromServer(serverTag ^ 0x10, [1], reliable: true));
        Assert.Equal(sent, pair.Network.Sent);
    }

    [Fact]
    public void FragmentsArrivingOutOfOrder_AreJoinedInOrder_RepeatedFragmentDropped()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        pair.Network.AddFault(new FaultRule { From = TransportPair.ServerHost, Drop = 1 });
        List<byte[]> captured = CaptureFromServer(pair);
        byte[] payload = Pattern(3000, 7);
        pair.SendFromServer(serverTag, payload, reliable: false);
        Assert.Equal(3, captured.Count);
        pair.Network.ClearFaults();

        var to = pair.ClientSock.LocalEndPoint!;
        foreach (int fragment in new[] { 2, 0, 0, 1 })
        {
            pair.Network.Inject(pair.ServerEndPoint, to, captured[fragment]);
        }

        pair.Pump();
        Assert.Equal(payload, Assert.Single(pair.ClientReceived).Data);
        Assert.True(Assert.Single(pair.ClientReceived).InOrder);
        Assert.Equal(1, pair.Client.Statistics.Duplicates);
    }

    [Fact]
    public void MessageMissingAFragment_IsDiscarded2000MsAfterItsLastFragment()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        int index = 0;
        pair.Network.AddFault(new FaultRule
        {
            From = TransportPair.ServerHost,
            Drop = 1,
            Match = (from, to, data) => index++ == 2,
        });
        pair.SendFromServer(serverTag, Pattern(3000, 1), reliable: false);
        pair.Pump();
        var state = pair.Client.GetState(pair.Client.LocalTag)!;
        Assert.Equal(1, state.IncompleteMessages);
        int lastFragment = pair.Clock.Milliseconds;

        // Keep the connection alive without touching the message.
        while (pair.Clock.Milliseconds - lastFragment < 2000)
        {
            pair.Step(100);
            pair.SendFromServer(serverTag, [1], reliable: false);
            Assert.Equal(1, state.IncompleteMessages);
        }

        pair.Step(1);
        Assert.Equal(0, state.IncompleteMessages);
        Assert.Equal(1, pair.Client.Statistics.ExpiredMessages);
        Assert.DoesNotContain(pair.ClientReceived, d => d.Data.Length == 3000);
    }

    [Fact]
    public void ReliableFragmentedMessage_WithALostFragment_ArrivesAfterResend()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        int index = 0;
        pair.Network.AddFault(new FaultRule { From = TransportPair.ServerHost, Drop = 1, Match = (f, t, d) => index++ == 1 });
        byte[] payload = Pattern(4000, 9);
        pair.SendFromServer(serverTag, payload, reliable: true);

        Assert.True(pair.StepUntil(() => pair.ClientReceived.Count == 1, 1500));
        Assert.Equal(payload, pair.ClientReceived[0].Data);
        Assert.True(pair.StepUntil(() => pair.Server.GetState(serverTag)!.NotAckedCount == 0, 3000));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ReliableMessages_UnderLossDuplicationAndReordering_ArriveExactlyOnce_BothWays(int seed)
    {
        var pair = new TransportPair(seed);
        uint serverTag = pair.ConnectBoth();
        pair.Network.AddFault(new FaultRule { Drop = 0.3, Duplicate = 0.2, Reorder = 0.3, ReorderWindow = 60, Delay = 5, Jitter = 20 });
        const int Count = 80;

        // A pace at which resends reach the peer while their numbers are still inside its 32-number duplicate window.
        for (int i = 0; i < Count; i++)
        {
            int length = i % 7 == 0 ? 2500 + i : 20 + i;
            pair.SendFromClient(Message(i, length), reliable: true);
            pair.SendFromServer(serverTag, Message(i, length), reliable: true);
            for (int t = 0; t < 250; t += 10)
            {
                pair.Step();
            }
        }

        Assert.True(pair.StepUntil(
            () => pair.Server.GetState(serverTag)!.NotAckedCount == 0 && pair.Client.GetState(pair.Client.LocalTag)!.NotAckedCount == 0,
            30000));
        pair.StepUntil(() => false, 1500);

        AssertExactlyOnce(pair.ServerReceived, Count);
        AssertExactlyOnce(pair.ClientReceived, Count);
        Assert.True(pair.Network.Dropped > 0 && pair.Network.Duplicated > 0 && pair.Network.Reordered > 0);

        pair.Network.ClearFaults();
        pair.Client.Close();
        pair.Server.Close();
        Assert.Equal(0, pair.ClientPool.Outstanding);
        Assert.Equal(0, pair.ServerPool.Outstanding);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ReliableFragmentedMessages_Under30PercentLoss_AllArrive_OnceTheSenderIsToldTheyHave(int seed)
    {
        var pair = new TransportPair(seed);
        uint serverTag = pair.ConnectBoth();
        pair.Network.AddFault(new FaultRule { Drop = 0.3 });
        const int Count = 300;

        // All at once: far more incomplete messages than a connection reassembles at a time.
        for (int i = 0; i < Count; i++)
        {
            pair.SendFromServer(serverTag, Message(i, 2400 + i), reliable: true);
        }

        var state = pair.Server.GetState(serverTag)!;
        Assert.True(pair.StepUntil(() => state.NotAckedCount == 0, 120000), $"{state.NotAckedCount} datagrams never acknowledged");

        var seen = new HashSet<int>();
        foreach (var delivery in pair.ClientReceived)
        {
            int id = delivery.Data[0] | (delivery.Data[1] << 8);
            Assert.Equal(Message(id, 2400 + id), delivery.Data);
            seen.Add(id);
        }

        Assert.Equal(Count, seen.Count);
        Assert.True(pair.Client.Statistics.RefusedFragments > 0, "the cap on incomplete messages was never reached");
        var clientState = pair.Client.GetState(pair.Client.LocalTag)!;
        Assert.InRange(clientState.IncompleteMessages, 0, KorSock2Settings.DefaultMaxIncompleteMessages);
    }

    [Fact]
    public void ALateCopyOfAFragment_ExpiresAndIsNeverJoinedIntoTheMessageThatReusesItsFragmentId()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        List<byte[]> captured = CaptureFromServer(pair);
        byte[] old = Pattern(1200, 1);
        pair.SendFromServer(serverTag, old, reliable: true);
        pair.Network.Observer = null;
        Assert.Equal(2, captured.Count);
        Assert.True(pair.StepUntil(() => pair.ClientReceived.Count == 1 && pair.Server.GetState(serverTag)!.NotAckedCount == 0, 500));

        // Enough later traffic that the client's duplicate ring forgets the old fragments, then a late copy of the last one.
        for (int i = 0; i < 40; i++)
        {
            pair.SendFromServer(serverTag, [(byte)i], reliable: false);
        }

        pair.Pump();
        pair.Network.Inject(pair.ServerEndPoint, pair.ClientSock.LocalEndPoint!, captured[1]);
        pair.Pump();
        var clientState = pair.Client.GetState(pair.Client.LocalTag)!;
        Assert.Equal(1, clientState.IncompleteMessages);
        Assert.Equal(0, clientState.QueuedAcks); // never acknowledged: its message is not whole

        for (int elapsed = 0; elapsed <= 2100; elapsed += 100)
        {
            pair.Step(100);
            pair.SendFromServer(serverTag, [1], reliable: false);
            pair.SendFromClient([1], reliable: false);
        }

        Assert.Equal(0, clientState.IncompleteMessages);
        Assert.Equal(1, pair.Client.Statistics.ExpiredMessages);

        // The 16-bit fragment id comes round to the old message's.
        var serverState = pair.Server.GetState(serverTag)!;
        for (int i = 0; i < 65535; i++)
        {
            serverState.NextFragId();
        }

        pair.ClientReceived.Clear();
        byte[] fresh = Pattern(1200, 77);
        pair.SendFromServer(serverTag, fresh, reliable: true);
        pair.Pump();
        Assert.Equal(fresh, Assert.Single(pair.ClientReceived, d => d.Data.Length > 1).Data);
    }

    [Fact]
    public void AtTheCapOfReliableIncompleteMessages_ANewOneIsRefusedUnacknowledged_AndArrivesOnResend()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        int cap = KorSock2Settings.DefaultMaxIncompleteMessages;

        // The last fragment of each of the first messages is lost, so each stays incomplete until the resends.
        int index = 0;
        pair.Network.AddFault(new FaultRule
        {
            From = TransportPair.ServerHost,
            Drop = 1,
            Match = (f, t, d) => index++ % 2 == 1 && index <= 2 * cap,
        });
        for (int i = 0; i <= cap; i++)
        {
            pair.SendFromServer(serverTag, Message(i, 1200 + i), reliable: true);
        }

        pair.Pump();
        var clientState = pair.Client.GetState(pair.Client.LocalTag)!;
        Assert.Equal(cap, clientState.IncompleteMessages);
        Assert.Equal(2, pair.Client.Statistics.RefusedFragments); // both fragments of the one message too many
        Assert.Equal(0, pair.Client.Statistics.EvictedMessages);
        Assert.Empty(pair.ClientReceived);
        Assert.Equal(0, clientState.QueuedAcks);

        pair.Network.ClearFaults();
        var state = pair.Server.GetState(serverTag)!;
        Assert.True(pair.StepUntil(() => state.NotAckedCount == 0, 5000));
        var ids = pair.ClientReceived.Select(d => d.Data[0] | (d.Data[1] << 8)).OrderBy(id => id);
        Assert.Equal(Enumerable.Range(0, cap + 1), ids);
    }

    [Fact]
    public void SequenceNumbers_WrapAt65535_AndDeliveryGoesOnInOrder()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        var state = pair.Server.GetState(serverTag)!;
        byte[] small = [5];
        while (state.PeekNextSeqNum != 65533)
        {
            pair.SendFromServer(serverTag, small, reliable: false);
            if (state.PeekNextSeqNum % 512 == 0)
            {
                pair.Pump();
            }
        }

        pair.Pump();
        pair.ClientReceived.Clear();
        var seqs = new List<ushort>();
        pair.Network.Observer = (f, t, d) => seqs.Add(BinaryPrimitives.ReadUInt16LittleEndian(d[5..]));
        for (int i = 0; i < 6; i++)
        {
            pair.SendFromServer(serverTag, Message(i, 8), reliable: true);
            pair.Pump();
        }

        Assert.Equal(new ushort[] { 65533, 65534, 65535, 0, 1, 2 }, seqs);
        Assert.Equal(6, pair.ClientReceived.Count);
        Assert.All(pair.ClientReceived, d => Assert.True(d.InOrder));
        Assert.True(pair.StepUntil(() => state.NotAckedCount == 0, 100));
    }

    [Fact]
    public void UnreliableDuplicates_AreDeliveredOnce_AndLateDatagramsAreNotInOrder()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        pair.Step();
        var captured = new List<byte[]>();
        pair.Network.AddFault(new FaultRule { From = TransportPair.ServerHost, Drop = 1 });
        pair.Network.Observer = (f, t, d) => captured.Add(d.ToArray());
        for (int i = 0; i < 3; i++)
        {
            pair.SendFromServer(serverTag, Message(i, 8), reliable: false);
        }

        pair.Network.ClearFaults();
        var to = pair.ClientSock.LocalEndPoint!;
        foreach (int i in new[] { 2, 0, 2, 1 })
        {
            pair.Network.Inject(pair.ServerEndPoint, to, captured[i]);
        }

        pair.Pump();
        Assert.Equal(new[] { 2, 0, 1 }, pair.ClientReceived.Select(d => (int)d.Data[0]));
        Assert.Equal(new[] { true, false, true }, pair.ClientReceived.Select(d => d.InOrder));
    }

    [Fact]
    public void SteadyReliableTraffic_OverTheInMemoryPair_AllocatesNothing()
    {
        var pair = new TransportPair();
        uint serverTag = pair.ConnectBoth();
        byte[] message = Pattern(1000, 1);
        byte[] big = Pattern(5000, 2);
        var packet = default(ReceivedSmartPacket2);
        void Round()
        {
            pair.Clock.Advance(10);
            pair.Client.Send(message, 0, message.Length, true);
            pair.Client.Send(big, 0, big.Length, true);
            pair.Server.Send(serverTag, message, 0, message.Length, false);
            while (pair.Server.Receive(ref packet))
            {
                pair.ServerPool.Put(packet.Buffer);
            }

            while (pair.Client.Receive(ref packet))
            {
                pair.ClientPool.Put(packet.Buffer);
            }

            pair.Server.Tick();
            pair.Client.Tick();
        }

        for (int i = 0; i < 200; i++)
        {
            Round();
        }

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 1000; i++)
        {
            Round();
        }

        Assert.Equal(0, allocations.Allocated);
    }

    internal static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = (byte)(i * 31 + seed);
        }

        return bytes;
    }

    // Copies every datagram the server hands to the network from now on.
    private static List<byte[]> CaptureFromServer(TransportPair pair)
    {
        var captured = new List<byte[]>();
        pair.Network.Observer = (from, to, data) =>
        {
            if (from.Address.Equals(TransportPair.ServerHost))
            {
                captured.Add(data.ToArray());
            }
        };
        return captured;
    }

    private static byte[] Message(int id, int length)
    {
        byte[] bytes = Pattern(length, id);
        bytes[0] = (byte)id;
        bytes[1] = (byte)(id >> 8);
        return bytes;
    }

    private static void AssertExactlyOnce(List<TransportPair.Delivery> received, int count)
    {
        var ids = received.Select(d => d.Data[0] | (d.Data[1] << 8)).OrderBy(id => id).ToArray();
        Assert.Equal(Enumerable.Range(0, count), ids);
        foreach (var delivery in received)
        {
            int id = delivery.Data[0] | (delivery.Data[1] << 8);
            int length = id % 7 == 0 ? 2500 + id : 20 + id;
            Assert.Equal(Message(id, length), delivery.Data);
        }
    }
}
