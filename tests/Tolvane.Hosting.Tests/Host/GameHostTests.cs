/*
 * Launches whole matches on a headless runtime through HostFixture and checks their start, bots,
 * input, placement and disposal. Engine time moves only when a test steps the fixture, 1/30 s per
 * frame, so frame counts translate directly into ticks and seconds. Launch steps until its task
 * completes and returns null for a failed launch; the fixture disposes the matches it returned.
 * The helpers at the end read heroes and input captures from the world's tables. Tests that
 * inspect the log subscribe before creating the fixture and unsubscribe in a finally block, since
 * the log event is static.
 */
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation;
using MapLinks = Tolvane.Simulation.SceneLinks;

namespace Tolvane.Hosting.Tests.Host;

public sealed class GameHostTests
{
    /// <summary>
    /// Port 0 leaves the choice of port to the system. The five bots are the source of the counts 5
    /// (connections) and 6 (users and heroes, with the local player) below.
    /// </summary>
    private const string ListenWithBots = "korframe:l?listen=0&name=A&botcount=5";

    [Fact]
    public void ListenMatch_OnTheReleaseMap_RunsThirtyTicksPerSteppedSecond_AndItsBotsJoin()
    {
        // Seeding has to precede the launch, so that random draws made while the match starts come
        // from the seeded sequence too.
        GameRandom.Seed(31);
        using var fixture = new HostFixture();
        // No map is passed, so the scene name checked below is the launcher's own choice.
        GameHostWrapper match = fixture.Launch(ListenWithBots)!;
        Assert.NotNull(match);
        GameInstance instance = match.GameInstance!;
        WorldState world = match.WorldState!;

        Assert.Equal(GameHost.ServerName, match.GameHost.SceneObject.Name);
        Assert.Equal("Arena", match.GameScene.Scene.Name);
        Assert.Same(match.GameScene.Scene, match.GameHost.SceneObject.Scene);
        Assert.True(instance.HasAuthority && instance.HasVisual && instance.HasInput);
        Assert.True(Guid.TryParseExact(match.GameHost.GameId, "D", out _), "the authority's match id is a GUID text");
        Assert.NotEqual(0u, match.LocalPlayerEntityId);

        fixture.Step();
        // Ticks run during the launch are excluded by reading the start here; the next 60 frames
        // must then add exactly 60.
        int start = world.Tick;
        fixture.Step(60);
        Assert.Equal(start + 60, world.Tick);
        // The comparison is to three decimals, so tick 90 has to give 3.000 s.
        Assert.Equal(world.Tick * (1f / 30f), world.ServerTime, 3);

        // The local player and the five bots each have a user and a hero.
        Assert.Equal(5, instance.GetConnectionsCount());
        Assert.Equal(6, world.GetRefTable<UserController>().Count);
        Assert.Equal(6, AliveHeroes(world));
        Assert.All(instance.GetConnections(), c => Assert.NotEqual(0u, c.ClientController));

        // The bots play: at least one bot hero has left its spawn point after a few seconds.
        Dictionary<uint, Vector3> before = BotHeroPositions(world, match.LocalPlayerEntityId);
        // Ninety frames are three seconds of engine time.
        fixture.Step(90);
        Dictionary<uint, Vector3> after = BotHeroPositions(world, match.LocalPlayerEntityId);
        // Positions are paired by controller id. A bot whose hero died in between is missing from
        // the second reading and does not count as moved; one bot more than 1 unit away is enough.
        Assert.Contains(before, kv => after.TryGetValue(kv.Key, out Vector3 now) && Vector3.Distance(now, kv.Value) > 1f);
    }

    /// <summary>
    /// The three cases are a missing, a zero and a negative bot count.
    /// </summary>
    [Theory]
    [InlineData("korframe:l?listen=-1&name=A")]
    [InlineData("korframe:l?listen=-1&name=A&botcount=0")]
    [InlineData("korframe:l?listen=-1&name=A&botcount=-3")]
    public void ContentUri_WithoutAPositiveBotCount_StartsNoBots(string uri)
    {
        using var fixture = new HostFixture();
        GameHostWrapper match = fixture.Launch(uri, "TestScene")!;
        Assert.NotNull(match);
        // Ten frames give any bot that was wrongly started time to show up in the counts.
        fixture.Step(10);
        Assert.Equal(0, match.GameInstance!.GetConnectionsCount());
        Assert.Null(match.GameInstance.FakeClients);
        // The one remaining user is the local player.
        Assert.Equal(1, match.WorldState!.GetRefTable<UserController>().Count);
        // With listen=-1 there is no host address, whereas a listening match reports its port
        // through HostUri.
        Assert.Null(match.GameInstance.HostUri);
    }

