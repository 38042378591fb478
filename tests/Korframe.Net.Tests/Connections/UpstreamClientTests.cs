using Korframe.Net.Tests.Loop;
using Korframe.Net.Tests.Peers;

namespace Korframe.Net.Tests.Connections;

public class UpstreamClientTests
{
    private readonly ScriptedClientPeer _peer = new();
    private readonly UpstreamClient _client = new(ConnectionEvent.ConnectionInitiated);
    private readonly FakeSerializer _serializer = new();
    private readonly SnapshotHistory _history = new(new FakeSnapshotFactory(), 64);
    private readonly TimeController _clock = new();
    private TimeData _td = new(0f, 50f);

    public UpstreamClientTests()
    {
        var start = new TimeData(0f, 0f);
        _clock.SetTickrate(ref start, 30);
        _clock.UpdateTime(ref _td);
        _client.ReplaceSocket(_peer, ConnectionEvent.ConnectionAccepted);
    }

    [Fact]
    public void Status_FollowsPeerAndJoin()
    {
        var bare = new UpstreamClient(ConnectionEvent.ConnectionInitiated);
        Assert.Equal(ClientStatus.Inactive, bare.ReceiveClientPackets(ref _td, 0));
        Assert.Equal(ClientStatus.Inactive, _client.ReceiveClientPackets(ref _td, 0));
        Join();
        Assert.Equal(ClientStatus.Active, _client.ReceiveClientPackets(ref _td, 0));

        _peer.IsConnected = false;
        Assert.Equal(ClientStatus.Lost, _client.ReceiveClientPackets(ref _td, 0));
        _peer.CanReconnect = false;
        _peer.DisconnectReason = "gone";
        Assert.Equal(ClientStatus.Dropped, _client.ReceiveClientPackets(ref _td, 0));
        Assert.Equal("gone", _client.DisconnectReason);
    }

    [Fact]
    public void SnapshotBeforeJoin_AsksForAFullOne_AndIsNotStored()
    {
        _peer.Queue(Full(5, 50));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.Single(_peer.Sent);
        Assert.Equal((byte)ClientPacketContent.ResetDelta, _peer.Sent[0].Bytes[0]);
        Assert.True(_peer.Sent[0].Reliable);
    }

    [Fact]
    public void FullThenDelta_AreStored_AndTheFirstSetsTheClock()
    {
        Join();
        _peer.Queue(Full(100, 7, applied: 90));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.True(_history.Has(100));
        _clock.UpdateTime(ref _td);
        Assert.Equal(98, _clock.Result.BaseTick); // 0.06 s behind tick 100
        _peer.Queue(Delta(101, 100, 3, applied: 95));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.Equal(10, ((FakeSnapshot)_history.Get(101)).Value);
        Assert.Equal(95, _client.ServerAppliedInput);
        Assert.Equal(ConnectionEvent.ReceivedGamestate, _client.LastFunnelStep);
    }

    [Theory]
    [InlineData(50)] // never received
    [InlineData(36)] // exactly one ring length back: its slot is the new tick's own
    public void DeltaWithoutItsBase_IsNeitherStoredNorAcknowledged(int baseTick)
    {
        Join();
        _peer.Queue(Full(36, 1));
        _client.ReceiveClientPackets(ref _td, 0);
        _peer.Queue(Delta(100, baseTick, 5));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.False(_history.Has(100));
        Assert.Equal(36, _history.LastTick);
        Assert.Equal((byte)ClientPacketContent.ResetDelta, _peer.Sent[^1].Bytes[0]);
    }

    [Fact]
    public void SnapshotThatFailsToDecode_IsTakenBack_AndTheFailureReachesTheCaller()
    {
        Join();
        _peer.Queue(Full(10, 1));
        _client.ReceiveClientPackets(ref _td, 0);
        _serializer.FailDecode = true;
        _peer.Queue(Full(11, 2));
        _peer.Queue(Full(12, 3));
        Assert.Throws<BitStreamException>(() => _client.ReceiveClientPackets(ref _td, 0));
        Assert.False(_history.Has(11));
        Assert.Equal(10, _history.LastTick);
        Assert.Equal((byte)ClientPacketContent.ResetDelta, _peer.Sent[^1].Bytes[0]);
        Assert.True(_peer.HasMessages); // the rest waits for the next call

        _serializer.FailDecode = false;
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.True(_history.Has(12));
        Assert.Equal(4, _peer.Returned); // every buffer went back, the failed one too
    }

