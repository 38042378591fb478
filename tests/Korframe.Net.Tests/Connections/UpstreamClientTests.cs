/*
 * Tests the client's side of the server connection: joining, storing snapshots, sending inputs and
 * coping with messages that don't decode. Most tests queue server messages on a scripted peer,
 * call ReceiveClientPackets, and look at the status, the snapshot history and the replies in the
 * peer's Sent list. Snapshots are stored only after server info has arrived and Join has handed
 * over the history, serializer and clock; a snapshot that can't be used is answered with a
 * ResetDelta request. Two tests run over loopback UDP against SilentServer, which acts only when
 * the test thread polls it.
 */
using System.Net;
using System.Net.Sockets;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Korframe.Net.Tests.Sockets;
using Korframe.Net.Tests.Transport;
using Korframe.Net.Transport;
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
    /// <summary>
    /// Not readonly, because the client and the clock take it by reference.
    /// </summary>
    private TimeData _td = new(0f, 50f);

    public UpstreamClientTests()
    {
        // The clock starts at time 0 and is then updated to 50 s, so the first snapshot has to
        // move it a long way, which the clock check relies on.
        var start = new TimeData(0f, 0f);
        _clock.SetTickrate(ref start, 30);
        _clock.UpdateTime(ref _td);
        _client.ReplaceSocket(_peer, ConnectionEvent.ConnectionAccepted);
    }

    [Fact]
    public void Status_FollowsPeerAndJoin()
    {
        var bare = new UpstreamClient(ConnectionEvent.ConnectionInitiated);
        // Without a peer the client is Inactive, and it stays so with a connected peer until it
        // has joined.
        Assert.Equal(ClientStatus.Inactive, bare.ReceiveClientPackets(ref _td, 0));
        Assert.Equal(ClientStatus.Inactive, _client.ReceiveClientPackets(ref _td, 0));
        Join();
        Assert.Equal(ClientStatus.Active, _client.ReceiveClientPackets(ref _td, 0));

        _peer.IsConnected = false;
        // A broken connection is Lost while the peer can still reconnect. Once it can't, the
        // status is Dropped and the peer's reason is passed on.
        Assert.Equal(ClientStatus.Lost, _client.ReceiveClientPackets(ref _td, 0));
        _peer.CanReconnect = false;
        _peer.DisconnectReason = "gone";
        Assert.Equal(ClientStatus.Dropped, _client.ReceiveClientPackets(ref _td, 0));
        Assert.Equal("gone", _client.DisconnectReason);
    }

    [Fact]
    public void SnapshotBeforeJoin_AsksForAFullOne_AndIsNotStored()
    {
        // The client has neither history nor serializer before Join, so it can't decode this and
        // asks for a full snapshot over the reliable channel.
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
        // The delay of 0.06 s is 1.8 ticks at 30 a second: 100 - 1.8 = 98.2, rounded down.
        Assert.Equal(98, _clock.Result.BaseTick); // 0.06 s behind tick 100
        _peer.Queue(Delta(101, 100, 3, applied: 95));
        _client.ReceiveClientPackets(ref _td, 0);
        // The delta carries a change of 3, applied to the stored value 7 of tick 100.
        Assert.Equal(10, ((FakeSnapshot)_history.Get(101)).Value);
        Assert.Equal(95, _client.ServerAppliedInput);
        Assert.Equal(ConnectionEvent.ReceivedGamestate, _client.LastFunnelStep);
    }

    /// <summary>
    /// The history has 64 slots, so ticks 36 and 100 share one. In that row the base was received,
    /// but making room for tick 100 would overwrite it, so it can't be used as a base either.
    /// </summary>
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
        // The refused delta leaves tick 36 in place as the last one, so a later input doesn't
        // acknowledge tick 100.
        Assert.Equal(36, _history.LastTick);
        Assert.Equal((byte)ClientPacketContent.ResetDelta, _peer.Sent[^1].Bytes[0]);
    }

    [Fact]
    public void SnapshotThatFailsToDecode_IsTakenBack_DroppedAndCounted_AndTheRestIsRead()
    {
        Join();
        _peer.Queue(Full(10, 1));
        _client.ReceiveClientPackets(ref _td, 0);
        // Decoding now throws after the message header has been read. The slot for tick 11 must be
        // given up again, or the half-read snapshot would be acknowledged and used as a delta
        // base.
        _serializer.FailDecode = true;
        _peer.Queue(Full(11, 2));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.False(_history.Has(11));
        Assert.Equal(10, _history.LastTick);
        Assert.Equal((byte)ClientPacketContent.ResetDelta, _peer.Sent[^1].Bytes[0]);
        Assert.Equal(1, _client.UndecodableMessages);

        _serializer.FailDecode = false;
        _peer.Queue(Full(12, 3));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.True(_history.Has(12));
        // The four are the server info from Join and the full snapshots 10, 11 and 12.
        Assert.Equal(4, _peer.Returned); // every buffer went back, the failed one too
    }

    /// <summary>
    /// The snapshot rows run only after a join, as an unjoined client answers a snapshot with
    /// ResetDelta without decoding it. The controller message holds two bytes where the entity
    /// needs four, and the snapshots are too short for their four-byte tick.
    /// </summary>
    public static TheoryData<string, byte[], bool> Undecodable => new()
    {
        { "server info cut short", [(byte)ServerPacketContent.ServerInfo, 0x7F], false },
        { "server info cut short", [(byte)ServerPacketContent.ServerInfo, 0x7F], true },
        { "controller cut short", [(byte)ServerPacketContent.AssignController, 1, 2], false },
        { "controller cut short", [(byte)ServerPacketContent.AssignController, 1, 2], true },
        { "delta without its ticks", [(byte)ServerPacketContent.GameStateDelta, 0], true },
        { "full snapshot without its ticks", [(byte)ServerPacketContent.GameState, 0, 0], true },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void MessageThatDoesNotDecode_IsDroppedAndCounted_WhileConnectingAndAfter(string what, byte[] message, bool joined)
    {
        if (joined)
        {
            Join();
        }

        _peer.Queue(message);
        // A valid message follows the broken one, so the entity of 9 shows that reading went on
        // within the same call.
        _peer.Queue(Assign(9, "u9"));
        ClientStatus status = _client.ReceiveClientPackets(ref _td, 0);
        Assert.Equal(1, _client.UndecodableMessages);
        Assert.Equal(9u, _client.ClientEntity); // the message after it was read
        // A broken message doesn't change the status: a joined client stays Active and one still
        // connecting stays Inactive.
        Assert.Equal(joined ? ClientStatus.Active : ClientStatus.Inactive, status);
        Assert.False(_peer.HasMessages, what);
    }

    [Fact]
    public async Task ConnectOverRealUdp_ReadsOnPastAServerMessageThatDoesNotDecode()
    {
        using var server = new SilentServer();
        var client = new UpstreamClient(ConnectionEvent.ConnectionInitiated);
        // The attempt's own limit of 20 s is shorter than the 25 s of the polling loop, so a
        // failed connect ends by itself and its exception can surface at the await.
        var parameters = new ConnectionParams { ServiceName = "arena", ConnectionTimeout = 20000 };
        // Connecting runs on another thread because this one has to keep polling the server for
        // the handshake to get anywhere.
        Task connect = Task.Run(() => client.ConnectAsync(new System.Uri($"korframe://127.0.0.1:{server.Port}/?name=B"), parameters));
        try
        {
            bool answered = false;
            Assert.True(Loopback.PollUntil(() =>
            {
                server.Poll();
                // The reply waits for the login and goes out once: first a server info that is cut
                // short, then a whole one. The connect attempt must count the first and succeed
                // with the second.
                if (!answered && server.CountOf((byte)ClientPacketContent.Login) > 0)
                {
                    answered = true;
                    server.Send([(byte)ServerPacketContent.ServerInfo, 0x7F]);
                    server.Send(ServerInfo(spectator: false));
                }

                Thread.Sleep(1);
                return connect.IsCompleted;
            }, 25000), "the connect attempt never finished");

            // Rethrows whatever made the attempt fail, before the checks below run.
            await connect;
            Assert.True(client.ReceivedInfo);
            Assert.Equal(1, client.UndecodableMessages);
        }
        finally
        {
            client.Dispose();
        }
    }

    [Fact]
    public void UserIdOfInvalidUtf8_IsTakenWithReplacements_AndSentBackOnAJoinWithoutFailing()
    {
        _peer.Queue(ServerInfo(spectator: false));
        _peer.Queue(ScriptedClientPeer.Message(p =>
        {
            p.PackByte((byte)ServerPacketContent.AssignController);
            p.PackUInt32(9, 32);
            // The length and bytes are written by hand, since PackString takes text and would not
            // produce invalid UTF-8.
            p.PackByte(255);
            for (int i = 0; i < 255; i++)
            {
                p.PackByte(0xFF);
            }
        }));
        _client.ReceiveClientPackets(ref _td, 0);
        Assert.Equal(9u, _client.ClientEntity);
        Assert.Equal(0, _client.UndecodableMessages);

        // The client already has entity 9 and a user id, so joining sends a RequestController with
        // that id.
        _client.Join(_history, _serializer, _clock);
        byte[] request = _peer.Sent[^1].Bytes;
        Assert.Equal((byte)ClientPacketContent.RequestController, request[0]);
        var reader = new BitUnpacker();
        reader.Reset(request, 0, request.Length);
        reader.UnpackByte();
        string restoreId = reader.UnpackString();
        // Each invalid byte becomes U+FFFD, which takes three bytes in UTF-8. The 255 replacements
        // would need 765 bytes, so the text is cut to 255 / 3 = 85 characters.
        Assert.Equal(new string('\uFFFD', 85), restoreId); // as many replacements as a 255-byte field carries again
    }

    [Fact]
    public void AgainstAServerThatAcknowledgesNothing_OneResetDeltaWaitsAtATime_AndTheSendRateStaysFlat()
    {
        // The socket reads its time from this clock, so two minutes of sending can be simulated
        // without waiting for them.
        var clock = new ManualMillisecondClock(1000);
        using var server = new SilentServer();
        var pool = new CoreBufferPool();
        var socket = new KorSock2(pool, new AsyncSock(pool, AddressFamily.InterNetwork), null, new KorSock2Settings { Clock = clock });
        var client = new UpstreamClient(ConnectionEvent.ConnectionInitiated);
        var td = default(TimeData);
        try
        {
            socket.Connect(IPAddress.Loopback, server.Port, "arena");
            // Both ends must be driven by hand until the handshake is done: the server by Poll,
            // the socket by Tick and Receive.
            Assert.True(Loopback.PollUntil(() =>
            {
                server.Poll();
                socket.Tick();
                var packet = default(ReceivedSmartPacket2);
                return !socket.Receive(ref packet) && socket.State == Korock2State.Connected;
            }));
            client.ReplaceSocket(new Korocket2ClientPeer(pool, socket), ConnectionEvent.ConnectionAccepted);

            // Two simulated minutes of snapshots the client cannot use (it has not joined), 30 a second: each asks
            // for a full one, and the server acknowledges none of the requests.
            byte[] snapshot = [(byte)ServerPacketContent.GameState];
            // The tallies hold the number of packets the server received in each simulated second.
            var perSecond = new List<int>();
            int counted = 0;
            for (int frame = 1; frame <= 120 * 30; frame++)
            {
                // Computed from the frame number, so the rounding of 1000 / 30 doesn't add up:
                // frame 1 is at 1033 and frame 30 at exactly 2000.
                clock.Milliseconds = 1000 + frame * 1000 / 30;
                server.Send(snapshot);
                // Taken before polling, so the loop below can wait for one more request to arrive
                // before the clock moves on.
                int asked = server.CountOf((byte)ClientPacketContent.ResetDelta);
                Assert.True(Loopback.PollUntil(() =>
                {
                    client.ReceiveClientPackets(ref td, 0);
                    server.Poll();
                    return server.CountOf((byte)ClientPacketContent.ResetDelta) > asked;
                }), $"frame {frame}");
                // The server acknowledges nothing, so queuing a new reliable message for each
                // snapshot would make this count grow with the frames. At most one request may be
                // waiting.
                Assert.InRange(socket.GetState(socket.LocalTag)!.NotAckedCount, 0, 1);
                if (frame % 30 == 0)
                {
                    // The difference to the last tally gives the packets of this second alone.
                    perSecond.Add(server.Received - counted);
                    counted = server.Received;
                }
            }

            // The first tally starts from zero and so includes packets from the handshake; it is
            // skipped. After that, 30 frames a second may cause 30 to 32 packets, and a rate that
            // climbs over the two minutes fails here.
            Assert.All(perSecond.Skip(1), sent => Assert.InRange(sent, 30, 32));
            Assert.Equal(ClientStatus.Inactive, client.ReceiveClientPackets(ref td, 0));
        }
        finally
        {
            client.Dispose();
        }
    }

    [Fact]
    public void AssignController_IsIgnoredByASpectator_AndTakenOtherwise()
    {
        _peer.Queue(ServerInfo(spectator: true));
        _peer.Queue(Assign(9, "u9"));
        _client.ReceiveClientPackets(ref _td, 0);
        // The server info named this client a spectator, so the entity stays 0, yet the client
        // counts as ready without one.
        Assert.Equal(0u, _client.ClientEntity);
        Assert.True(_client.IsReady);

        var other = new UpstreamClient(ConnectionEvent.ConnectionInitiated);
        var peer = new ScriptedClientPeer();
        other.ReplaceSocket(peer, ConnectionEvent.ConnectionAccepted);
        peer.Queue(ServerInfo(spectator: false));
        peer.Queue(Assign(9, "u9"));
        other.ReceiveClientPackets(ref _td, 0);
        Assert.Equal(9u, other.ClientEntity);
        // A player becomes ready with server info and a controller, both read in a single call
        // here.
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
        // There is no snapshot to acknowledge yet, so inputs are held back even though the client
        // has joined.
        Assert.Empty(_peer.Sent);

        _peer.Queue(Full(20, 1));
        _client.ReceiveClientPackets(ref _td, 0);
        queue.AddLocalInput(4);
        queue.CompressInputBuffer(19, 1f);
        // With the last input tick at 18, the message carries just the entry for tick 19.
        _client.LastInputTick = 18;
        _client.SendInputs(queue);
        byte[] sent = _peer.Sent[^1].Bytes;
        // Inputs go out unreliably, while requests such as ResetDelta use the reliable channel.
        Assert.False(_peer.Sent[^1].Reliable);
        var reader = new BitUnpacker();
        reader.Reset(sent, 0, sent.Length);
        // The fields are read in the order the server parses them: id, acknowledged snapshot 20,
        // input tick 19, a float, the entry count, then tick and sample of the entry.
        Assert.Equal((byte)ClientPacketContent.Input, reader.UnpackByte());
        Assert.Equal(20, reader.UnpackSInt32(32));
        Assert.Equal(19, reader.UnpackSInt32(32));
        reader.UnpackFloat();
        Assert.Equal(1, reader.UnpackByte());
        Assert.Equal(19, reader.UnpackSInt32(32));
        Assert.Equal(4, reader.UnpackSInt32(32));

        _peer.IsConnected = false;
        int count = _peer.Sent.Count;
        // With the peer disconnected the call returns without sending.
        _client.SendInputs(queue);
        Assert.Equal(count, _peer.Sent.Count);
    }

    [Fact]
    public void FunnelSteps_ArriveOnceEach_InOrder()
    {
        var steps = new List<ConnectionEvent>();
        _client.FunnelCallback = steps.Add;
        _client.TrackFunnel(ConnectionEvent.ReceivedServerInfo);
        // DNSResolved comes before ReceivedServerInfo in the funnel, so it is ignored once the
        // later step has been reported, as is the repeat on the next call.
        _client.TrackFunnel(ConnectionEvent.DNSResolved);
        _client.TrackFunnel(ConnectionEvent.ReceivedServerInfo);
        _client.TrackFunnel(ConnectionEvent.SentInputs);
        Assert.Equal(new[] { ConnectionEvent.ReceivedServerInfo, ConnectionEvent.SentInputs }, steps);
    }

    private void Join()
    {
        // Server info has to be received first, as it brings the serializer's data table; only
        // then can Join set up snapshot reading. Tests that count returned buffers have to include
        // this message.
        _peer.Queue(ServerInfo(spectator: false));
        _client.ReceiveClientPackets(ref _td, 0);
        _client.Join(_history, _serializer, _clock);
    }

    /// <summary>
    /// The message holds the id, a URI, the spectator flag and the serializer's data table. The
    /// table comes from the same fake serializer the client joins with, so the two match.
    /// </summary>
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

    /// <summary>
    /// The header is tick, server time and the last input tick the server applied, followed by the
    /// snapshot itself. The server time is tick / 30, in step with the clock's rate.
    /// </summary>
    private byte[] Full(int tick, int value, int applied = 0) => ScriptedClientPeer.Message(p =>
    {
        p.PackByte((byte)ServerPacketContent.GameState);
        p.PackSInt32(tick, 32);
        p.PackFloat(tick / 30f);
        p.PackSInt32(applied, 32);
        var s = new FakeSnapshot { Value = value };
        _serializer.WriteSnapshot(s, p, 1);
    });

    /// <summary>
    /// Unlike a full snapshot, the header names the base tick right after the tick.
    /// </summary>
    private byte[] Delta(int tick, int baseTick, int change, int applied = 0) => ScriptedClientPeer.Message(p =>
    {
        p.PackByte((byte)ServerPacketContent.GameStateDelta);
        p.PackSInt32(tick, 32);
        p.PackSInt32(baseTick, 32);
        p.PackFloat(tick / 30f);
        p.PackSInt32(applied, 32);
        // Writing from 0 to change encodes just the difference, so the receiver's result depends
        // on the value it holds for the base tick.
        _serializer.WriteSnapshotDelta(new FakeSnapshot { Value = 0 }, new FakeSnapshot { Value = change }, p, 1);
    });
}
