/*
 * Tests the server's side of one client connection against a scripted peer. Client messages are
 * queued on the peer, ProcessReceivedMessages parses them into the input queue and the
 * connection's state, and what the connection sends can be read from the peer's Sent list. The
 * tick a client acknowledges with its input decides whether SendGamestate writes a full snapshot
 * or a delta against that tick in the shared history. xUnit makes a new instance of the class for
 * each test case, so the peer, queue and history start out empty.
 */
using Korframe.Net.Tests.Loop;

namespace Korframe.Net.Tests.Connections;

public class ClientConnectionTests
{
    private readonly ScriptedServerPeer _peer = new();
    private readonly FakeSerializer _serializer = new();
    private readonly PlayerInputQueue<int> _queue = new(24);
    private readonly RecordingLogger _log = new();
    private readonly ClientConnection _connection;
    private readonly SnapshotHistory _history = new(new FakeSnapshotFactory(), 64);

    public ClientConnectionTests()
    {
        _connection = new ClientConnection(_peer, _serializer, _queue, _log);
    }

    /// <summary>
    /// The lead is input tick + queue pad - current tick: 95 + 0 - 100 = -5 in the first row. A
    /// lead from 1 to 5 leaves the pad alone; below that the pad is set so that the lead becomes 1,
    /// above it so that the lead becomes 5, but never to less than 1.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 95, 6, 6)] // lead −5: pad 100 − 95 + 1
    [InlineData(6, 100, 104, 1, 1)] // lead 10: pad 100 − 104 + 5
    [InlineData(6, 100, 110, 1, 1)] // computed −5 is raised to 1
    [InlineData(6, 100, 97, 6, 6)] // lead 3: inside 1 … 5, the connection's pad stands
    [InlineData(6, 100, 95, 6, 6)] // lead 1: the lower edge
    [InlineData(6, 100, 99, 6, 6)] // lead 5: the upper edge
    [InlineData(6, 100, 94, 7, 7)] // lead 0
    public void TimePad_KeepsInputsOneToFiveTicksAhead(int queuePad, int currentTick, int inputTick, int expectedQueuePad, int expectedPad)
    {
        _queue.TimePad = queuePad;
        _peer.Queue(ScriptedServerPeer.Input(1, inputTick, (inputTick, 7)));
        _connection.ProcessReceivedMessages(currentTick);
        Assert.Equal(expectedQueuePad, _queue.TimePad);
        Assert.Equal(expectedPad, _connection.TimePad);
        // The statistics report the pad as a fraction, so it is only held near the whole number.
        float fractional = _connection.GetStats().TimePad;
        Assert.InRange(fractional, expectedPad - 0.6f, expectedPad + 0.6f);
    }

    [Fact]
    public void Input_ThatAcknowledgesNothingNewer_IsDroppedWhole_UntilResetDelta()
    {
        _peer.Queue(ScriptedServerPeer.Input(41, 10, (10, 1)));
        _peer.Queue(ScriptedServerPeer.Input(40, 11, (11, 2)));
        _connection.ProcessReceivedMessages(20);
        Assert.Equal(41, _connection.BaseTick);
        // Acknowledging 40 after 41 drops the entries as well as the acknowledgement, so the queue
        // slot for tick 11 is still stamped -1.
        Assert.Equal(-1, _queue.GetEntry(11).Tick);

        // ResetDelta makes the connection forget its base tick, and the same message that was
        // dropped before is now accepted.
        _peer.Queue(ScriptedServerPeer.Bare(ClientPacketContent.ResetDelta));
        _peer.Queue(ScriptedServerPeer.Input(40, 11, (11, 2)));
        _connection.ProcessReceivedMessages(20);
        Assert.Equal(40, _connection.BaseTick);
        Assert.Equal(11, _queue.GetEntry(11).Tick);
        Assert.True(_connection.ClientReady);
        Assert.Equal(4, _peer.Returned);
    }

