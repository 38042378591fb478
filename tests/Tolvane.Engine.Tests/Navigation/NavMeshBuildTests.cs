/*
 * Checks what NavMesh.Build makes of walkable areas and obstacles. The shape is judged from the
 * polygons themselves, by summed area and convexity, while connectivity, height and the empty case
 * are judged through path and sample queries. Areas are given in x/z, with the height set once on
 * the source.
 */
using System.Numerics;
using Tolvane.Engine.Navigation;
using static Tolvane.Engine.Tests.Navigation.NavMeshFixtures;

namespace Tolvane.Engine.Tests.Navigation;

public sealed class NavMeshBuildTests
{
    [Fact]
    public void Build_CoversExactlyTheWalkableAreaMinusTheUnionOfObstacles()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(-10, -10, 10, 10));
        source.AddObstacle(Rect(-4, -4, 2, 2));
        source.AddObstacle(Rect(0, 0, 4, 4)); // overlaps the first by 2 × 2
        source.AddObstacle(Rect(8, -12, 12, -8)); // sticks out of the floor: only 2 × 2 of it counts
        source.AddBoxObstacle(new Vector2(-7, 7), new Vector2(1, 1), 45f, 0f); // turned: area 4 still

        var mesh = NavMesh.Build(source);

        // The floor's 400 loses the union of the two overlapping boxes (36 + 16 - 4 = 48), then 4
        // for the corner box and 4 for the turned one, leaving 344.
        float expected = 400f - (36f + 16f - 4f) - 4f - 4f;
        Assert.Equal(expected, TotalArea(mesh), 2);
        AssertConvex(mesh);
    }

    [Fact]
    public void Build_AnObstacleThatSplitsTheFloor_LeavesTwoUnconnectedParts()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(0, 0, 20, 10));
        // The strip overshoots the floor by 1 at both ends, so no passage remains beside it.
        source.AddObstacle(Rect(9, -1, 11, 11));
        var mesh = NavMesh.Build(source);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(At(2, 5), At(18, 5), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The path stops at x = 9, the near side of the strip, as close to (18, 5) as the left
        // part allows.
        Assert.Equal(9f, path.Corners[^1].X, 4);
    }

    [Fact]
    public void Build_WithoutWalkableArea_GivesAnEmptyMesh()
    {
        var mesh = NavMesh.Build(new NavMeshSource());

        Assert.Equal(0, mesh.PolygonCount);
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _, 100f));
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
    }

    [Fact]
    public void Build_UsesTheSourceHeight()
    {
        var source = new NavMeshSource { Height = 2f };
        source.AddWalkableArea(Rect(0, 0, 10, 10));
        var mesh = NavMesh.Build(source);

        Assert.True(mesh.SamplePosition(new Vector3(5, 2, 5), out var hit, 0.1f));
        Assert.Equal(2f, hit.Position.Y);
        // The same spot at height 0 lies 2 below the mesh, beyond the search distance of 1.
        Assert.False(mesh.SamplePosition(new Vector3(5, 0, 5), out _, 1f));
    }

    /// <summary>
    /// Shoelace formula: half the cross product of each edge's end points, the last vertex joining
    /// the first. A 2 × 2 square at the origin gives 0 + 2 + 2 + 0 = 4. The terms are signed, so
    /// polygons wound in opposite directions would cancel.
    /// </summary>
    private static float TotalArea(NavMesh mesh)
    {
        float sum = 0f;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var v = mesh.PolygonVertices(p);
            for (int i = 0; i < v.Length; i++)
                sum += 0.5f * NavMesh.Cross(v[i], v[(i + 1) % v.Length]);
        }
        return sum;
    }

    /// <summary>
    /// No corner may turn the negative way. The tolerance admits vertices on a straight edge and
    /// rounding, but a polygon wound in reverse fails too.
    /// </summary>
    private static void AssertConvex(NavMesh mesh)
    {
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var v = mesh.PolygonVertices(p);
            for (int i = 0; i < v.Length; i++)
            {
                var a = v[i];
                var b = v[(i + 1) % v.Length];
                var c = v[(i + 2) % v.Length];
                Assert.True(NavMesh.Cross(b - a, c - b) >= -1e-4f, $"polygon {p} is not convex at vertex {i}");
            }
        }
    }
}
