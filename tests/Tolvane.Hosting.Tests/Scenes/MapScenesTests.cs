/*
 * Loads the shipped maps in a headless engine and checks that they are usable for play: points sit
 * on one connected navigation mesh, positions stay in a fixed range, a walking hero is held in by
 * the outer wall, and two copies of a map do not share physics or navigation. Each test awaits the
 * loader, which steps engine frames until the scene is ready, and then inspects the scene. Where
 * map points are needed, the scene links are found on a root object and initialised before their
 * arrays are read.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Engine.Physics;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Scenes;

public sealed class MapScenesTests : IDisposable
{
    /// <summary>
    /// Inclusive limits applied to X, Y and Z alike; a map object placed outside them fails the
    /// position test.
    /// </summary>
    private const float MinEncodable = -300f;
    private const float MaxEncodable = 355f;
    /// <summary>
    /// Built before the constructor body runs, which needs its runtime for the loader. xUnit
    /// creates a new instance per test case, so no scene carries over between cases.
    /// </summary>
    private readonly EngineFixture _engine = new();
    private readonly SceneLoader _loader;

    public MapScenesTests() => _loader = new SceneLoader(_engine.Runtime.Scenes);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The numbers are minimums, so a map may gain points without touching this test. Only the
    /// chain count also has an upper limit, 3.
    /// </summary>
    [Theory]
    [InlineData("Arena", 10, 12, 20, 2)]
    [InlineData("TestScene", 4, 3, 6, 2)]
    public void ShippedMap_LoadsWithItsPoints_AllOnOneConnectedMesh(string map, int spawns, int neutrals, int patrols, int chains)
    {
        var scene = _engine.Await(_loader.LoadScene(map));
        var links = FindSceneLinks(scene);
        links.InitSceneLinks(links.SceneObject);

        Assert.True(links.SpawnPoints.Length >= spawns);
        Assert.True(links.NeutralSquadPoints.Length >= neutrals);
        Assert.True(links.BotPatrolPoints.Length >= patrols);
        var circle = links.DeathCircleSceneLinksWrapper;
        Assert.True(circle.HasDeathCircles());
        Assert.InRange(circle.ChainCount, chains, 3);

        var mesh = SceneNavigation.GetMesh(scene);
        Assert.True(mesh.PolygonCount > 0);
        var points = new List<(string What, Vector3 At)>();
        points.AddRange(links.SpawnPoints.Select(p => ("spawn " + p.SceneObject.Name, p.Transform.Position)));
        points.AddRange(links.NeutralSquadPoints.Select(p => ("neutral " + p.SceneObject.Name, p.Transform.Position)));
        points.AddRange(links.BotPatrolPoints.Select(p => ("patrol " + p.SceneObject.Name, p.Transform.Position)));
        var path = new NavMeshPath();
        // The first spawn point is the single origin for all paths. If it reaches each point, the
        // points lie on one connected mesh, without testing every pair. The spawn count asserted
        // earlier ensures the list is not empty.
        var from = points[0].At;
        foreach (var (what, at) in points)
        {
            Assert.True(mesh.IsOnMesh(at), $"{what} at {at} is off the mesh");
            Assert.True(mesh.CalculatePath(from, at, path), what);
            // A true return from the path call is not enough on its own: the status must also be
            // Complete, which rules out a path that stops short of the point.
            Assert.True(path.Status == NavMeshPathStatus.Complete, $"{what} at {at} cannot be reached: {path.Status}");
        }

        // Some patrol point near the end of every chain of death-circle centres.
        for (int c = 0; c < circle.ChainCount; c++)
        {
            var chain = circle.GetFinishPoints(c)!;
            Assert.True(chain.Count >= 6);
            // The last centre is where the circle finally closes. The distance includes height, so
            // a patrol point on a much higher or lower level does not count as near.
            var end = chain.GetPointByIndex(chain.Count - 1);
            Assert.Contains(links.BotPatrolPoints, p => Vector3.Distance(p.Transform.Position, end) < 8f);
        }
    }

    [Theory]
    [InlineData("Arena")]
    [InlineData("TestScene")]
    public void ShippedMap_KeepsEveryPositionInsideWhatSnapshotsCarry(string map)
    {
        var scene = _engine.Await(_loader.LoadScene(map));
        // Walks the whole hierarchy with an explicit stack, starting from the roots, so nested
        // children are checked by their own positions as well.
        var stack = new Stack<SceneObject>(scene.RootObjects);
        int count = 0;
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            var p = o.Transform.Position;
            foreach (float v in new[] { p.X, p.Y, p.Z })
                Assert.InRange(v, MinEncodable, MaxEncodable);
            for (int i = 0; i < o.ChildCount; i++)
                stack.Push(o.GetChild(i));
            count++;
        }
        // Without a minimum count, a map that loaded nearly empty would pass the range checks.
        Assert.True(count > 20);
    }

    [Fact]
    public void ShippedMap_HeroWalkingFromASpawnPointTowardTheMiddle_StaysInsideTheArena()
    {
        var scene = _engine.Await(_loader.LoadScene("Arena"));
        var links = FindSceneLinks(scene);
        links.InitSceneLinks(links.SceneObject);
        var hero = new SceneObject("Hero", scene);
        var controller = hero.AddComponent<CharacterController>();
        controller.Center = new Vector3(0f, 1f, 0f);
        var start = links.SpawnPoints[0].Transform;
        hero.Transform.Position = start.Position;

        // Walk away from the middle (into the outer wall) for five seconds at a hero's speed.
        var outward = Vector3.Normalize(new Vector3(start.Position.X, 0f, start.Position.Z));
        for (int i = 0; i < 150; i++)
            controller.Move(outward * (8f / 30f) + new Vector3(0f, -9.8f / 30f, 0f));

        var p = hero.Transform.Position;
        Assert.True(controller.IsGrounded);
        Assert.InRange(p.X, -59.5f, 59.5f);
        Assert.InRange(p.Z, -59.5f, 59.5f);
    }

    [Fact]
    public void TwoCopiesOfAMap_LoadedSideBySide_HaveTheirOwnPhysicsAndMesh()
    {
        var a = _engine.Await(_loader.LoadScene("TestScene"));
        var b = _engine.Await(_loader.LoadScene("TestScene"));
        var buffer = new Collider[100];

        Assert.NotSame(a.GetService<PhysicsScene>(), b.GetService<PhysicsScene>());
        Assert.NotSame(SceneNavigation.GetMesh(a), SceneNavigation.GetMesh(b));

        // Shifting b's root moves b's colliders only.
        FindSceneLinks(b).Transform.Position = new Vector3(200f, 0f, 0f);
        // Both physics scenes are synchronised after the root moved and before the queries, so the
        // overlaps see the new collider positions.
        PhysicsScene.GetOrCreate(a).SyncTransforms();
        PhysicsScene.GetOrCreate(b).SyncTransforms();
        // The same sphere is queried in both copies. Only the shifted copy has geometry there, so
        // a hit in the first would mean the two share colliders.
        int inA = PhysicsScene.GetOrCreate(a).OverlapSphere(new Vector3(200f, 0f, 0f), 1f, buffer, ~0, true);
        int inB = PhysicsScene.GetOrCreate(b).OverlapSphere(new Vector3(200f, 0f, 0f), 1f, buffer, ~0, true);
        Assert.Equal(0, inA);
        Assert.True(inB > 0);
        // Only the first inB entries were filled by the query; the rest of the buffer is not part
        // of the result.
        Assert.All(buffer.Take(inB), c => Assert.Same(b, c.SceneObject.Scene));
    }

    /// <summary>
    /// Looks at root objects only and returns the first match. Throwing keeps a map without the
    /// component from surfacing later as a null reference.
    /// </summary>
    private static SceneLinks FindSceneLinks(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var links = root.GetComponent<SceneLinks>();
            if (links is not null)
                return links;
        }
        throw new InvalidOperationException($"{scene} has no SceneLinks root");
    }
}
