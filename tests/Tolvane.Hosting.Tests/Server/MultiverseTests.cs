/*
 * Tests the life of matches inside one server, from creation through refusal and termination to a
 * finished match being made again. Calls that change the Multiverse are run through the fixture's
 * OnMain, and the test then steps frames until PendingCount is 0 or the id shows up in Instances.
 * A creation spans several frames while a termination acts at once, and many checks rest on that
 * difference. The private helpers close a death circle by hand, find a free port, and check a
 * match's snapshot and scene bindings.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.Json;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Hosting.Replication;
using Tolvane.Hosting.Server;
using Tolvane.Hosting.Tests.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// The matches of one server process: creation, refusal, termination at every stage, and the placement rule that
/// keeps eight live matches apart with every position inside what the snapshot encoding carries.
/// </summary>
public sealed class MultiverseTests : IDisposable
{
    /// <summary>
    /// Built anew for each test case, since xUnit creates a new instance of the class per case;
    /// counts and ids therefore start from zero.
    /// </summary>
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    private Multiverse Multiverse => _server.Multiverse;

    /// <summary>
    /// One scene stays loaded with no match alive, so the expected number is the live matches plus
    /// one.
    /// </summary>
    private int LoadedScenes => _server.Runtime.Scenes.LoadedScenes.Count;

    [Fact]
    public void CreateWorld_ListsAListeningMatch_AtTheOrigin_WithoutPlayerOrBots()
    {
        GameHostWrapper match = _server.Create("0")!;

        Assert.NotNull(match);
        Assert.Single(Multiverse.Instances);
        Assert.Equal(1, Multiverse.CreationsCount);
        Assert.Equal(GameHost.ServerName, match.GameHost.SceneObject.Name);
        Assert.Equal("TestScene", match.GameScene.Scene.Name);
        Assert.True(match.GameInstance!.HasAuthority);
        // The content address keeps the requested port 0, while the host address checked next has
        // the port that was really assigned.
        Assert.Equal("korframe:l?listen=0", match.GameInstance.ContentUri!.ToString());
        Assert.True(match.GameInstance.HostUri!.Port > 0);
        Assert.Equal(0, match.GameInstance.GetConnectionsCount());
        Assert.Equal(Vector3.Zero, match.GameScene.Scene.GetRootObject(0).Transform.Position);
        // Enumerating the Multiverse itself gives ids with their game instances, whereas Instances
        // gives the wrappers.
        KeyValuePair<string, GameInstance?> entry = Assert.Single(Multiverse);
        Assert.Equal("0", entry.Key);
        Assert.Same(match.GameInstance, entry.Value);
    }

    [Fact]
    public void TwoQuickCreations_WithOneId_MakeOneMatch_AndLeaveNoOtherRunning()
    {
        // Both calls run in one callback, so no frame passes between them and the second meets a
        // creation still pending.
        _server.OnMain(() =>
        {
            Multiverse.CreateWorld("a", "TestScene", 0);
            Multiverse.CreateWorld("a", "TestScene", 0);
        });
        Assert.True(_server.StepUntil(() => Multiverse.PendingCount == 0));
        // Extra frames give a stray second match the time to show itself; it would raise the scene
        // count to 3.
        _server.Step(2);

        Assert.Single(Multiverse.Instances);
        Assert.Equal(1, Multiverse.CreationsCount);
        Assert.Equal(2, LoadedScenes);

        // An id already live is passed over silently too: no exception, no new count, nothing
        // pending.
        _server.OnMain(() => Multiverse.CreateWorld("a", "TestScene", 0));
        Assert.Equal(1, Multiverse.CreationsCount);
        Assert.Equal(0, Multiverse.PendingCount);
    }

    [Fact]
    public void TerminateWorld_WhileCreating_EndsTheMatchAsSoonAsItIsMade()
    {
        _server.OnMain(() =>
        {
            Multiverse.CreateWorld("a", "TestScene", 0);
            Multiverse.CreateWorld("b", "TestScene", 0);
            // At this point "a" is only pending. It must not survive its creation, and "b", queued
            // beside it, must not be affected.
            Multiverse.TerminateWorld("a");
        });
        Assert.True(_server.StepUntil(() => Multiverse.PendingCount == 0));
        _server.Step(2);

        Assert.Equal(["b"], Multiverse.Instances.Keys);
        Assert.Equal(2, LoadedScenes);

        _server.OnMain(() =>
        {
            Multiverse.CreateWorld("c", "TestScene", 0);
            // Here "b" is live and "c" still pending, so TerminateAll has to cover both states.
            Multiverse.TerminateAll();
        });
        Assert.True(_server.StepUntil(() => Multiverse.PendingCount == 0));
        _server.Step(2);

        Assert.Empty(Multiverse.Instances);
        Assert.Equal(1, LoadedScenes);
    }

    [Fact]
    public void TerminateWorld_EndsTheMatchAtOnce_AndLeavesTheOthers()
    {
        GameHostWrapper a = _server.Create("a")!;
        GameHostWrapper b = _server.Create("b")!;
        int tick = b.WorldState!.Tick;

        _server.OnMain(() => Multiverse.TerminateWorld("a"));

        // Checked before any further frame: the wrapper kept by the caller loses its world and
        // instance at once.
        Assert.Null(a.WorldState);
        Assert.Null(a.GameInstance);
        Assert.Equal(["b"], Multiverse.Instances.Keys);
        _server.Step(10);
        // The tick must have moved on, which shows that the other match is still simulated and not
        // merely listed.
        Assert.True(b.WorldState!.Tick > tick);
        Assert.Equal(2, LoadedScenes);
        // An unknown id is ignored without an exception.
        _server.OnMain(() => Multiverse.TerminateWorld("nobody"));
        Assert.Single(Multiverse.Instances);
    }

    [Theory]
    [InlineData("Nowhere", 0, "Unknown scene 'Nowhere'.")]
    [InlineData("../maps/TestScene", 0, "Unknown scene '../maps/TestScene'.")]
    [InlineData("", 0, "Unknown scene ''.")]
    [InlineData("TestScene", -1, "Invalid port -1: a port is 0 (any free port) or 1 to 65535.")]
    [InlineData("TestScene", 65536, "Invalid port 65536: a port is 0 (any free port) or 1 to 65535.")]
    public void CreateWorld_RefusesUnknownScenesAndInvalidPorts_AndStartsNothing(string scene, int port, string reason)
    {
        ArgumentException refusal = Assert.Throws<ArgumentException>(() => _server.OnMain(() => Multiverse.CreateWorld("x", scene, port)));

        // The whole message is compared. ArgumentException appends the parameter name when it is
        // given one, so adding one would change this text.
        Assert.Equal(reason, refusal.Message);
        Assert.Equal(0, Multiverse.CreationsCount);
        Assert.Equal(0, Multiverse.PendingCount);
        // The refusal must come before any scene load is begun.
        Assert.False(Factory().SceneLoader.IsBusy);
    }

    [Fact]
    public void CreateWorld_RefusesAPortAMatchOrAnotherProgramHolds()
    {
        GameHostWrapper a = _server.Create("a")!;
        int used = a.GameInstance!.HostUri!.Port;
        // Stands in for another program: a UDP socket on a port chosen by the system, held until
        // the test ends.
        using var other = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        other.Bind(new IPEndPoint(IPAddress.Any, 0));
        int held = ((IPEndPoint)other.LocalEndPoint!).Port;

        Assert.Equal("Port " + used + " is used by match 'a'.", Multiverse.CheckCreation("TestScene", used));
        Assert.Equal("Port " + held + " is in use on this machine.", Multiverse.CheckCreation("TestScene", held));
        _server.OnMain(() => Multiverse.CreateWorld("b", "TestScene", 0));
        // Port 0 is accepted even while another creation with port 0 is pending, since each gets a
        // port of its own.
        Assert.Null(Multiverse.CheckCreation("TestScene", 0));
        Assert.True(_server.StepUntil(() => Multiverse.PendingCount == 0));
        Assert.Equal(2, Multiverse.Instances.Count);
    }

    [Fact]
    public void EightLiveMatches_StayApart_AndEveryPositionEncodesExactly()
    {
        // A constant seed keeps the game's random draws from changing between runs.
        GameRandom.Seed(2601);
        var matches = new List<GameHostWrapper>();
        for (int i = 0; i < 8; i++)
        {
            GameHostWrapper match = _server.Create("m" + i)!;
            Assert.NotNull(match);
            // Six bots per match fill the snapshots with moving positions.
            match.GameInstance!.SetFakeClients(6, match.GameHost.BotFactory!);
            matches.Add(match);
        }

        // A termination and a new creation must not bring two live matches together either.
        _server.OnMain(() => Multiverse.TerminateWorld("m3"));
        // Index 3 is still "m3" because the list was filled in order. The dead match must leave
        // the list, as the checks below need a live instance.
        matches.RemoveAt(3);
        matches.Add(_server.Create("m8")!);
        matches[^1].GameInstance!.SetFakeClients(6, matches[^1].GameHost.BotFactory!);
        Assert.Equal(8, Multiverse.Instances.Count);

        int checkedPositions = 0;
        // Twenty rounds of 30 frames, 600 in all, with each match checked after each round.
        for (int second = 0; second < 20; second++)
        {
            _server.Step(30);
            foreach (GameHostWrapper match in matches)
            {
                checkedPositions += AssertPositionsEncode(match);
                AssertBindsOnlyItsScene(match);
            }
        }

        // Guards against passing on empty snapshots: 8 matches, 20 rounds and 7 positions make
        // 1120, and more than that must have been seen.
        Assert.True(checkedPositions > 8 * 20 * 7, "only " + checkedPositions + " positions were checked");
    }

    [Fact]
    public void FinishedMatch_IsEndedAsAKillWould_AndTheStandingMatchIsMadeAgainOnItsPort()
    {
        // The port is chosen beforehand because the same number goes to the creation and to
        // KeepOffering, and must be found again on the new match.
        int port = FreeUdpPort();
        GameHostWrapper standing = _server.Create("0", port: port)!;
        GameHostWrapper other = _server.Create("x")!;
        _server.Create("y");
        int otherPort = other.GameInstance!.HostUri!.Port;
        _server.OnMain(() => Multiverse.KeepOffering("0", "TestScene", port));
        Assert.True(_server.StepUntil(() => HasCircle(standing) && HasCircle(other)), "no death circle was made");

        // A circle that is still in its phases is no end.
        _server.OnMain(Multiverse.Update);
        Assert.Equal(["0", "x", "y"], Multiverse.Instances.Keys);

        // Only "0" and "x" are finished. "y" keeps its circle and shows that Update leaves an
        // unfinished match alone.
        CloseCircle(standing);
        CloseCircle(other);
        _server.Step();
        Assert.True(Multiverse.HasClosedDeathCircle(other.WorldState!));

        // A last phase that leaves a safe circle is no end either.
        Tolvane.Simulation.Settings.DeathCircleSettingsWrapper phases = other.WorldState!.GameSettingsWrapper.DeathCircleSettingsWrapper;
        Assert.True(phases.TryGetDeathCircleSettings(other.WorldState.GetTable<DeathCircleComponent>().ComponentAt(0).Index, out var last));
        float radius = last.RadiusMin;
        // This changes the world's own settings object in place, so the old radius has to be put
        // back before Update, or "x" would not count as finished.
        last.RadiusMin = 6f;
        Assert.False(Multiverse.HasClosedDeathCircle(other.WorldState));
        last.RadiusMin = radius;

        _server.OnMain(Multiverse.Update);

        // Both finished matches end within Update itself. Only the offered "0" returns, some
        // frames later; "x" stays gone and its id is free.
        Assert.Null(standing.GameInstance);
        Assert.Null(other.GameInstance);
        Assert.False(Multiverse.IsTaken("x"));
        Assert.True(_server.StepUntil(() => Multiverse.Instances.ContainsKey("0")), "the standing match was not made again");
        // The new match comes after the survivor, so the order is now "y" and then "0".
        Assert.Equal(["y", "0"], Multiverse.Instances.Keys);
        GameHostWrapper again = Multiverse.Instances["0"];
        Assert.NotSame(standing, again);
        Assert.Equal(port, again.GameInstance!.HostUri!.Port);
        // The port of the ended match must be free again, both in the Multiverse's view and on the
        // machine.
        Assert.Null(Multiverse.CheckCreation("TestScene", otherPort));
        using (JsonDocument stats = JsonDocument.Parse(_server.GetText("/stats")))
        {
            Assert.Equal(["y", "0"], stats.RootElement.GetProperty("instances").EnumerateArray().Select(i => i.GetProperty("name").GetString()));
        }

        // Ended by the operator, the standing match stays ended.
        _server.Post("/api/inst_kill", "{\"name\":\"0\"}");
        // Update is the call that had the match made again before; after a kill it must no longer
        // do so.
        _server.OnMain(Multiverse.Update);
        _server.Step(3);
        Assert.Equal(["y"], Multiverse.Instances.Keys);
        Assert.Equal(0, Multiverse.PendingCount);
    }

    private static bool HasCircle(GameHostWrapper match) => match.WorldState!.GetTable<DeathCircleComponent>().Count == 1;

    /// <summary>Puts the match's circle at the end of its last phase, as minutes of shrinking would.</summary>
    private static void CloseCircle(GameHostWrapper match)
    {
        WorldState world = match.WorldState!;
        int last = 0;
        // Phases are numbered from 0 without gaps, and the walk stops at the first missing number:
        // with phases 0 to 4, asking for 5 fails and last stays 4.
        while (world.GameSettingsWrapper.DeathCircleSettingsWrapper.HasDeathCirclesSettings(last + 1))
        {
            last++;
        }

        ITable<DeathCircleComponent> circles = world.GetTable<DeathCircleComponent>();
        // Index is written straight into the table's component. Deleting the circle's constriction
        // row then leaves it in its last phase with no shrinking under way.
        circles.ComponentAt(0).Index = last;
        world.GetTable<DeathCircleConstrictionComponent>().Delete(circles.EntityAt(0));
    }

    /// <summary>
    /// The system picks the port, and the probe lets go of it on return so that the match can bind
    /// it. It is known to be free only at that moment.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Takes the newest snapshot in the match's history, tests each Vector3 in its rows, and
    /// returns how many it found, so that the caller can tell a real check from an empty one.
    /// </summary>
    private static int AssertPositionsEncode(GameHostWrapper match)
    {
        GameInstance instance = match.GameInstance!;
        SnapshotHistory history = instance.LocalHistory!;
        SnapshotModel model = SnapshotModel.Of((Snapshot)history.Get(history.LastTick));
        int count = 0;
        foreach ((string table, SortedDictionary<uint, object?[]> rows) in model.Rows)
        {
            foreach ((uint id, object?[] values) in rows)
            {
                foreach (object? value in values)
                {
                    if (value is not Vector3 position)
                    {
                        continue;
                    }

                    foreach (float coordinate in new[] { position.X, position.Y, position.Z })
                    {
                        // The mask keeps 16 bits, so a coordinate out of range would lose its high
                        // bits and read back far from where it was. The accepted range is 655.35
                        // wide, which over 65535 steps is 0.01 each; rounding costs at most 0.005,
                        // and 0.006 leaves room for float error.
                        float decoded = FieldCodec.DequantisePosition(FieldCodec.QuantisePosition(coordinate) & 0xFFFF);
                        Assert.True(
                            coordinate >= -300f && coordinate <= 355.35f && MathF.Abs(decoded - coordinate) <= 0.006f,
                            $"{table} row {id} of match {match.GameScene.Scene.Name}: {coordinate} reads back as {decoded}");
                    }

                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// An entity's engine object must lie in its own match's scene, since several matches run side
    /// by side in one process.
    /// </summary>
    private static void AssertBindsOnlyItsScene(GameHostWrapper match)
    {
        WorldState world = match.WorldState!;
        ITable<InstanceDescriptor> descriptors = world.GetTable<InstanceDescriptor>();
        for (int i = 0; i < descriptors.Count; i++)
        {
            Entity entity = descriptors.EntityAt(i);
            // The engine object is asked for only when the entity is alive; entities that are dead
            // or have no object are passed over.
            KorframeInstance? bound = world.IsAlive(entity) ? world.GetEngineInstance(entity) : null;
            if (bound is not null)
            {
                Assert.Same(match.GameScene.Scene, bound.SceneObject.Scene);
            }
        }
    }

    private GameFactory Factory() => _server.Factory;
}
