/*
 * Supplies geometry for the navigation tests: rectangles as corner lists, ground points at height
 * zero, and a seeded random mesh returned with its boxes so that results can be checked against
 * the obstacles.
 */
using System.Numerics;
using Tolvane.Engine.Navigation;

namespace Tolvane.Engine.Tests.Navigation;

internal static class NavMeshFixtures
{
    /// <summary>
    /// The Y of these vectors holds the world's z.
    /// </summary>
    public static Vector2[] Rect(float minX, float minZ, float maxX, float maxZ) =>
        new[] { new Vector2(minX, minZ), new Vector2(maxX, minZ), new Vector2(maxX, maxZ), new Vector2(minX, maxZ) };

    /// <summary>A 40 × 40 square around the origin with random boxes in it (seeded).</summary>
    public static (NavMesh Mesh, List<(Vector2 Min, Vector2 Max)> Boxes) RandomBoxes(int seed, int count)
    {
        var random = new Random(seed);
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(-20, -20, 20, 20));
        var boxes = new List<(Vector2, Vector2)>();
        for (int i = 0; i < count; i++)
        {
            // Centres stay within 16 of the origin and half sizes within 3, so boxes may overlap
            // one another but not reach the floor's edge: 16 + 3 = 19 < 20.
            var c = new Vector2((float)(random.NextDouble() * 32 - 16), (float)(random.NextDouble() * 32 - 16));
            var h = new Vector2((float)(random.NextDouble() * 2.5 + 0.5), (float)(random.NextDouble() * 2.5 + 0.5));
            source.AddBoxObstacle(c, h, 0f, 0f);
            boxes.Add((c - h, c + h));
        }
        return (NavMesh.Build(source), boxes);
    }

    public static Vector3 At(float x, float z) => new(x, 0f, z);
}
