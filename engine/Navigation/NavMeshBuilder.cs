using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// Turns walkable outlines minus obstacle footprints into convex polygons and the portals between them.
/// Every outline edge becomes a segment; the plane is cut into vertical slabs at every segment end and
/// crossing, so inside a slab the segments never cross and the gap between two neighbouring segments is a
/// convex trapezoid. A trapezoid is walkable when its centre lies in some walkable outline and in no
/// obstacle, which keeps overlapping outlines and obstacles correct without any polygon clipping.
/// Trapezoids of consecutive slabs between the same two segments are merged (still convex: two lines cut
/// by two verticals). Runs in double precision; the result is stored in single precision.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>
    /// Slab lines closer than this are merged, and segments no wider than this count as vertical;
    /// the slab coverage test allows the same slack.
    /// </summary>
    private const double XEpsilon = 1e-7;
    private const double GapEpsilon = 1e-7;
    /// <summary>
    /// Shared edges no longer than this give no link, so polygons that only touch at a corner are
    /// not joined.
    /// </summary>
    private const double PortalEpsilon = 1e-5;

    /// <summary>
    /// One direction of a portal. Links are added in pairs with swapped polygons and reversed ends,
    /// so A to B follows the counter-clockwise outline of Poly.
    /// </summary>
    internal readonly struct Link
    {
        public readonly int Poly;
        public readonly int Neighbor;
        public readonly Vector2 A;
        public readonly Vector2 B;

        public Link(int poly, int neighbor, Vector2 a, Vector2 b)
        {
            Poly = poly;
            Neighbor = neighbor;
            A = a;
            B = b;
        }
    }

    internal sealed class Result
    {
        public readonly List<Vector2[]> Polygons = new();
        public readonly List<Link> Links = new();
    }

    private readonly struct Segment
    {
        public readonly double X0, Y0, X1, Y1;

        public Segment(double x0, double y0, double x1, double y1)
        {
            // Ends are stored left to right, so width tests need no absolute value and YAt
            // interpolates from the left end.
            if (x0 <= x1)
            {
                X0 = x0; Y0 = y0; X1 = x1; Y1 = y1;
            }
            else
            {
                X0 = x1; Y0 = y1; X1 = x0; Y1 = y0;
            }
        }

        public bool IsVertical => X1 - X0 <= XEpsilon;

        /// <summary>
        /// Linear interpolation: from (0,0) to (4,2), x = 1 gives 0.5. The guard avoids dividing by
        /// zero when both ends share an x.
        /// </summary>
        public double YAt(double x) => X1 - X0 <= 0 ? Y0 : Y0 + (Y1 - Y0) * ((x - X0) / (X1 - X0));
    }

    /// <summary>
    /// A trapezoid still growing during the sweep. Both slab indices are inclusive, so its right
    /// side lies at events[LastSlab + 1]; Bottom and Top are segment indices.
    /// </summary>
    private sealed class Trap
    {
        public int FirstSlab;
        public int LastSlab;
        public int Bottom;
        public int Top;
        public int Id;
    }

    public static Result Build(NavMeshSource source)
    {
        var result = new Result();
        var walkable = ToDouble(source.WalkableAreas);
        var obstacles = ToDouble(source.Obstacles);
        if (walkable.Count == 0)
            return result;

        var segments = new List<Segment>();
        AddSegments(walkable, segments);
        AddSegments(obstacles, segments);

        var xs = new List<double>();
        foreach (var s in segments)
        {
            xs.Add(s.X0);
            xs.Add(s.X1);
        }
        // Crossings must be in before the sort; without them two segments could swap order inside
        // a slab and the gap between them would not be a trapezoid.
        AddCrossings(segments, xs);
        xs.Sort();
        var events = new List<double>(xs.Count);
        foreach (double x in xs)
        {
            // Compares with the last kept line rather than the previous value, so a run of close
            // values cannot collapse into one: 0, 0.6e-7 and 1.2e-7 keep 0 and 1.2e-7.
            if (events.Count == 0 || x - events[^1] > XEpsilon)
                events.Add(x);
        }

        var traps = new List<Trap>();
        // Trapezoids of the previous slab by their segment pair; nextOpen collects those of the
        // current one. A pair missing from a slab is thereby closed, and starts a new trapezoid if
        // it shows up again later.
        var open = new Dictionary<(int, int), Trap>();
        var nextOpen = new Dictionary<(int, int), Trap>();
        // For each lower and upper trapezoid id that meet along a segment, the x range over which
        // they touch.
        var vertical = new Dictionary<(int, int), (double Min, double Max)>();
        var crossing = new List<(double Y, int Seg)>();
        // With no events this is -1 and the sweep does not run.
        int slabCount = events.Count - 1;

        for (int slab = 0; slab < slabCount; slab++)
        {
            double xa = events[slab];
            double xb = events[slab + 1];
            double xm = 0.5 * (xa + xb);
            crossing.Clear();
            for (int i = 0; i < segments.Count; i++)
            {
                var s = segments[i];
                // Every segment end is a slab line, so a segment either spans the slab or misses
                // it; the slack covers ends merged into a nearby line. Vertical segments lie on
                // slab lines and bound no gap from above or below.
                if (s.IsVertical || s.X0 > xa + XEpsilon || s.X1 < xb - XEpsilon)
                    continue;
                crossing.Add((s.YAt(xm), i));
            }
            // The index breaks ties because the sort is not stable; equal heights then come out in
            // a defined order, which the segment pair keys rely on.
            crossing.Sort(static (a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Seg.CompareTo(b.Seg));

            nextOpen.Clear();
            Trap? below = null; // last walkable trapezoid with only empty gaps above it
            for (int k = 0; k + 1 < crossing.Count; k++)
            {
                int bottom = crossing[k].Seg;
                int top = crossing[k + 1].Seg;
                double h = crossing[k + 1].Y - crossing[k].Y;
                var sb = segments[bottom];
                var st = segments[top];
                // Skipping leaves below untouched. With two areas meeting at y = 1, the heights 0,
                // 1, 1, 2 give two walkable gaps, and the empty one between them does not stop
                // them from being linked.
                if (h <= GapEpsilon && Math.Abs(st.YAt(xa) - sb.YAt(xa)) <= GapEpsilon
                    && Math.Abs(st.YAt(xb) - sb.YAt(xb)) <= GapEpsilon)
                    continue; // coincident segments: no area, does not separate its neighbours
                double ym = 0.5 * (crossing[k].Y + crossing[k + 1].Y);
                // One sample decides for the whole gap, since no outline edge passes through its
                // interior.
                if (!IsWalkable(xm, ym, walkable, obstacles))
                {
                    // Blocked ground separates what lies under it from what lies over it, so no
                    // link may span it.
                    below = null;
                    continue;
                }
                if (!open.TryGetValue((bottom, top), out var trap))
                {
                    trap = new Trap { FirstSlab = slab, Bottom = bottom, Top = top, Id = traps.Count };
                    traps.Add(trap);
                }
                trap.LastSlab = slab;
                nextOpen[(bottom, top)] = trap;
                if (below != null)
                {
                    // The range widens slab by slab, giving one portal per pair: contact over 0 to
                    // 2 and then 2 to 5 is stored as 0 to 5.
                    var key = (below.Id, trap.Id);
                    vertical[key] = vertical.TryGetValue(key, out var range)
                        ? (Math.Min(range.Min, xa), Math.Max(range.Max, xb))
                        : (xa, xb);
                }
                below = trap;
            }
            (open, nextOpen) = (nextOpen, open);
        }

        // Adding in list order is what keeps polygon indices equal to trapezoid ids.
        foreach (var trap in traps)
            result.Polygons.Add(MakePolygon(trap, segments, events));

        // Neighbours across a slab line: the right side of one and the left side of the other.
        var endingAt = new List<Trap>[events.Count];
        var startingAt = new List<Trap>[events.Count];
        foreach (var trap in traps)
        {
            (endingAt[trap.LastSlab + 1] ??= new List<Trap>()).Add(trap);
            (startingAt[trap.FirstSlab] ??= new List<Trap>()).Add(trap);
        }
        for (int e = 0; e < events.Count; e++)
        {
            // A portal needs a side on both hands; a trapezoid that continues through this line
            // has no side here and is in neither list.
            if (endingAt[e] == null || startingAt[e] == null)
                continue;
            double x = events[e];
            foreach (var left in endingAt[e])
            {
                double l0 = segments[left.Bottom].YAt(x), l1 = segments[left.Top].YAt(x);
                foreach (var right in startingAt[e])
                {
                    double r0 = segments[right.Bottom].YAt(x), r1 = segments[right.Top].YAt(x);
                    // The portal is the overlap of the two sides: 0 to 4 against 2 to 6 gives 2 to
                    // 4. Disjoint sides give a negative length and are dropped below.
                    double lo = Math.Max(l0, r0), hi = Math.Min(l1, r1);
                    if (hi - lo <= PortalEpsilon)
                        continue;
                    var pLo = new Vector2((float)x, (float)lo);
                    var pHi = new Vector2((float)x, (float)hi);
                    // Along each polygon's counter-clockwise outline: up the right side, down the left side.
                    result.Links.Add(new Link(left.Id, right.Id, pLo, pHi));
                    result.Links.Add(new Link(right.Id, left.Id, pHi, pLo));
                }
            }
        }

        // Neighbours across a segment that has walkable ground on both sides.
        foreach (var pair in vertical)
        {
            var lower = traps[pair.Key.Item1];
            var upper = traps[pair.Key.Item2];
            double x0 = pair.Value.Min, x1 = pair.Value.Max;
            if (x1 - x0 <= PortalEpsilon)
                continue;
            // These can be two different segments that coincide, so each link takes its ends from
            // its own polygon's boundary. The lower polygon's top runs right to left, the upper
            // one's bottom left to right.
            var lt = segments[lower.Top];
            var ub = segments[upper.Bottom];
            result.Links.Add(new Link(lower.Id, upper.Id,
                new Vector2((float)x1, (float)lt.YAt(x1)), new Vector2((float)x0, (float)lt.YAt(x0))));
            result.Links.Add(new Link(upper.Id, lower.Id,
                new Vector2((float)x0, (float)ub.YAt(x0)), new Vector2((float)x1, (float)ub.YAt(x1))));
        }
        return result;
    }

    /// <summary>
    /// Lists the corners counter-clockwise from the lower left, leaving out any that fall within
    /// about 1e-6 of the one before. Where bottom and top meet, a side vanishes and the polygon
    /// becomes a triangle.
    /// </summary>
    private static Vector2[] MakePolygon(Trap trap, List<Segment> segments, List<double> events)
    {
        double xa = events[trap.FirstSlab];
        double xb = events[trap.LastSlab + 1];
        var b = segments[trap.Bottom];
        var t = segments[trap.Top];
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2((float)xa, (float)b.YAt(xa));
        corners[1] = new Vector2((float)xb, (float)b.YAt(xb));
        corners[2] = new Vector2((float)xb, (float)t.YAt(xb));
        corners[3] = new Vector2((float)xa, (float)t.YAt(xa));
        var list = new List<Vector2>(4);
        for (int i = 0; i < 4; i++)
        {
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], corners[i]) > 1e-12f)
                list.Add(corners[i]);
        }
        // Closes the loop: with bottom (0,0) to (4,0) and top (0,0) to (4,2), the fourth corner
        // equals the first and only this check removes it.
        if (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f)
            list.RemoveAt(list.Count - 1);
        return list.ToArray();
    }

    private static List<(double X, double Y)[]> ToDouble(IReadOnlyList<Vector2[]> outlines)
    {
        var list = new List<(double, double)[]>(outlines.Count);
        foreach (var outline in outlines)
        {
            var d = new (double, double)[outline.Length];
            for (int i = 0; i < outline.Length; i++)
                d[i] = (outline[i].X, outline[i].Y);
            list.Add(d);
        }
        return list;
    }

    private static void AddSegments(List<(double X, double Y)[]> outlines, List<Segment> segments)
    {
        foreach (var outline in outlines)
        {
            for (int i = 0; i < outline.Length; i++)
            {
                var a = outline[i];
                // The modulo joins the last point back to the first; an outline that repeats its
                // first point at the end yields a zero-length edge, skipped below.
                var b = outline[(i + 1) % outline.Length];
                if (Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y) <= XEpsilon)
                    continue;
                segments.Add(new Segment(a.X, a.Y, b.X, b.Y));
            }
        }
    }

    /// <summary>
    /// Tests each pair of segments once, so the cost grows with the square of the edge count.
    /// </summary>
    private static void AddCrossings(List<Segment> segments, List<double> xs)
    {
        for (int i = 0; i < segments.Count; i++)
        {
            var a = segments[i];
            for (int j = i + 1; j < segments.Count; j++)
            {
                var b = segments[j];
                if (b.X0 > a.X1 || a.X0 > b.X1)
                    continue;
                double dax = a.X1 - a.X0, day = a.Y1 - a.Y0;
                double dbx = b.X1 - b.X0, dby = b.Y1 - b.Y0;
                // Cross product of the two directions. For (0,0)-(4,4) and (0,4)-(4,0) it is -32,
                // both parameters come out as 0.5, and the event is x = 2.
                double den = dax * dby - day * dbx;
                if (Math.Abs(den) < 1e-14)
                    continue; // parallel: shared ends are already events
                double ex = b.X0 - a.X0, ey = b.Y0 - a.Y0;
                double ta = (ex * dby - ey * dbx) / den;
                double tb = (ex * day - ey * dax) / den;
                // Only crossings strictly inside both segments are new; one at an end of either
                // already has that end's x as an event.
                if (ta <= 0 || ta >= 1 || tb <= 0 || tb >= 1)
                    continue;
                xs.Add(a.X0 + dax * ta);
            }
        }
    }

    /// <summary>
    /// Being in any one walkable outline is enough, but a single obstacle overrules them all, so
    /// overlaps need no special handling.
    /// </summary>
    private static bool IsWalkable(double x, double y, List<(double X, double Y)[]> walkable, List<(double X, double Y)[]> obstacles)
    {
        bool inside = false;
        foreach (var outline in walkable)
        {
            if (Contains(outline, x, y))
            {
                inside = true;
                break;
            }
        }
        if (!inside)
            return false;
        foreach (var outline in obstacles)
        {
            if (Contains(outline, x, y))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed going from the point toward +x, which works for
    /// either winding.
    /// </summary>
    private static bool Contains((double X, double Y)[] outline, double x, double y)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            // The strict comparison on both ends counts a vertex at exactly y consistently and
            // rejects horizontal edges, so the division never sees a zero height. For a square
            // from 0 to 2 and the point (1,1), only the edge at x = 2 toggles, giving inside.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
