/*
 * Drives a GameInstance frame by frame with hand-made TimeData values, so every expected tick
 * follows from a clock that starts at 10 s and runs at 30 ticks per second. The Authority and
 * Client helpers do the setup in the order the tests rely on: SetTickrate, then a configure call,
 * then PostConfigure. Client tests place snapshots straight into ServerHistory before running a
 * frame. Results are read from the lists that the fake world and the logger fill.
 */
namespace Korframe.Net.Tests.Loop;

public class GameInstanceTests
{
    /// <summary>
    /// Matches the rate of 30 passed to SetTickrate; changing one without the other shifts the
    /// expected tick numbers.
    /// </summary>
    private const float Tick = 1f / 30f;

    private readonly FakeSerializer _serializer = new();
    private readonly FakeSnapshotFactory _factory = new();
    private readonly FakeGameState _world = new();
    private readonly RecordingLogger _log = new();

    [Fact]
    public void Authority_StepsToTheTargetTick_StoresEverySnapshot_AndSpawnsTheLocalPlayer()
    {
        GameInstance game = Authority(out _);
        Assert.Equal(100u, game.LocalEntity);
        Assert.True(game.IsReady);
        Assert.Equal(ClientStatus.Active, game.ConnectionStatus);

        // A frame at exactly the start time already simulates tick 1, so the target is one more
        // than the whole ticks elapsed.
        Assert.Equal(1, game.RunFrame(new TimeData(0f, 10f)));
        Assert.Equal(1, _world.Tick);
        Assert.Equal(0, game.RunFrame(new TimeData(0f, 10f + Tick / 2)));

        // A late frame catches up in one go: no cap on the authority.
        Assert.Equal(29, game.RunFrame(new TimeData(0f, 10f + 29.5f * Tick)));
        // At 29.5 ticks after the start the base tick is 29 and the target 30; tick 1 was already
        // done, which leaves the 29 steps returned above.
        Assert.Equal(30, _world.Tick);
        Assert.Equal(30, game.LocalHistory!.LastTick);
        Assert.Equal(30, ((FakeSnapshot)game.LocalHistory.Last!).Value);
        Assert.Equal(30 * Tick, game.LocalHistory.Last!.ServerTime, 4);
        Assert.Equal(new[] { 1, 2, 3 }, _world.Advances.GetRange(1, 3).ConvertAll(a => a.UpdateNum));
    }

    [Fact]
    public void Authority_At60Hz_AdvancesEverySecondFrame()
    {
        GameInstance game = Authority(out _);
        var stepped = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            // The extra millisecond keeps even frames just past a tick boundary, so float rounding
            // can't decide whether a tick starts. Frame 2, for example, falls at 1.03 ticks.
            var td = new TimeData(1f / 60f, 10f + frame / 60f + 0.001f);
            stepped.Add(game.RunFrame(td));
            game.Interpolate(ref td);
        }

