using Korframe.Net.Pools;
using Korframe.Net.Tests.Pools;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class SequenceState2Tests
{
    private readonly CountingBufferPool _pool = new();
    private readonly SequenceState2 _state = new();

    public SequenceState2Tests() => _state.Init(_pool, new Pool<FragmentedPacket>());

    [Fact]
    public void SequenceNumbers_StartAt0_AndWrapAfter65535()
    {
        Assert.Equal(0, _state.NextSeqNum());
        for (int i = 1; i < 65535; i++)
        {
            _state.NextSeqNum();
        }

        Assert.Equal(65535, _state.NextSeqNum());
        Assert.Equal(0, _state.NextSeqNum());
    }

    [Fact]
    public void With300QueuedAcks_OneHeaderTakes255_AndTheNextTheRest()
    {
        for (int i = 0; i < 300; i++)
        {
            _state.EnqueueAck((ushort)i);
        }

        Assert.Equal(510, _state.AckLoad);
        Assert.Equal(600, _state.FullAckLoad);
        var first = default(PacketHeader2);
        _state.AddAcks(ref first);
        var second = default(PacketHeader2);
        _state.AddAcks(ref second);

        Assert.Equal(Enumerable.Range(0, 255).Select(i => (ushort)i), first.Acks!);
        Assert.Equal(Enumerable.Range(255, 45).Select(i => (ushort)i), second.Acks!);
        Assert.Equal(0, _state.QueuedAcks);
    }

    [Fact]
    public void Ack_SharedByTwoPendingPackets_RemovesOnlyTheFirst()
    {
        byte[] a = _pool.Get(16);
        byte[] b = _pool.Get(16);
        _state.AddNotAcked(new NotAckedPacket { Buffer = a, Length = 7, SeqNum = 4 });
        _state.AddNotAcked(new NotAckedPacket { Buffer = b, Length = 7, SeqNum = 4 });

        _state.ReceiveAck([4, 9]);

        Assert.Equal(1, _state.NotAckedCount);
        Assert.Equal(1, _pool.Outstanding);
        _state.Strip();
        Assert.Equal(0, _pool.Outstanding);
    }

    [Fact]
    public void InOrder_FollowsTheLastAcceptedNumber_InSerialOrder()
    {
        Assert.True(_state.IsInOrder(5));
        _state.RegisterIncoming(5);
        Assert.False(_state.IsInOrder(3));
        _state.RegisterIncoming(3);
        Assert.True(_state.IsInOrder(4));
        _state.RegisterIncoming(65535);
        Assert.True(_state.IsInOrder(0));
        Assert.True(_state.IsInOrder(32766));
        Assert.False(_state.IsInOrder(32767));
        Assert.False(_state.IsInOrder(65535));
    }

    [Fact]
    public void The33rdNumber_PushesTheFirstOutOfTheDuplicateRing()
    {
        for (ushort i = 100; i < 132; i++)
        {
            _state.RegisterIncoming(i);
        }

        Assert.True(_state.IsDuplicate(100));
        _state.RegisterIncoming(132);
        Assert.False(_state.IsDuplicate(100));
        Assert.True(_state.IsDuplicate(101));
        Assert.True(_state.IsDuplicate(132));
    }

    [Fact]
    public void Strip_EmptiesEverything_SoAPooledStateStartsFresh()
    {
        _state.EnqueueAck(1);
        _state.RegisterIncoming(7);
        _state.NextSeqNum();
        _state.ConnectionResource = "x";
        _state.RemoteTag = 5;
        Assert.True(_state.CheckConnected());
        Assert.False(_state.CheckConnected());

        _state.Strip();

        Assert.Equal(0, _state.QueuedAcks);
        Assert.False(_state.IsDuplicate(7));
        Assert.True(_state.IsInOrder(0));
        Assert.Equal(0, _state.NextSeqNum());
        Assert.Null(_state.ConnectionResource);
        Assert.True(_state.CheckConnected());
    }

    [Fact]
    public void ConnectionComplete_OnlyActsInTheConnectionPhase()
    {
        byte[] request = _pool.Get(504);
        _state.ConnectStart(new NotAckedPacket { Buffer = request, Length = 504 });
        Assert.True(_state.ConnectionPhase);

        _state.ConnectionComplete(77);
        _state.ConnectionComplete(88);

        Assert.False(_state.ConnectionPhase);
        Assert.Equal(77u, _state.RemoteTag);
        Assert.Equal(0, _pool.Outstanding);
    }
}
