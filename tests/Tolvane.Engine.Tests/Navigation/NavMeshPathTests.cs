/*
 * Tests NavMesh.CalculatePath for length, corners, status and allocations. Its main check compares
 * random queries with the brute-force VisibilityGraph, and the others pin down single cases on
 * small hand-made floors. The caller owns the NavMeshPath, and a call overwrites it. A Partial
 * path still returns true and ends at the nearest reachable point, while a start far off the mesh
 * returns false and leaves no corners.
 */
using System.Numerics;
using Tolvane.Engine.Navigation;
using static Tolvane.Engine.Tests.Navigation.NavMeshFixtures;

namespace Tolvane.Engine.Tests.Navigation;

public sealed class NavMeshPathTests
{
    public static IEnumerable<object[]> Seeds() => Enumerable.Range(0, 40).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void CalculatePath_MatchesBruteForceVisibilityGraph_AmongRandomBoxes(int seed)
    {
        var (mesh, boxes) = RandomBoxes(seed, 6);
        // Another seed than the boxes', so that the query points do not repeat the numbers that
        // placed them.
        var random = new Random(seed + 1000);
        var path = new NavMeshPath();
        int compared = 0;
        for (int q = 0; q < 25; q++)
        {
            // Within 19 of the origin on both axes, so at least 1 inside the floor's edge.
            var a = new Vector2((float)(random.NextDouble() * 38 - 19), (float)(random.NextDouble() * 38 - 19));
            var b = new Vector2((float)(random.NextDouble() * 38 - 19), (float)(random.NextDouble() * 38 - 19));
            // The negative margin grows the boxes by 0.01. Points in or right beside a box are
            // skipped, since the mesh would move them to its edge and the reference would not.
            if (VisibilityGraph.InsideAny(a, boxes, -0.01f) || VisibilityGraph.InsideAny(b, boxes, -0.01f))
                continue;
            double expected = VisibilityGraph.ShortestLength(a, b, boxes, 20f);
            Assert.True(mesh.CalculatePath(At(a.X, a.Y), At(b.X, b.Y), path));
            // Infinity means the boxes wall the two points off from each other.
            if (double.IsPositiveInfinity(expected))
            {
                Assert.Equal(NavMeshPathStatus.Partial, path.Status);
                continue;
            }
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
            Assert.Equal(At(a.X, a.Y), path.Corners[0]);
            Assert.Equal(At(b.X, b.Y), path.Corners[^1]);
            // A path may be shorter than the reference only by rounding. For an expected length of
            // 30 the upper limit is 30 + 0.003 + 0.001.
            Assert.InRange(path.Length, expected - 1e-3, expected * (1 + 1e-4) + 1e-3);
            compared++;
        }
        // Keeps the test from passing because nearly all of its 25 queries were skipped.
        Assert.True(compared > 10);
    }

    [Fact]
    public void CalculatePath_BendsOnlyAtObstacleCorners()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(-10, -10, 10, 10));
        source.AddBoxObstacle(Vector2.Zero, new Vector2(2, 5), 0f, 0f);
        var mesh = NavMesh.Build(source);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(At(-5, 0), At(5, 0), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(4, path.CornerCount);
        Assert.Equal(At(-5, 0), path.Corners[0]);
        // Both ways round the block are equally long, so the sign of z is left open; the next
        // check demands that both bends lie on the same side.
        Assert.Equal(5f, MathF.Abs(path.Corners[1].Z), 3);
        Assert.Equal(path.Corners[1].Z, path.Corners[2].Z);
        Assert.Equal(At(5, 0), path.Corners[3]);
        // Two legs of √34 and the block's width of 4, about 15.662.
        Assert.Equal(2 * MathF.Sqrt(34) + 4, path.Length, 3);
    }

    [Fact]
    public void CalculatePath_InPlainSight_HasOnlyStartAndEnd()
    {
        // With no boxes this is the bare 40 × 40 floor.
        var (mesh, _) = RandomBoxes(1, 0);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(At(-15, -15), At(15, 12), path));

        Assert.Equal(new[] { At(-15, -15), At(15, 12) }, path.GetCorners());
    }

    [Fact]
    public void CalculatePath_ToUnreachableGround_IsPartialAndEndsAtNearestReachablePoint()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(0, 0, 10, 10));
        source.AddWalkableArea(Rect(20, 0, 30, 10)); // an island nothing leads to
        var mesh = NavMesh.Build(source);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(At(2, 2), At(25, 4), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.Equal(At(2, 2), path.Corners[0]);
        // (10, 4) is the point of the first floor nearest to (25, 4).
        Assert.Equal(10f, path.Corners[^1].X, 4);
        Assert.Equal(4f, path.Corners[^1].Z, 4);
    }

    [Fact]
    public void CalculatePath_TowardATargetFarOffTheMesh_IsPartialAtTheNearestEdge()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(0, 0, 10, 10));
        var mesh = NavMesh.Build(source);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(At(5, 5), At(5, 50), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The target lies 40 beyond the edge at z = 10, and the path ends straight below it on
        // that edge.
        Assert.Equal(At(5, 10), path.Corners[^1]);
    }

    [Fact]
    public void CalculatePath_FromFarOffTheMesh_IsInvalidWithoutCorners()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(0, 0, 10, 10));
        var mesh = NavMesh.Build(source);
        var path = new NavMeshPath();
        // Fills the path first, so that the failing call has old corners to clear.
        mesh.CalculatePath(At(1, 1), At(2, 2), path);

        Assert.False(mesh.CalculatePath(At(50, 50), At(5, 5), path));

        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void CalculatePath_EndsSlightlyOffTheMesh_AreMovedOntoIt()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(0, 0, 10, 10));
        var mesh = NavMesh.Build(source);
        var path = new NavMeshPath();

        // Both ends lie 1 outside the floor. That is near enough to be moved to the edge and still
        // count as Complete, unlike the distant target above.
        Assert.True(mesh.CalculatePath(At(-1, 5), At(11, 5), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(new[] { At(0, 5), At(10, 5) }, path.GetCorners());
    }

    [Fact]
    public void CalculatePath_AllocatesNothing_OnceWarm()
    {
        var (mesh, _) = RandomBoxes(7, 8);
        var path = new NavMeshPath();
        var random = new Random(3);
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++)
            points[i] = At((float)(random.NextDouble() * 38 - 19), (float)(random.NextDouble() * 38 - 19));
        // Runs the same 63 pairs that are measured below, so that buffers which grow on demand
        // have reached their size before the window opens.
        for (int i = 0; i + 1 < points.Length; i++)
            mesh.CalculatePath(points[i], points[i + 1], path);

        AllocationWindow allocations = AllocationWindow.Open();
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i + 1 < points.Length; i++)
                mesh.CalculatePath(points[i], points[i + 1], path);
        }

        Assert.Equal(0, allocations.Allocated);
    }
}