        Assert.Equal(new[] { 1, 0, 1, 0, 1, 0, 1, 0 }, stepped);
        // Interpolation runs on all eight frames, although only four of them advanced the world.
        Assert.Equal(8, _world.Blends.Count);
    }

    [Fact]
    public void Authority_AppliesTheLocalInputOfATickInThatTick()
    {
        GameInstance game = Authority(out _);
        // The world looks inputs up only once it has this collection, and NextSample must be set
        // before the frame because OnCollectInputs queues it during that frame.
        _world.Inputs = game.Inputs;
        _world.NextSample = 42;
        game.RunFrame(new TimeData(0f, 10f));
        Assert.Contains((1, 100u, 42, true), _world.AppliedInputs);
    }

    [Fact]
    public void Bots_AreReadyInTheirFirstFrame_AndAreKickedWhenTheCountDrops()
    {
        GameInstance game = Authority(out _);
        var sources = new CountingSourceFactory();
        game.SetFakeClients(3, sources);
        // The fake world hands out entities in order, so the local player has 100 and the bots get
        // 101 to 103.
        game.RunFrame(new TimeData(0f, 10f));
        Assert.Equal(3, game.GetConnectionsCount());
        Assert.Equal(4, _world.Connects.Count); // the local player and three bots
        Assert.All(_world.Connects.GetRange(1, 3), c => Assert.Equal("korframe:", c.Uri!.OriginalString));
        Assert.Equal(3, sources.Made);

        game.SetFakeClients(1, sources);
        game.RunFrame(new TimeData(0f, 10f + Tick));
        Assert.Equal(1, game.GetConnectionsCount());
        // Going from three bots to one removes the two newest, 102 and 103, and keeps 101.
        Assert.Equal(new uint[] { 102, 103 }, _world.Disconnects);
        Assert.True(sources.Calls.Count >= 4);
        Assert.Equal(2, sources.Calls[^1].Tick); // a bot's input is for the tick about to be simulated
    }

    [Fact]
    public void Client_RollsBackToTheAppliedInputTick_AndResimulatesAtMostTenTicksPerFrame()
    {
        GameInstance game = Client(out TestClient client, entity: 7);
        // The clock reaches base tick 29 at 10.99 s: target 30.
        PutAuthoritySnapshot(game, tick: 32, applied: 15, value: 500);
        game.RunFrame(new TimeData(0f, 10.99f));
        Assert.Equal((true, 32, 15), _world.Reads[^1]);
        Assert.Equal(25, _world.Tick); // 15 + 10, short of 30
        Assert.Equal(10, _world.Advances.Count);
        Assert.Equal(7u, game.Inputs.LocalController);
        Assert.Equal((7u, true), _world.Restores[^1]);

        // No new snapshot: the world goes on from where it stopped and reaches the target.
        game.ServerHistory!.Get(32).Tick = -1;
        // 10.995 s is still base tick 29, so the target stays 30 and 30 - 25 = 5 steps remain.
        // Setting the slot's tick to -1 keeps snapshot 32 from being restored a second time.
        int steps = game.RunFrame(new TimeData(0f, 10.995f));
        Assert.Equal(5, steps);
        Assert.Equal(30, _world.Tick);
        Assert.Single(_world.Reads);
        Assert.True(game.LocalHistory!.Has(30));
    }

    [Theory]
    [InlineData(0u, 5)] // no controlled entity: jump to the snapshot's tick
    [InlineData(7u, 0)] // applied input tick 0: jump to the snapshot's tick
    public void Client_JumpsToTheSnapshotTick_WithoutEntityOrAppliedInput(uint entity, int applied)
    {
        GameInstance game = Client(out _, entity);
        PutAuthoritySnapshot(game, tick: 30, applied: applied, value: 9);
        game.RunFrame(new TimeData(0f, 10.99f));
        // Both cases land on tick 30, which is also the target, so nothing is left to simulate.
        // Value stays at the snapshot's 9, where a single step would have made it 10.
        Assert.Equal(30, _world.Reads[^1].Tick);
        Assert.Equal(30, _world.Tick);
        Assert.Empty(_world.Advances);
        Assert.Equal(9, _world.Value);
        Assert.Equal(entity, game.Inputs.LocalController);
    }

    [Fact]
    public void Client_SetsServerTimeFromTheClock_AndInterpolatesWithoutCap()
    {
        GameInstance game = Client(out _, entity: 7);
        PutAuthoritySnapshot(game, tick: 30, applied: 29, value: 1);
        game.RunFrame(new TimeData(0f, 10.99f));
        // World time counts from the controller's StartTime, so the absolute next-tick time is
        // reduced by it before comparing.
        float expected = game.TimeController.Result.NextTickTime - game.TimeController.StartTime;
        Assert.Equal(expected, _world.ServerTime, 4);

        var td = new TimeData(0f, 20f);
        // The elapsed 20 - 10 = 10 s is measured from previous time 1 over a span of 2 - 1 = 1,
        // which gives 9. Equal times have no span and yield 1. At 10.5 s the raw value would be
        // -0.5, and the result is 0.
        float blend = game.CalcInterpFactor(2f, 1f, ref td);
        Assert.Equal(20f - 10f - 1f, blend, 4);
        Assert.Equal(1f, game.CalcInterpFactor(1f, 1f, ref td));
        var early = new TimeData(0f, 10.5f);
        Assert.Equal(0f, game.CalcInterpFactor(2f, 1f, ref early));
    }

    [Fact]
    public void Client_ResendsInputsEveryQuarterSecond_WhileNoNewTickStarts()
    {
        GameInstance game = Client(out TestClient client, entity: 7);
        PutAuthoritySnapshot(game, tick: 30, applied: 29, value: 1);
        var sendTimes = new List<float>();
        // Runs one frame and notes the client's last send time only when it changed, so the list
        // holds one entry per send rather than one per frame.
        void Frame(float time)
        {
            game.RunFrame(new TimeData(0f, time));
            if (sendTimes.Count == 0 || sendTimes[^1] != client.LastInputTime)
            {
                sendTimes.Add(client.LastInputTime);
            }
        }

        Frame(10.99f);
        Assert.Equal(29, client.LastInputTick);

        // Freeze the clock's tick: the base tick stays while time passes.
        game.TimeController.Pause();
        Frame(11.2f);
        Frame(11.3f);
        Frame(11.4f);
        Frame(11.56f);
        // Each gap is measured from the previous send: 11.2 is 0.21 s after 10.99 and too early,
        // 11.3 is 0.31 s after and sends, 11.4 is only 0.1 s later, and 11.56 is 0.26 s after 11.3
        // and sends.
        Assert.Equal(new[] { 10.99f, 11.3f, 11.56f }, sendTimes);
    }

    [Fact]
    public void SpectatorClient_IsReadyWithServerInfo_AndStepsOnceAfterARestore()
    {
        var client = new TestClient { Spectator = true };
        var game = new GameInstance(_log, _serializer);
        game.SetTickrate(new TimeData(0f, 10f), 30);
        game.ConfigureClient(null, false, true, client);
        game.PostConfigure(_world, _factory, null);
        // Readiness comes without any entity being set, which a non-spectating client is given in
        // the Client helper's callers.
        Assert.True(game.IsReady);
        PutAuthoritySnapshot(game, tick: 30, applied: 0, value: 3);
        game.RunFrame(new TimeData(0f, 10.99f));
        // The snapshot already sits at target tick 30, yet one advance is recorded and the world
        // still ends at 30. A client that jumps to a snapshot without being a spectator records
        // none.
        Assert.Equal((30, 0), _world.Advances[0]);
        Assert.Equal(30, _world.Tick);
    }

    [Fact]
    public void ClientReceiveFailure_IsLoggedAndTheFrameGoesOn()
    {
        GameInstance game = Client(out TestClient client, entity: 7);
        // The exception leaves ReceiveClientPackets inside RunFrame, which logs it and carries on.
        // The snapshot placed below is still used, and the world steps from applied tick 29 to 30.
        client.FailReceive = true;
        PutAuthoritySnapshot(game, tick: 30, applied: 29, value: 1);
        game.RunFrame(new TimeData(0f, 10.99f));
        Assert.True(_log.Has(KFLogLevel.Error, "Server packet caused exception"));
        Assert.Equal(30, _world.Tick);
    }

    [Fact]
    public void Listen_OnAClient_IsRefused()
    {
        GameInstance game = Client(out _, entity: 1);
        var error = Assert.Throws<InvalidOperationException>(() => game.Listen(1234, null));
        Assert.Equal("This mode is not supported yet!", error.Message);
    }

    /// <summary>
    /// Builds a ready authority whose clock starts at 10 s. The same instance is both returned and
    /// passed out, so callers can discard the out argument.
    /// </summary>
    private GameInstance Authority(out GameInstance game)
    {
        game = new GameInstance(_log, _serializer);
        game.SetTickrate(new TimeData(0f, 10f), 30);
        game.Configure(new TravelResult(new System.Uri("korframe:l?name=me"), -1, null));
        game.PostConfigure(_world, _factory, null);
        return game;
    }

    /// <summary>
    /// Builds a client around a TestClient in place of a network connection. The status is still
    /// Inactive here because no frame has run; ReceiveClientPackets supplies Active later.
    /// </summary>
    private GameInstance Client(out TestClient client, uint entity)
    {
        client = new TestClient { Entity = entity };
        var game = new GameInstance(_log, _serializer);
        game.SetTickrate(new TimeData(0f, 10f), 30);
        game.ConfigureClient(null, true, true, client);
        game.PostConfigure(_world, _factory, null);
        Assert.Equal(ClientStatus.Inactive, game.ConnectionStatus);
        return game;
    }

    /// <summary>
    /// Fills a ServerHistory slot directly, bypassing packet decoding. Call it before the RunFrame
    /// that should see the snapshot. ServerTime follows from the tick at 30 per second, so tick 30
    /// carries 1 s.
    /// </summary>
    private static void PutAuthoritySnapshot(GameInstance game, int tick, int applied, int value)
    {
        var slot = (FakeSnapshot)game.ServerHistory!.Emplace(tick);
        slot.AppliedInputTick = applied;
        slot.Value = value;
        slot.ServerTime = tick / 30f;
    }

    /// <summary>A client whose connection state the test sets; it receives nothing and counts input sends.</summary>
    private sealed class TestClient : UpstreamClient
    {
        public TestClient() : base(ConnectionEvent.ConnectionInitiated)
        {
            // No server packet arrives in these tests, so the server info has to be marked as
            // received here for the client to become ready.
            ReceivedInfo = true;
        }

        public uint Entity
        {
            set => ClientEntity = value;
        }

        public bool Spectator
        {
            set => SpectatorOnly = value;
        }

        public bool FailReceive { get; set; }

        /// <summary>
        /// Stands in for reading the network: it either throws, to exercise the error path of
        /// RunFrame, or reports an active connection without delivering anything.
        /// </summary>
        public override ClientStatus ReceiveClientPackets(ref TimeData td, int baseTick)
        {
            if (FailReceive)
            {
                throw new BitStreamException("broken on purpose");
            }

            return ClientStatus.Active;
        }

        public override void Disconnect(string reason)
        {
        }
    }

    /// <summary>
    /// Every source made here appends to the factory's one Calls list, so calls from different bots
    /// appear in the order they were made and are told apart by controller.
    /// </summary>
    private sealed class CountingSourceFactory : ISimulatedInputSourceFactory
    {
        public int Made { get; private set; }

        public List<(int Tick, uint Controller)> Calls { get; } = new();

        public ISimulatedInputSource CreateInputSource()
        {
            Made++;
            return new Source(this);
        }

        private sealed class Source : ISimulatedInputSource
        {
            private readonly CountingSourceFactory _owner;

            public Source(CountingSourceFactory owner) => _owner = owner;

            /// <summary>
            /// Logs the request, then queues sample 5 for that same tick. The cast holds because
            /// FakeSnapshotFactory makes its input queues as PlayerInputQueue&lt;int&gt;.
            /// </summary>
            public void GenFrameInput(int tick, uint clientController, IPlayerInputQueue to)
            {
                _owner.Calls.Add((tick, clientController));
                ((PlayerInputQueue<int>)to).PlaceReceivedInput(tick, 5, 0f);
            }
        }
    }
}