    /// <summary>
    /// The cases fail for different reasons: an unknown map, a port that is not a number, a port
    /// above 65535, and an IPv6 host whose bracket is not closed.
    /// </summary>
    [Theory]
    [InlineData("korframe:l?listen=-1&name=A&botcount=2", "NoSuchMap")]
    [InlineData("korframe:l?listen=nope", "TestScene")]
    [InlineData("korframe:l?listen=70000&name=A", "TestScene")]
    [InlineData("korframe://[::1?name=B", "TestScene")]
    public void FailedLaunch_CompletesWithNone_AndLeavesNoHostOrSceneBehind(string uri, string map)
    {
        // The log is shared by every test thread: keep only what this test's thread wrote.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<(LogType Type, string Text)>();
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogType type, string text)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                logged.Enqueue((type, text));
            }
        }

        Log.MessageLogged += OnLog;
        try
        {
            using var fixture = new HostFixture();
            Assert.Null(fixture.Launch(uri, map));
            // Cleanup that needs frames, such as a scene unload, gets three before the leftovers
            // are checked.
            fixture.Step(3);
            // One failure, at exception level; the console shows only its first line.
            (LogType type, string text) = Assert.Single(logged, l => l.Type is LogType.Error or LogType.Exception);
            Assert.Equal(LogType.Exception, type);
            // The full text must carry a stack trace, recognised by " at ", while the console form
            // below must stay on one line.
            Assert.Contains(" at ", text, StringComparison.Ordinal);
            Assert.DoesNotContain("\n", Log.ConsoleText(type, text), StringComparison.Ordinal);
            IReadOnlyList<Scene> loaded = fixture.Runtime.Scenes.LoadedScenes;
            Assert.DoesNotContain(loaded, s => s.Name == map);
            // Other scenes may stay loaded, but none may hold a host object.
            Assert.All(loaded, s => Assert.Null(s.FindRoot(GameHost.ServerName)));

            // The loader is not left busy: the next launch goes through.
            Assert.NotNull(fixture.Launch("korframe:l?listen=-1&name=A", "TestScene"));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    /// <summary>
    /// Letters, a fraction, and a whole number beyond the 32-bit limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    public void ContentUri_WithANonNumericBotCount_StartsTheMatchWithoutBots_AndSaysWhyInOneLine(string botCount)
    {
        var logged = new System.Collections.Concurrent.ConcurrentQueue<(LogType Type, string Text)>();
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogType type, string text)
        {
            // Everything above Info is kept, so the Single check below also fails on any extra
            // warning or error from this thread.
            if (Environment.CurrentManagedThreadId == thread && type != LogType.Info)
            {
                logged.Enqueue((type, text));
            }
        }

        Log.MessageLogged += OnLog;
        try
        {
            using var fixture = new HostFixture();
            GameHostWrapper? match = fixture.Launch("korframe:l?listen=-1&name=A&botcount=" + botCount, "TestScene");
            Assert.NotNull(match);
            fixture.Step(10);
            Assert.Equal(0, match.GameInstance!.GetConnectionsCount());
            Assert.Equal(1, match.WorldState!.GetRefTable<UserController>().Count);
            (LogType type, string text) = Assert.Single(logged);
            Assert.Equal(LogType.Warning, type);
            Assert.Contains("\"botcount\"", text, StringComparison.Ordinal);
            // The warning has to quote the rejected value as well as the parameter's name.
            Assert.Contains(botCount, text, StringComparison.Ordinal);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void Offset_MovesEveryRootOfTheMap_AndThePointsBelowThem()
    {
        using var fixture = new HostFixture();
        var offset = new Vector3(200f, 0f, 0f);
        GameHostWrapper match = fixture.Launch("korframe:l?listen=-1&name=A", "TestScene", offset)!;
        Assert.NotNull(match);

        // A plain copy of the same map shows where everything stood before the move.
        Scene plain = fixture.LoadScene("TestScene");
        Scene moved = match.GameScene.Scene;

        Assert.Equal(offset, match.GameHost.Transform.Position);
        int mapRoots = 0;
        for (int i = 0; i < moved.RootCount; i++)
        {
            SceneObject root = moved.GetRootObject(i);
            // Roots are paired by name. Those the match added, such as the host object, have no
            // counterpart in the plain copy and are skipped.
            SceneObject? original = plain.FindRoot(root.Name);
            if (original is null)
            {
                continue;
            }

            mapRoots++;
            AssertNear(original.Transform.Position + offset, root.Transform.Position);
        }

        // Guards against the loop passing without having compared a single root.
        Assert.True(mapRoots > 0);
        MapLinks links = match.WorldState!.SceneLinks;
        MapLinks plainLinks = FindLinks(plain);
        // No match runs on the plain copy, so its links are initialised by hand before SpawnPoints
        // is read.
        plainLinks.InitSceneLinks(plainLinks.SceneObject);
        Assert.NotEmpty(links.SpawnPoints);
        for (int i = 0; i < links.SpawnPoints.Length; i++)
        {
            // Both arrays come from the same map and are paired by index: a point at (5, 0, 3) in
            // the plain copy must stand at (205, 0, 3) in the match.
            AssertNear(plainLinks.SpawnPoints[i].Transform.Position + offset, links.SpawnPoints[i].Transform.Position);
        }
    }

    [Fact]
    public void SetInput_TwiceBeforeAFrame_FoldsOnlyTheSecondSampleIntoTheLocalHero()
    {
        using var fixture = new HostFixture();
        GameHostWrapper match = fixture.Launch("korframe:l?listen=-1&name=A", "TestScene")!;
        Assert.NotNull(match);
        fixture.Step(3);

        // The first sample sets a flag and a direction that the second lacks, so anything carried
        // over from it would be visible in the capture.
        match.SetInput(new InputSample { MoveDirection = new Vector2(1f, 0f), TurnSquadLeft = true });
        match.SetInput(new InputSample { MoveDirection = new Vector2(0f, 1f) });
        // The host holds the new sample at once, before any frame has run.
        Assert.Equal(new Vector2(0f, 1f), match.GameHost.LastSetInput.MoveDirection);
        fixture.Step();

        InputCapture capture = LocalCapture(match);
        Assert.Equal(new Vector2(0f, 1f), capture.Sample.MoveDirection);
        Assert.False(capture.Sample.TurnSquadLeft);

        // The sample stays in force for the frames that follow, and the hero walks along +z.
        Vector3 start = capture.Transform.Position;
        fixture.Step(30);
        Vector3 moved = capture.Transform.Position - start;
        // Thirty frames are one second. Input Y drives world Z, and drift along X would reveal the
        // first sample's direction.
        Assert.True(moved.Z > 2f && MathF.Abs(moved.X) < 0.5f, "the hero moved by " + moved);
    }

    [Fact]
    public void Dispose_EndsTheMatchAtOnce_ThenTheSceneUnloads()
    {
        using var fixture = new HostFixture();
        GameHostWrapper match = fixture.Launch(ListenWithBots, "TestScene")!;
        Assert.NotNull(match);
        fixture.Step(5);
        // These references and the port are taken before disposal, because the wrapper stops
        // giving access to the world afterwards.
        GameInstance instance = match.GameInstance!;
        GameHost host = match.GameHost;
        Scene scene = match.GameScene.Scene;
        int port = HostFixture.PortOf(match);

        match.Dispose();

        // No frame is stepped between Dispose and these checks, so the match itself must end
        // synchronously.
        Assert.True(host.IsDestroyed);
        Assert.Null(host.GameInstance);
        Assert.Null(host.WorldState);
        Assert.Null(match.WorldState);
        Assert.Null(instance.LocalHistory);
        // The loop closed its socket: the port can be taken again.
        using (var socket = new System.Net.Sockets.UdpClient(port))
        {
            Assert.Equal(port, ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port);
        }

        // Unlike the match, the scene is allowed two frames to unload.
        fixture.Step(2);
        Assert.False(scene.IsLoaded);
        // Disposing again must be harmless; the fixture also disposes this match once more when
        // the test ends.
        match.Dispose();
    }

    /// <summary>
    /// Table rows are filtered through IsAlive, so a hero still listed but no longer alive is not
    /// counted.
    /// </summary>
    private static int AliveHeroes(WorldState world)
    {
        IRefTable<CharacterBehaviour> heroes = world.GetRefTable<CharacterBehaviour>();
        int alive = 0;
        for (int i = 0; i < heroes.Count; i++)
        {
            if (world.IsAlive(heroes.EntityAt(i)))
            {
                alive++;
            }
        }

        return alive;
    }

    /// <summary>
    /// Keying by controller rather than row index lets two readings be compared even if rows have
    /// moved or vanished.
    /// </summary>
    private static Dictionary<uint, Vector3> BotHeroPositions(WorldState world, uint localUser)
    {
        var positions = new Dictionary<uint, Vector3>();
        IRefTable<InputCapture> captures = world.GetRefTable<InputCapture>();
        for (int i = 0; i < captures.Count; i++)
        {
            InputCapture capture = captures.ComponentAt(i);
            if (capture.Controller != localUser && world.IsAlive(captures.EntityAt(i)))
            {
                positions[capture.Controller] = capture.Transform.Position;
            }
        }

        return positions;
    }

    /// <summary>
    /// Finds the capture whose controller is the local player's entity id, and fails the test
    /// rather than returning null when there is none.
    /// </summary>
    private static InputCapture LocalCapture(GameHostWrapper match)
    {
        IRefTable<InputCapture> captures = match.WorldState!.GetRefTable<InputCapture>();
        for (int i = 0; i < captures.Count; i++)
        {
            if (captures.ComponentAt(i).Controller == match.LocalPlayerEntityId)
            {
                return captures.ComponentAt(i);
            }
        }

        throw new Xunit.Sdk.XunitException("The local player has no hero.");
    }

    /// <summary>
    /// Looks only at components on the scene's root objects, not at their children, and takes the
    /// first match.
    /// </summary>
    private static MapLinks FindLinks(Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            MapLinks? links = scene.GetRootObject(i).GetComponent<MapLinks>();
            if (links is not null)
            {
                return links;
            }
        }

        throw new Xunit.Sdk.XunitException("The map has no scene links.");
    }

    /// <summary>
    /// Adding an offset of 200 changes how floats round, so positions are compared within 0.001
    /// units instead of exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
