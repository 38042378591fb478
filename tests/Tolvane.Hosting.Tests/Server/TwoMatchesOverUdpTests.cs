/*
 * Plays two matches on one server runtime and two client runtimes, all stepped from the test
 * thread. The test starts the matches with POSTs, connects a client to each through Join, walks
 * the heroes with Drive and reads their places with HeroOf, which can look into a server's world
 * or a client's. AssertPlayer compares what the API says of a match with the connection and the
 * client. The runtimes advance when the test steps them, so a wait that depends on a client has to
 * pass StepA and StepB along.
 */
using System.Numerics;
using System.Text.Json;
using Korframe.Net;
using Tolvane.Hosting.Tests.Host;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// Two matches started through the JSON API of one server process, a client in its own runtime joining each over
/// loopback UDP; both play, and stopping one through the API leaves the other untouched.
/// </summary>
public sealed class TwoMatchesOverUdpTests : IDisposable
{
    private readonly ServerFixture _server = new();
    private readonly HostFixture _sideA = new();
    private readonly HostFixture _sideB = new();

    public void Dispose()
    {
        // The clients go first, while the server they are connected to still exists.
        _sideA.Dispose();
        _sideB.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void BothMatchesPlay_AndStoppingOneLeavesTheOther()
    {
        _server.Post("/api/inst_start", "{\"scene\":\"TestScene\",\"name\":\"a\"}");
        _server.Post("/api/inst_start", "{\"scene\":\"TestScene\",\"name\":\"b\"}");
        // An answered POST is not taken as proof that the match exists. The lookups by name below
        // would throw on a missing key, so they wait for both entries.
        Assert.True(_server.StepUntil(() => _server.Multiverse.Instances.Count == 2), "the matches were not created");
        GameHostWrapper serverA = _server.Multiverse.Instances["a"];
        GameHostWrapper serverB = _server.Multiverse.Instances["b"];

        GameHostWrapper clientA = Join(_sideA, serverA, "PlayerA");
        GameHostWrapper clientB = Join(_sideB, serverB, "PlayerB");
        // A finished launch is not yet a playing client: readiness needs more frames of the server
        // and of both clients, so both step delegates are passed.
        Assert.True(
            _server.StepUntil(() => Playing(clientA) && Playing(clientB), StepA, StepB),
            "the clients did not become ready");

        // Each match has its own one player, as the API reports it.
        AssertPlayer(serverA, clientA);
        AssertPlayer(serverB, clientB);

        // The matches are driven along different axes, a along +X and b along +Z, so input that
        // reached the wrong match would show up as movement on the axis that must stay below 1.
        Vector3 movedA = Drive(serverA, clientA, new Vector2(1f, 0f), clientB);
        Vector3 movedB = Drive(serverB, clientB, new Vector2(0f, 1f), clientA);
        Assert.True(movedA.X > 3f && MathF.Abs(movedA.Z) < 1f, "match a moved its player by " + movedA);
        Assert.True(movedB.Z > 3f && MathF.Abs(movedB.X) < 1f, "match b moved its player by " + movedB);

        // The client predicts on its own copy of the map: the hero it shows stands where the authority has it.
        Assert.True(Vector3.Distance(HeroOf(serverB, clientB), HeroOf(clientB, clientB)) < 1.5f, "the client's hero is far from the authority's");

        Assert.Equal(System.Net.HttpStatusCode.OK, _server.Post("/api/inst_kill", "{\"name\":\"a\"}").StatusCode);
        // The wrapper was fetched before the kill, so it can still be inspected once its entry has
        // left Instances. No frame is stepped between the API's answer and this check.
        Assert.Null(serverA.WorldState);
        // Both baselines are read after the kill. Drive then steps 60 frames, so asking for more
        // than 30 new ticks and snapshots leaves half of them as slack for delivery.
        int serverTick = serverB.WorldState!.Tick;
        int received = clientB.GameInstance!.ServerHistory!.LastTick;
        Vector3 movedAgain = Drive(serverB, clientB, new Vector2(-1f, 0f), clientA);

        Assert.True(serverB.WorldState.Tick > serverTick + 30);
        Assert.True(clientB.GameInstance.ServerHistory.LastTick > received + 30, "the other client stopped receiving snapshots");
        Assert.True(movedAgain.X < -3f, "match b no longer plays: its player moved by " + movedAgain);
        Assert.Equal(["b"], _server.Multiverse.Instances.Keys);
    }

    /// <summary>
    /// A tick above zero shows that the client's own world runs; a ServerHistory tick above zero
    /// shows that snapshots arrive from the server.
    /// </summary>
    private static bool Playing(GameHostWrapper client) =>
        client.GameInstance!.IsReady && client.WorldState!.Tick > 0 && client.GameInstance.ServerHistory!.LastTick > 0;

    /// <summary>
    /// Finds the hero by scanning the match's input captures for the client's LocalEntity. Since
    /// that number is the same on both sides, passing the server's or the client's wrapper as the
    /// match compares two copies of one hero.
    /// </summary>
    private static Vector3 HeroOf(GameHostWrapper match, GameHostWrapper client)
    {
        uint user = client.GameInstance!.LocalEntity;
        Korframe.Ecs.IRefTable<InputCapture> captures = match.WorldState!.GetRefTable<InputCapture>();
        for (int i = 0; i < captures.Count; i++)
        {
            if (captures.ComponentAt(i).Controller == user)
            {
                return captures.ComponentAt(i).Transform.Position;
            }
        }

        // Assert.Fail throws; the return after it is there because the compiler wants a value on
        // that path.
        Assert.Fail("no hero of user " + user);
        return default;
    }

    private void StepA() => _sideA.Step();

    private void StepB() => _sideB.Step();

    /// <summary>
    /// Starts the launch on the client's runtime but waits on the server's, because the connection
    /// needs frames from both ends to complete.
    /// </summary>
    private GameHostWrapper Join(HostFixture side, GameHostWrapper server, string name)
    {
        Task<GameHostWrapper?> join = side.StartLaunch("korframe://127.0.0.1:" + HostFixture.PortOf(server) + "?name=" + name, "TestScene");
        GameHostWrapper? client = _server.Await(join, StepA, StepB);
        Assert.NotNull(client);
        return client;
    }

    /// <summary>
    /// The player number must agree in three places: the API's answer, the server's connection and
    /// the client's LocalEntity. Assert.Single also fails on two players, as when both clients land
    /// in one match.
    /// </summary>
    private void AssertPlayer(GameHostWrapper server, GameHostWrapper client)
    {
        ClientConnection connection = Assert.Single(server.GameInstance!.GetConnections());
        using JsonDocument described = JsonDocument.Parse(_server.GetText("/api/inst/" + Tolvane.Hosting.Server.HttpResponder.HostUriHash(server.GameInstance.HostUri)));
        JsonElement player = Assert.Single(described.RootElement.GetProperty("players").EnumerateArray());
        Assert.True(player.GetProperty("ready").GetBoolean());
        Assert.Equal(client.GameInstance!.LocalEntity, player.GetProperty("num").GetUInt32());
        Assert.Equal(connection.ClientController, client.GameInstance.LocalEntity);
        Assert.StartsWith("127.0.0.1:", player.GetProperty("src").GetString(), StringComparison.Ordinal);
        Assert.Equal(1, described.RootElement.GetProperty("clients").GetInt32());
    }

    /// <summary>Holds <paramref name="direction"/> on <paramref name="client"/> for two seconds; how far the authority moved its hero.</summary>
    private Vector3 Drive(GameHostWrapper server, GameHostWrapper client, Vector2 direction, GameHostWrapper other)
    {
        Vector3 start = HeroOf(server, client);
        for (int frame = 0; frame < 60; frame++)
        {
            // Input is set again before each frame's steps, and the other client is given an empty
            // sample so that its hero has no reason to move.
            client.SetInput(new InputSample { MoveDirection = direction });
            other.SetInput(default);
            _server.Step();
            StepA();
            StepB();
            Thread.Sleep(1);
        }

        client.SetInput(default);
        // Read without further steps, so input still on its way to the server is not counted;
        // callers therefore ask for a minimum distance, not an exact one.
        return HeroOf(server, client) - start;
    }
}
