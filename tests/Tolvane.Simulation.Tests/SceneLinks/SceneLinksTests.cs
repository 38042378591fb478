/*
 * Checks how objects below a root are gathered into a map's spawn, patrol and neutral points, and
 * into the start point and finish chains of the death circle. Each test builds a small hierarchy
 * by hand in its own scene: Point adds a child with one component, and Chain adds a line of
 * objects nested in each other. Expected positions are in world space, so they are the sums of the
 * local offsets down the parents.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Simulation;

namespace Tolvane.Simulation.Tests.SceneLinks;

public sealed class SceneLinksTests
{
    private readonly Scene _scene = new EngineRuntime().Scenes.CreateScene("Map");

    [Fact]
    public void InitSceneLinks_CollectsOnlyActivePoints_InHierarchyOrder()
    {
        var root = new SceneObject("Root", _scene);
        var links = root.AddComponent<Simulation.SceneLinks>();
        var a = Point<SpawnPoint>("A", root);
        // The group sits between A and C, so the expected order A, B, C means that a child's own
        // children come before its next sibling; going level by level would give A, C, B.
        var group = new SceneObject("Group", root.Transform);
        var b = Point<SpawnPoint>("B", group);
        var hidden = Point<SpawnPoint>("Hidden", group);
        // This point is switched off itself, while the one under InactiveGroup is left out only
        // because its parent is off, so both ways of being inactive are covered.
        hidden.SceneObject.SetActive(false);
        var inactiveGroup = new SceneObject("InactiveGroup", root.Transform);
        Point<SpawnPoint>("UnderInactive", inactiveGroup);
        inactiveGroup.SetActive(false);
        var c = Point<SpawnPoint>("C", root);
        var n1 = Point<NeutralSquadSpawnPoint>("N1", group);
        var n2 = Point<NeutralSquadSpawnPoint>("N2", root);
        var outside = new SceneObject("Outside", _scene);
        Point<SpawnPoint>("NotUnderRoot", outside);

        links.InitSceneLinks(root);

        Assert.Equal(new[] { a, b, c }, links.SpawnPoints);
        Assert.Equal(new[] { n1, n2 }, links.NeutralSquadPoints);
        Assert.Empty(links.BotPatrolPoints);
        Assert.False(links.DeathCircleSceneLinksWrapper.HasDeathCircles());

        // Again: equal arrays, a new wrapper.
        var wrapper = links.DeathCircleSceneLinksWrapper;
        links.InitSceneLinks(root);
        Assert.Equal(new[] { a, b, c }, links.SpawnPoints);
        // The wrapper is replaced on each call, so code that keeps the old one does not see the
        // new collection.
        Assert.NotSame(wrapper, links.DeathCircleSceneLinksWrapper);
    }

    [Fact]
    public void CollectedPoints_AreReadWhereTheyStandAfterTheRootMoves()
    {
        var root = new SceneObject("Root", _scene);
        var links = root.AddComponent<Simulation.SceneLinks>();
        var p = Point<BotPatrolPoint>("P", root);
        p.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        links.InitSceneLinks(root);

        // Moved only after the collection: the array holds the point components and not copied
        // positions, so x reads as 200 + 1 = 201.
        root.Transform.Position = new Vector3(200f, 0f, 0f);

        Assert.Equal(new Vector3(201f, 0f, 2f), links.BotPatrolPoints[0].Transform.Position);
    }

    [Fact]
    public void NeutralSquadSpawnPoint_HasItsDefaults()
    {
        var point = new SceneObject("N", _scene).AddComponent<NeutralSquadSpawnPoint>();

        Assert.Equal(0u, point.SquadId);
        Assert.Equal(1f, point.HealthPercent);
        Assert.Equal(10f, point.TimeoutSec);
        Assert.Equal(10f, point.StartTimeSec);
    }

    [Fact]
    public void DeathCircleWrapper_TakesTheFirstActiveSpawnPointAndOneChainPerMarkedChild()
    {
        var root = new SceneObject("Circle", _scene);
        // A root away from the origin tells world from local positions: the spawn point at local
        // (1, 0, 1) must be reported as (11, 0, 1).
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        // Stands before the active spawn point in the hierarchy, so taking the first one without
        // regard to its state would give x = -40 and fail.
        var inactive = Point<DeathCircleSpawnPoint>("InactiveSpawn", root);
        inactive.Transform.LocalPosition = new Vector3(-50f, 0f, 0f);
        inactive.SceneObject.SetActive(false);
        var spawn = Point<DeathCircleSpawnPoint>("Spawn", root);
        spawn.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
        // Each step is relative to the one before, so with the root at x = 10 the three centres
        // are (11, 0, 0), (11, 0, 1) and (11, 0, 2).
        Chain("First", root, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 1));
        new SceneObject("Unmarked", root.Transform); // no finish point: not a chain
        Chain("Second", root, new Vector3(-1, 0, 0), new Vector3(-1, 0, 0));

        var wrapper = new DeathCircleSceneLinksWrapper(root);

        Assert.True(wrapper.HasDeathCircles());
        Assert.Equal(new Vector3(11f, 0f, 1f), wrapper.GetSpawnPoint());
        Assert.Equal(2, wrapper.ChainCount);
        var first = wrapper.GetFinishPoints(0)!;
        Assert.Equal(0, first.Index);
        Assert.Equal(3, first.Count);
        Assert.Equal(new Vector3(11f, 0f, 0f), first.GetPointByIndex(0));
        Assert.Equal(new Vector3(11f, 0f, 2f), first.GetPointByIndex(2));
        Assert.Equal(first.GetPointByIndex(0), first.GetPointByIndex(3)); // past the end: the first centre
        // Indexes count chains and not children: the unmarked object between the two uses up no
        // number.
        Assert.Equal(1, wrapper.GetFinishPoints(1)!.Index);
    }

    [Fact]
    public void DeathCircleWrapper_WithoutRootOrChains_HasNoCircle_AndLogsAMissingChain()
    {
        var messages = new List<string>();
        // Only this thread's lines: other test classes log at the same time, and the list is not thread-safe.
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogType type, string message)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                messages.Add(message);
            }
        }

        // The event is static and outlives the test, so the handler has to come off in the finally
        // block even when an assertion throws.
        Log.MessageLogged += OnLog;
        try
        {
            Assert.False(new DeathCircleSceneLinksWrapper(null).HasDeathCircles());
            var root = new SceneObject("Circle", _scene);
            // A start point alone is not enough; without a finish chain there is no circle, and
            // asking for a chain gives null instead of throwing.
            Point<DeathCircleSpawnPoint>("Spawn", root);
            var onlySpawn = new DeathCircleSceneLinksWrapper(root);

            Assert.False(onlySpawn.HasDeathCircles());
            Assert.Null(onlySpawn.GetRandomFinishPoint());
            Assert.Null(onlySpawn.GetFinishPoints(3));
            // The text is compared as a whole, including the requested index, so a change to the
            // log wording has to be made here too.
            Assert.Contains("Finish point with index \"3\" don't exist!", messages);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void DeathCircleWrapper_PicksEachChainAtRandom()
    {
        // A fixed seed starts the draws from a known state, which keeps the counts below from
        // varying by chance.
        GameRandom.Seed(5);
        var root = new SceneObject("Circle", _scene);
        Point<DeathCircleSpawnPoint>("Spawn", root);
        Chain("First", root, Vector3.UnitX);
        Chain("Second", root, Vector3.UnitZ);
        var wrapper = new DeathCircleSceneLinksWrapper(root);
        var seen = new int[2];

        for (int i = 0; i < 200; i++)
            seen[wrapper.GetRandomFinishPoint()!.Index]++;

        // An even choice gives about 100 of 200 draws to each chain, with a standard deviation
        // near 7, so the range is wide. Together with the total below it also holds the second
        // chain between 60 and 140.
        Assert.InRange(seen[0], 60, 140);
        Assert.Equal(200, seen[0] + seen[1]);
    }

    /// <summary>
    /// Adds a new child object under the parent and returns its component, so the order of calls
    /// sets the order of siblings.
    /// </summary>
    private static T Point<T>(string name, SceneObject parent)
        where T : SceneComponent, new() =>
        new SceneObject(name, parent.Transform).AddComponent<T>();

    /// <summary>
    /// Only the first object carries the finish component that marks a chain; each further one
    /// becomes a child of the object before it, so the steps add up. At least one step is required,
    /// because the first is read without a check.
    /// </summary>
    private static void Chain(string name, SceneObject root, params Vector3[] localSteps)
    {
        var node = new SceneObject(name, root.Transform);
        node.AddComponent<DeathCircleFinishPoint>();
        node.Transform.LocalPosition = localSteps[0];
        for (int i = 1; i < localSteps.Length; i++)
        {
            node = new SceneObject(name + i, node.Transform);
            node.Transform.LocalPosition = localSteps[i];
        }
    }
}
