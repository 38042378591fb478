/*
 * Checks PathFollower on small meshes built in code, without a match. CalculatePath sets the
 * corners, the status and the destination; after that, each GetFollowMotion call takes the agent's
 * position and a time and returns a flat unit direction, or zero once the walk is over. The tests
 * supply both values themselves, so they can move the agent freely and choose the moments at which
 * its StuckDetector checks. Restart clears a used follower, and a new CalculatePath must follow
 * before it can walk again.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Bots;

namespace Tolvane.Simulation.Tests.Bots;

public sealed class PathFollowerTests
{
    /// <summary>
    /// With the speed below, one tick covers 6 / 30 = 0.2 units. That is less than the radius of
    /// about 0.45 within which the last corner counts as reached, so the walker cannot jump over
    /// it.
    /// </summary>
    private const float Tick = 1f / 30f;
    private const float Speed = 6f;

    // A 20 x 20 square with a 4 x 10 block in its middle, and a separate 4 x 4 island to the east.
    private readonly NavMesh _mesh;

    /// <summary>
    /// Runs for each test case. The block with its clearance spans X -2.5 to 2.5 and Z -5.5 to 5.5,
    /// which leaves a way round at both ends, while the ten-unit gap before the island has no link.
    /// </summary>
    public PathFollowerTests()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(-10, -10, 10, 10));
        source.AddBoxObstacle(Vector2.Zero, new Vector2(2, 5), 0f, 0.5f); // kept 0.5 clear of the block
        source.AddWalkableArea(Rect(20, -2, 24, 2));
        _mesh = NavMesh.Build(source);
    }

    /// <summary>
    /// A failed path doesn't complete the follower by itself; the first motion request does. Until
    /// then the zero destination is no real target, so a caller must not read it as one.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 0f, -5f)] // start 30 units off the mesh
    [InlineData(-5f, 0f, 40f, 0f)] // target 30 units off the mesh
    public void CalculatePath_EndFarFromMesh_LeavesNoPath_AndTheFirstRequestCompletes(float sx, float sz, float tx, float tz)
    {
        var follower = new PathFollower(_mesh);
        follower.CalculatePath(new Vector3(sx, 0f, sz), new Vector3(tx, 0f, tz));

        Assert.False(follower.IsCompleted);
        Assert.Equal(Vector3.Zero, follower.Destination);

        // This position is on the mesh, so the walk ends for want of a path and not because of
        // where the agent stands.
        Assert.Equal(Vector3.Zero, follower.GetFollowMotion(new Vector3(-5f, 0f, -5f), 0f));
        Assert.True(follower.IsCompleted);
    }

    [Fact]
    public void GetFollowMotion_WalksAroundTheBlock_ToTheDestination_ThenReturnsZero()
    {
        var follower = new PathFollower(_mesh);
        var target = new Vector3(5f, 0f, 0f);
        follower.CalculatePath(new Vector3(-5f, 0f, 0f), target);
        Assert.Equal(NavMeshPathStatus.Complete, follower.NavMeshPathStatus);
        // A straight path has two corners, its start and its end, so a third proves a bend.
        Assert.True(follower.Corners.Length > 2, "the block must bend the path");
        Assert.Equal(follower.Corners[^1], follower.Destination);
        Assert.Equal(target.X, follower.Destination.X, 3);
        Assert.Equal(target.Z, follower.Destination.Z, 3);

        Vector3 agent = new(-5f, 0f, 0f);
        int steps = 0;
        float time = 0f;
        // The shortest way round is about 17 units, some 85 steps of 0.2. The limit of 300 only
        // keeps a follower that never completes from hanging the test.
        while (!follower.IsCompleted && steps < 300)
        {
            Vector3 motion = follower.GetFollowMotion(agent, time);
            if (motion != Vector3.Zero)
            {
                Assert.Equal(0f, motion.Y);
                Assert.Equal(1f, motion.Length(), 4);
            }

            // Nothing holds the agent on the mesh, so staying out of the block depends on the
            // returned directions alone. The check below uses the block's real size and tolerates
            // steps into its clearance.
            agent += motion * Speed * Tick;
            Assert.False(MathF.Abs(agent.X) < 2f && MathF.Abs(agent.Z) < 5f, $"walked into the block at {agent}");
            time += Tick;
            steps++;
        }

        Assert.True(follower.IsCompleted);
        // A little more than the reach radius, the square root of 0.2 or about 0.447, because the
        // walk ends on entering that radius and not on the target itself.
        Assert.True(Vector3.Distance(agent, target) < 0.5f, $"stopped at {agent}");
        Assert.Equal(Vector3.Zero, follower.GetFollowMotion(agent, time));
    }

    /// <summary>
    /// The island can't be reached, so the path ends on the main square, whose east edge is at X
    /// 10. The follower still walks it; only the Partial status tells a caller that the target
    /// won't be reached.
    /// </summary>
    [Fact]
    public void CalculatePath_UnreachableTarget_GivesAPartialPathThatIsFollowed()
    {
        var follower = new PathFollower(_mesh);
        follower.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(22f, 0f, 0f));

        Assert.Equal(NavMeshPathStatus.Partial, follower.NavMeshPathStatus);
        Assert.False(follower.IsCompleted);
        Assert.True(follower.Destination.X <= 10f);
        Vector3 motion = follower.GetFollowMotion(new Vector3(-5f, 0f, 0f), 0f);
        Assert.Equal(1f, motion.Length(), 4);
    }

    [Theory]
    [InlineData(0.44f, true)] // 0.44² = 0.1936 < 0.2: reached
    [InlineData(0.45f, false)] // 0.45² = 0.2025: not yet
    public void GetFollowMotion_LastCornerCountsAsReachedWithinItsRadius_HeightIgnored(float distance, bool reached)
    {
        var follower = new PathFollower(_mesh);
        follower.CalculatePath(new Vector3(-5f, 0f, -8f), new Vector3(-5f, 0f, 8f));
        // The line at X -5 passes clear of the block. With only two corners, the one ahead is also
        // the last, and it is the last corner's radius that is tested.
        Assert.Equal(2, follower.Corners.Length);
        Assert.Equal(new Vector3(0f, 0f, 1f), follower.GetFollowMotion(new Vector3(-5f, 0f, -8f), 0f));

        // Standing 1.5 units above the mesh changes nothing: only the ground distance counts.
        Vector3 motion = follower.GetFollowMotion(new Vector3(-5f, 1.5f, 8f - distance), 0.1f);

        Assert.Equal(reached, follower.IsCompleted);
        Assert.Equal(reached ? Vector3.Zero : new Vector3(0f, 0f, 1f), motion);
    }

    [Fact]
    public void GetFollowMotion_AgentFarFromTheMesh_LogsOnce_CompletesAndReturnsZeroFromThenOn()
    {
        var follower = new PathFollower(_mesh);
        follower.CalculatePath(new Vector3(-5f, 0f, -8f), new Vector3(-5f, 0f, 8f));
        int logged = 0;
        // Only this thread's lines: bots of matches in other test classes log the same error at the same time.
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogType type, string message)
        {
            if (type == LogType.Error && message == "Can't sample position" && Environment.CurrentManagedThreadId == thread)
            {
                Interlocked.Increment(ref logged);
            }
        }

        // The event is static, so the handler has to be removed in the finally block or it would
        // go on receiving messages after this test.
        Log.MessageLogged += OnLog;
        try
        {
            Vector3 offMesh = new(-5f, 0f, 13f); // 3 units beyond the edge
            Assert.Equal(Vector3.Zero, follower.GetFollowMotion(offMesh, 0f));
            Assert.True(follower.IsCompleted);
            Assert.Equal(Vector3.Zero, follower.GetFollowMotion(offMesh, 0.1f));
            // Back on the mesh the answer is still zero: a walk that was given up doesn't resume
            // by itself.
            Assert.Equal(Vector3.Zero, follower.GetFollowMotion(new Vector3(-5f, 0f, 0f), 0.2f));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.Equal(1, logged);
    }

    /// <summary>
    /// The window starts with the first request, here at 10, so checks fall at 11, 12 and 13.
    /// Between them the last verdict holds: at 12.9 the agent has already moved 3 units and is
    /// still sent backwards.
    /// </summary>
    [Fact]
    public void GetFollowMotion_AgentHeldInPlaceForTheWindow_BacksOffUntilTheNextCheckFindsItMoving()
    {
        var follower = new PathFollower(_mesh);
        var start = new Vector3(-5f, 0f, -8f);
        follower.CalculatePath(start, new Vector3(-5f, 0f, 8f));
        var forward = new Vector3(0f, 0f, 1f);

        Assert.Equal(forward, follower.GetFollowMotion(start, 10f));
        Assert.Equal(forward, follower.GetFollowMotion(start, 10.5f));
        // First check, one second after the first request: compared with the origin, far away, so moving.
        Assert.Equal(forward, follower.GetFollowMotion(start, 11f));
        Assert.False(follower.StuckDetector!.IsStucked);
        // A second later it has not moved: stuck, backs off the opposite way until the next check.
        Assert.Equal(-forward, follower.GetFollowMotion(start, 12f));
        Assert.Equal(-forward, follower.GetFollowMotion(start + (forward * 3f), 12.9f));
        // At the next check it has moved away: free again, toward its corner.
        Assert.Equal(forward, follower.GetFollowMotion(start + (forward * 3f), 13f));
    }

    /// <summary>
    /// The detector's first reference position is the origin, so an agent that starts there seems
    /// not to have moved at the first check. Here it is 0.05 away after one second and is sent back
    /// at once.
    /// </summary>
    [Fact]
    public void GetFollowMotion_AgentStartingAtTheOrigin_IsStuckAtTheFirstCheck()
    {
        // The shared mesh has its block over the origin, so this test needs a square without one.
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(-10, -10, 10, 10));
        var follower = new PathFollower(NavMesh.Build(source));
        follower.CalculatePath(Vector3.Zero, new Vector3(0f, 0f, 8f));

        Assert.Equal(new Vector3(0f, 0f, 1f), follower.GetFollowMotion(Vector3.Zero, 0f));
        Assert.Equal(new Vector3(0f, 0f, -1f), follower.GetFollowMotion(new Vector3(0f, 0f, 0.05f), 1f));
        Assert.True(follower.StuckDetector!.IsStucked);
    }

    /// <summary>
    /// Runs a used and a new follower side by side, so anything Restart leaves behind shows up as a
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(-5f, 8f)] // a new walk on the mesh
    [InlineData(40f, 0f)] // a target off the mesh: no path, as for a new follower
    public void Restart_AfterAWalkAndAStuck_BehavesAsANewFollower(float tx, float tz)
    {
        var used = new PathFollower(_mesh);
        var start = new Vector3(-5f, 0f, -8f);
        used.CalculatePath(start, new Vector3(-5f, 0f, 8f));
        // Three requests are needed to get stuck: the one at 0 starts the window, the check at 1
        // compares with the origin and takes this position as reference, and the check at 2 finds
        // no movement.
        used.GetFollowMotion(start, 0f);
        used.GetFollowMotion(start, 1f);
        used.GetFollowMotion(start, 2f);
        Assert.True(used.StuckDetector!.IsStucked);

        // Comes before the new CalculatePath. The detector is null again afterwards, and the next
        // walk gets its own window.
        used.Restart();
        var fresh = new PathFollower(_mesh);
        Assert.Null(used.StuckDetector);
        Assert.Equal((fresh.IsCompleted, fresh.Destination, fresh.NavMeshPathStatus), (used.IsCompleted, used.Destination, used.NavMeshPathStatus));

        var from = new Vector3(-5f, 0f, -2f);
        var to = new Vector3(tx, 0f, tz);
        fresh.CalculatePath(from, to);
        used.CalculatePath(from, to);
        Assert.Equal(fresh.Destination, used.Destination);
        Assert.Equal(fresh.Corners.ToArray(), used.Corners.ToArray());
        // Held in place: both start their stuck window at their own first request and back off together.
        for (int i = 0; i < 6; i++)
        {
            // Times run from 5 to 7.5, so on the walkable path the check at 6 finds movement and
            // the one at 7 finds none. A detector kept from the old walk would have had its next
            // check due at 3 and would answer differently.
            float time = 5f + (i * 0.5f);
            Assert.Equal(fresh.GetFollowMotion(from, time), used.GetFollowMotion(from, time));
            Assert.Equal(fresh.IsCompleted, used.IsCompleted);
            // The ?. lets the two followers also agree on having no detector.
            Assert.Equal(fresh.StuckDetector?.IsStucked, used.StuckDetector?.IsStucked);
        }
    }

    /// <summary>
    /// Expects x0 &lt; x1 and z0 &lt; z1, and lists the corners in order around the outline so that
    /// its edges don't cross. The Y of each Vector2 holds the world's Z.
    /// </summary>
    private static Vector2[] Rect(float x0, float z0, float x1, float z1) =>
        [new Vector2(x0, z0), new Vector2(x1, z0), new Vector2(x1, z1), new Vector2(x0, z1)];
}
