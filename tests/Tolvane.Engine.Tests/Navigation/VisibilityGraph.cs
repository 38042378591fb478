using System.Numerics;

namespace Tolvane.Engine.Tests.Navigation;

/// <summary>
/// Brute-force shortest paths among axis-aligned box obstacles inside a rectangle: Dijkstra over the box corners
/// and the two end points, with an edge wherever the straight segment stays out of every box's interior.
/// Slow and obviously right; the reference the mesh's paths are compared with.
/// </summary>
internal static class VisibilityGraph
{
    public static double ShortestLength(Vector2 a, Vector2 b, IReadOnlyList<(Vector2 Min, Vector2 Max)> boxes, float bound)
    {
        var nodes = new List<Vector2> { a, b };
        foreach (var (min, max) in boxes)
        {
            foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
            {
                if (MathF.Abs(corner.X) <= bound && MathF.Abs(corner.Y) <= bound && !InsideAny(corner, boxes, 1e-4f))
                    nodes.Add(corner);
            }
        }
        int n = nodes.Count;
        var dist = new double[n];
        Array.Fill(dist, double.PositiveInfinity);
        dist[0] = 0;
        var done = new bool[n];
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
            {
                if (!done[i] && (u < 0 || dist[i] < dist[u]))
                    u = i;
            }
            if (u < 0 || double.IsInfinity(dist[u]))
                break;
            done[u] = true;
            for (int v = 0; v < n; v++)
            {
                if (!done[v] && Free(nodes[u], nodes[v], boxes))
                    dist[v] = Math.Min(dist[v], dist[u] + Vector2.Distance(nodes[u], nodes[v]));
            }
        }
        return dist[1];
    }

    public static bool InsideAny(Vector2 p, IReadOnlyList<(Vector2 Min, Vector2 Max)> boxes, float margin)
    {
        foreach (var (min, max) in boxes)
        {
            if (p.X > min.X + margin && p.X < max.X - margin && p.Y > min.Y + margin && p.Y < max.Y - margin)
                return true;
        }
        return false;
    }

    private static bool Free(Vector2 p, Vector2 q, IReadOnlyList<(Vector2 Min, Vector2 Max)> boxes)
    {
        var d = q - p;
        foreach (var (bmin, bmax) in boxes)
        {
            // Liang-Barsky clip against the box shrunk a little: touching a side or a corner is allowed.
            var min = bmin + new Vector2(1e-4f);
            var max = bmax - new Vector2(1e-4f);
            float t0 = 0f, t1 = 1f;
            bool crosses = true;
            for (int axis = 0; axis < 2 && crosses; axis++)
            {
                float start = axis == 0 ? p.X : p.Y;
                float delta = axis == 0 ? d.X : d.Y;
                float lo = axis == 0 ? min.X : min.Y;
                float hi = axis == 0 ? max.X : max.Y;
                if (MathF.Abs(delta) < 1e-9f)
                {
                    if (start <= lo || start >= hi)
                        crosses = false;
                    continue;
                }
                float ta = (lo - start) / delta, tb = (hi - start) / delta;
                if (ta > tb)
                    (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
                if (t0 >= t1)
                    crosses = false;
            }
            if (crosses)
                return false;
        }
        return true;
    }
}