    [Fact]
    public void Input_WithoutEntries_DoesNotMakeTheClientReady()
    {
        _peer.Queue(ScriptedServerPeer.Input(1, 5));
        _connection.ProcessReceivedMessages(10);
        Assert.False(_connection.ClientReady);
        // The acknowledgement counts even though the message brings no entries; only readiness
        // waits for a real input.
        Assert.Equal(1, _connection.BaseTick);
    }

    [Fact]
    public void RepeatedParseFailures_KickWithProtocolError_OnlyWhenFourInARow()
    {
        // An input message needs four bytes for the acknowledged tick alone, so two bytes after
        // the id make parsing fail.
        byte[] broken = { (byte)ClientPacketContent.Input, 1, 2 };
        for (int i = 0; i < 3; i++)
        {
            _peer.Queue(broken);
        }

        // One good message ends the run of failures, so the three that follow count from one again
        // and nobody is kicked.
        _peer.Queue(ScriptedServerPeer.Input(1, 2, (2, 3)));
        for (int i = 0; i < 3; i++)
        {
            _peer.Queue(broken);
        }

        _connection.ProcessReceivedMessages(5);
        Assert.Empty(_peer.Kicks);

        _peer.Queue(broken);
        _peer.Queue(broken);
        _connection.ProcessReceivedMessages(5);
        // The fourth and the fifth failure in a row both kick, because the scripted peer only
        // records the reason and stays connected.
        Assert.Equal(new[] { "Protocol error", "Protocol error" }, _peer.Kicks);
        Assert.True(_log.Has(KFLogLevel.Info, "Client will be disconnected"));
        Assert.True(_log.Has(KFLogLevel.Error, "Exception on packet receive"));
        // Seven messages in the first round and two in the second: buffers go back to the peer
        // even when parsing fails.
        Assert.Equal(9, _peer.Returned);
    }

    [Fact]
    public void SendGamestate_GoesFullUntilAcknowledged_ThenDeltaAgainstTheAcknowledgedTick()
    {
        Emplace(1, 10);
        _connection.SendGamestate(_history, _history.Get(1));
        Emplace(2, 20);
        _connection.SendGamestate(_history, _history.Get(2));
        // Nothing has been acknowledged yet, so both snapshots go out in full.
        Assert.Equal(2, _serializer.FullWritten);

        // Acknowledging tick 2 makes it the base for the next snapshot.
        _peer.Queue(ScriptedServerPeer.Input(2, 3, (3, 1)));
        _connection.ProcessReceivedMessages(3);
        Emplace(3, 30);
        _connection.SendGamestate(_history, _history.Get(3));
        Assert.Equal(1, _serializer.DeltaWritten);
        byte[] delta = _peer.Sent[^1].Bytes;
        Assert.Equal((byte)ServerPacketContent.GameStateDelta, delta[0]);
        Assert.False(_peer.Sent[^1].Reliable);

        // The acknowledged tick falls out of the ring: back to full.
        for (int t = 4; t <= 70; t++)
        {
            // The ring has 64 slots, so tick 66 takes over the slot of tick 2, and the base is
            // gone long before tick 70 is sent.
            Emplace(t, t * 10);
        }

        _connection.SendGamestate(_history, _history.Get(70));
        Assert.Equal((byte)ServerPacketContent.GameState, _peer.Sent[^1].Bytes[0]);
    }

    [Fact]
    public void SendGamestate_SendsAnEqualTickAgain_ButNeverAnOlderOne()
    {
        Emplace(5, 1);
        Emplace(4, 1);
        _connection.SendGamestate(_history, _history.Get(5));
        _connection.SendGamestate(_history, _history.Get(5));
        // Tick 5 has already been sent, so tick 4 is skipped and the count stays at two.
        _connection.SendGamestate(_history, _history.Get(4));
        Assert.Equal(2, _peer.Sent.Count);
    }

