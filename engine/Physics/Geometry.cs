using System.Numerics;

namespace Tolvane.Engine.Physics;

internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-12f)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// The point of segment a-b (in the box's own space) nearest to the box of half sizes <paramref name="h"/>
    /// centred at the origin. The distance along a segment to a convex set is convex, so a golden-section search
    /// finds its minimum; a segment that enters the box gives its point deepest inside along that search.
    /// </summary>
    public static Vector3 ClosestOnSegmentToBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var ab = b - a;
        if (ab.LengthSquared() <= 1e-12f)
            return a;
        const float inv = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - inv * (hi - lo), x2 = lo + inv * (hi - lo);
        float f1 = BoxCost(a + ab * x1, h), f2 = BoxCost(a + ab * x2, h);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - inv * (hi - lo);
                f1 = BoxCost(a + ab * x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + inv * (hi - lo);
                f2 = BoxCost(a + ab * x2, h);
            }
        }
        float t = 0.5f * (lo + hi);
        // The ends themselves may be best (the search never evaluates them exactly).
        float ft = BoxCost(a + ab * t, h);
        float f0 = BoxCost(a, h);
        float fe = BoxCost(b, h);
        if (f0 < ft && f0 <= fe)
            return a;
        if (fe < ft)
            return b;
        return a + ab * t;
    }

    // Squared distance outside the box; inside, minus the depth to the nearest face (so deeper is smaller).
    private static float BoxCost(Vector3 p, Vector3 h)
    {
        var c = Vector3.Clamp(p, -h, h);
        float d2 = Vector3.DistanceSquared(p, c);
        if (d2 > 0f)
            return d2;
        var depth = h - Vector3.Abs(p);
        return -MathF.Min(depth.X, MathF.Min(depth.Y, depth.Z));
    }
}