    [Fact]
    public void AssignController_IsIgnoredByASpectator_AndTakenOtherwise()
    {
        _peer.Queue(ServerInfo(spectator: true));
        _peer.Queue(Assign(9, "u9"));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.Equal(0u, _client.ClientEntity);
        Assert.True(_client.IsReady);

        var other = new UpstreamClient(ConnectionEvent.ConnectionInitiated);
        var peer = new ScriptedClientPeer();
        other.ReplaceSocket(peer, ConnectionEvent.ConnectionAccepted);
        peer.Queue(ServerInfo(spectator: false));
        peer.Queue(Assign(9, "u9"));
        other.ReceiveClientPackets(ref _td, 0);
        Assert.Equal(9u, other.ClientEntity);
        Assert.True(other.IsReady);

        // A later join asks for that player back.
        other.Join(_history, _serializer, _clock);
        Assert.Equal((byte)ClientPacketContent.RequestController, peer.Sent[^1].Bytes[0]);
    }

    [Fact]
    public void SendInputs_WaitsForTheFirstSnapshot_ThenAcknowledgesTheNewest()
    {
        Join();
        var queue = new LocalPlayerInputQueue<int>(0, 64);
        _client.SendInputs(queue);
        Assert.Empty(_peer.Sent);

        _peer.Queue(Full(20, 1));
        _client.ReceiveClientPackets(ref _td, 0);
        queue.AddLocalInput(4);
        queue.CompressInputBuffer(19, 1f);
        _client.LastInputTick = 18;
        _client.SendInputs(queue);
        byte[] sent = _peer.Sent[^1].Bytes;
        Assert.False(_peer.Sent[^1].Reliable);
        var reader = new BitUnpacker();
        reader.Reset(sent, 0, sent.Length);
        Assert.Equal((byte)ClientPacketContent.Input, reader.UnpackByte());
        Assert.Equal(20, reader.UnpackSInt32(32));
        Assert.Equal(19, reader.UnpackSInt32(32));
        reader.UnpackFloat();
        Assert.Equal(1, reader.UnpackByte());
        Assert.Equal(19, reader.UnpackSInt32(32));
        Assert.Equal(4, reader.UnpackSInt32(32));

        _peer.IsConnected = false;
        int count = _peer.Sent.Count;
        _client.SendInputs(queue);
        Assert.Equal(count, _peer.Sent.Count);
    }

    [Fact]
    public void FunnelSteps_ArriveOnceEach_InOrder()
    {
        var steps = new List<ConnectionEvent>();
        _client.FunnelCallback = steps.Add;
        _client.TrackFunnel(ConnectionEvent.ReceivedServerInfo);
        _client.TrackFunnel(ConnectionEvent.DNSResolved);
        _client.TrackFunnel(ConnectionEvent.ReceivedServerInfo);
        _client.TrackFunnel(ConnectionEvent.SentInputs);
        Assert.Equal(new[] { ConnectionEvent.ReceivedServerInfo, ConnectionEvent.SentInputs }, steps);
    }

    private void Join()
    {
        _peer.Queue(ServerInfo(spectator: false));
        _client.ReceiveClientPackets(ref _td, 0);
        _client.Join(_history, _serializer, _clock);
    }

    private byte[] ServerInfo(bool spectator) => ScriptedClientPeer.Message(p =>
    {
        p.PackByte((byte)ServerPacketContent.ServerInfo);
        p.PackString16("korframe:l");
        p.PackBool(spectator);
        _serializer.GetDataTable(0, out byte[] d);
        p.PackBlock(d, 0, d.Length);
    });

    private static byte[] Assign(uint entity, string user) => ScriptedClientPeer.Message(p =>
    {
        p.PackByte((byte)ServerPacketContent.AssignController);
        p.PackUInt32(entity, 32);
        p.PackString(user);
    });

    private byte[] Full(int tick, int value, int applied = 0) => ScriptedClientPeer.Message(p =>
    {
        p.PackByte((byte)ServerPacketContent.GameState);
        p.PackSInt32(tick, 32);
        p.PackFloat(tick / 30f);
        p.PackSInt32(applied, 32);
        var s = new FakeSnapshot { Value = value };
        _serializer.WriteSnapshot(s, p, 1);
    });

    private byte[] Delta(int tick, int baseTick, int change, int applied = 0) => ScriptedClientPeer.Message(p =>
    {
        p.PackByte((byte)ServerPacketContent.GameStateDelta);
        p.PackSInt32(tick, 32);
        p.PackSInt32(baseTick, 32);
        p.PackFloat(tick / 30f);
        p.PackSInt32(applied, 32);
        _serializer.WriteSnapshotDelta(new FakeSnapshot { Value = 0 }, new FakeSnapshot { Value = change }, p, 1);
    });
}