    [Fact]
    public void SendGamestate_ThatDoesNotFitThePackageCapacity_FailsAndSendsNothing()
    {
        // Padding of 200 bytes can't fit a capacity of 64. The exception has to reach the caller
        // before anything is handed to the peer, or a client would get a cut message.
        var small = new FakeSerializer(capacity: 64) { PaddingBytes = 200 };
        var connection = new ClientConnection(_peer, small, _queue, _log);
        Emplace(1, 1);
        Assert.Throws<BitStreamException>(() => connection.SendGamestate(_history, _history.Get(1)));
        Assert.Empty(_peer.Sent);
    }

    [Fact]
    public void AssignController_SendsOnlyOnChange_AndAnEmptyUserIdForNone()
    {
        // A new connection already has entity 0, so this is no change and sends nothing, whatever
        // the user id.
        _connection.AssignController(0, "x");
        Assert.Empty(_peer.Sent);

        _connection.AssignController(105, null);
        Assert.Single(_peer.Sent);
        Assert.True(_peer.Sent[0].Reliable);
        var reader = new BitUnpacker();
        byte[] bytes = _peer.Sent[0].Bytes;
        reader.Reset(bytes, 0, bytes.Length);
        Assert.Equal((byte)ServerPacketContent.AssignController, reader.UnpackByte());
        Assert.Equal(105u, reader.UnpackUInt32(32));
        // The null user id travels as an empty string, and ClientId reads as empty too.
        Assert.Equal(string.Empty, reader.UnpackString());
        Assert.Equal(string.Empty, _connection.ClientId);

        // The entity decides what counts as a change: a different user id for the same entity
        // sends nothing.
        _connection.AssignController(105, "again");
        Assert.Single(_peer.Sent);
    }

    [Fact]
    public void RequestController_SetsTheClientId()
    {
        var packer = new BitPacker();
        var buffer = new byte[64];
        packer.Reset(buffer, 0, buffer.Length);
        packer.PackByte((byte)ClientPacketContent.RequestController);
        packer.PackString("restore-7");
        // The string need not end on a byte boundary as far as the packer is concerned, so the
        // message is padded before ByteCount is used to cut the buffer.
        packer.PadToByte();
        _peer.Queue(buffer.AsSpan(0, packer.ByteCount).ToArray());
        _connection.ProcessReceivedMessages(1);
        Assert.Equal("restore-7", _connection.ClientId);
    }

    [Theory]
    [InlineData("/?name=bob", "korframe:/?name=bob")]
    [InlineData("", "korframe:")]
    public void RequestedUri_JoinsTheSchemeAndTheLogin(string login, string expected)
    {
        var connection = new ClientConnection(new ScriptedServerPeer(login), _serializer, _queue, _log);
        Assert.NotNull(connection.RequestedUri);
        // OriginalString returns the text as it was passed in, so the comparison is not affected
        // by the normalising that Uri does elsewhere.
        Assert.Equal(expected, connection.RequestedUri!.OriginalString);
    }

    [Fact]
    public void FakeClientConnection_IsReadyAtOnce_AndSendsNothing()
    {
        var bot = new FakeClientConnection(string.Empty, null, _serializer, _queue, _log);
        Assert.Equal("korframe:", bot.RequestedUri!.OriginalString);
        // Readiness needs no client input, but it does need the first call of
        // ProcessReceivedMessages.
        Assert.False(bot.ClientReady);
        bot.ProcessReceivedMessages(1);
        Assert.True(bot.ClientReady);
        Emplace(1, 1);
        bot.SendGamestate(_history, _history.Get(1));
        // A snapshot for a bot is not even serialised.
        Assert.Equal(0, _serializer.FullWritten);
        bot.Kick("bot kick");
        Assert.False(bot.ClientConnected);
    }

    private void Emplace(int tick, int value)
    {
        // The cast holds because the history gets its slots from FakeSnapshotFactory. Fields are
        // set after Emplace, as the slot may carry values from an older tick.
        var slot = (FakeSnapshot)_history.Emplace(tick);
        slot.Value = value;
        slot.ServerTime = tick / 30f;
    }
}
