using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// A navigation mesh on a flat ground plane: convex polygons with portals between neighbours, built from
/// walkable outlines minus obstacle footprints (<see cref="Build"/>). Queries: <see cref="SamplePosition"/>,
/// <see cref="Raycast"/>, <see cref="CalculatePath"/>; agents made by <see cref="CreateAgent"/> move on it when
/// <see cref="AdvanceAgents"/> runs (the scene's physics step calls it).
/// Queries allocate nothing (paths reuse the caller's <see cref="NavMeshPath"/>) and use scratch state owned
/// by the mesh, so one mesh serves one thread (the main thread) at a time.
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>
    /// How far (on the ground) a path or ray end may lie off the mesh and still be taken to the nearest mesh
    /// point. Farther starts make a path invalid; farther targets make it partial.
    /// </summary>
    public const float LocateDistance = 2f;

    private const float InsideEpsilon = 1e-4f;

    private readonly Vector2[] _verts;
    private readonly int[] _polyStart;
    private readonly int[] _polyVertCount;
    private readonly Vector2[] _boundsMin;
    private readonly Vector2[] _boundsMax;
    private readonly int[] _linkStart;
    private readonly int[] _linkCount;
    private readonly int[] _linkNeighbor;
    private readonly int[] _linkEdge;
    private readonly int[] _linkOwner;
    private readonly Vector2[] _linkA;
    private readonly Vector2[] _linkB;

    private readonly Vector2 _gridOrigin;
    private readonly float _cellSize;
    private readonly int _gridWidth;
    private readonly int _gridHeight;
    private readonly int[] _cellStart;
    private readonly int[] _cellPolys;

    private readonly int[] _visitStamp;
    private int _visitValue;

    private NavMesh(float height, NavMeshBuilder.Result built)
    {
        Height = height;
        int polyCount = built.Polygons.Count;
        int vertTotal = 0;
        foreach (var poly in built.Polygons)
            vertTotal += poly.Length;
        _verts = new Vector2[vertTotal];
        _polyStart = new int[polyCount];
        _polyVertCount = new int[polyCount];
        _boundsMin = new Vector2[polyCount];
        _boundsMax = new Vector2[polyCount];
        int v = 0;
        for (int p = 0; p < polyCount; p++)
        {
            var poly = built.Polygons[p];
            _polyStart[p] = v;
            _polyVertCount[p] = poly.Length;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var point in poly)
            {
                _verts[v++] = point;
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
            _boundsMin[p] = min;
            _boundsMax[p] = max;
        }

        // Links grouped by polygon.
        var links = built.Links;
        _linkStart = new int[polyCount];
        _linkCount = new int[polyCount];
        foreach (var link in links)
            _linkCount[link.Poly]++;
        for (int p = 1; p < polyCount; p++)
            _linkStart[p] = _linkStart[p - 1] + _linkCount[p - 1];
        _linkNeighbor = new int[links.Count];
        _linkEdge = new int[links.Count];
        _linkOwner = new int[links.Count];
        _linkA = new Vector2[links.Count];
        _linkB = new Vector2[links.Count];
        var fill = new int[polyCount];
        foreach (var link in links)
        {
            int i = _linkStart[link.Poly] + fill[link.Poly]++;
            _linkNeighbor[i] = link.Neighbor;
            _linkOwner[i] = link.Poly;
            _linkA[i] = link.A;
            _linkB[i] = link.B;
            _linkEdge[i] = NearestEdge(link.Poly, 0.5f * (link.A + link.B));
        }
        LinkCount = links.Count;

        // Uniform grid over the polygons' bounds for point location.
        var gmin = new Vector2(float.MaxValue);
        var gmax = new Vector2(float.MinValue);
        for (int p = 0; p < polyCount; p++)
        {
            gmin = Vector2.Min(gmin, _boundsMin[p]);
            gmax = Vector2.Max(gmax, _boundsMax[p]);
        }
        if (polyCount == 0)
        {
            gmin = Vector2.Zero;
            gmax = Vector2.One;
        }
        float extent = MathF.Max(gmax.X - gmin.X, gmax.Y - gmin.Y);
        _cellSize = MathF.Max(1f, extent / 96f);
        _gridOrigin = gmin;
        _gridWidth = Math.Max(1, (int)MathF.Ceiling((gmax.X - gmin.X) / _cellSize) + 1);
        _gridHeight = Math.Max(1, (int)MathF.Ceiling((gmax.Y - gmin.Y) / _cellSize) + 1);
        var counts = new int[_gridWidth * _gridHeight + 1];
        var cellFill = new int[_gridWidth * _gridHeight];
        int[]? cellPolys = null;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                for (int c = 1; c < counts.Length; c++)
                    counts[c] += counts[c - 1];
                cellPolys = new int[counts[^1]];
            }
            for (int p = 0; p < polyCount; p++)
            {
                CellRange(_boundsMin[p], _boundsMax[p], out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = y * _gridWidth + x;
                        if (pass == 0)
                            counts[cell + 1]++;
                        else
                            cellPolys![counts[cell] + cellFill[cell]++] = p;
                    }
                }
            }
        }
        _cellStart = counts;
        _cellPolys = cellPolys ?? Array.Empty<int>();
        _visitStamp = new int[polyCount];
        InitSearch(polyCount, links.Count);
    }

    /// <summary>World height (y) of the mesh surface.</summary>
    public float Height { get; }

    /// <summary>Number of convex polygons.</summary>
    public int PolygonCount => _polyStart.Length;

    /// <summary>Number of one-way portal links between polygons (two per shared stretch of edge).</summary>
    public int LinkCount { get; }

    /// <summary>Builds a mesh from <paramref name="source"/>. Allocates; meant for scene load.</summary>
    public static NavMesh Build(NavMeshSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new NavMesh(source.Height, NavMeshBuilder.Build(source));
    }

    /// <summary>
    /// Finds the mesh point nearest to <paramref name="sourcePosition"/> (3D distance; the mesh lies at
    /// <see cref="Height"/>) within <paramref name="maxDistance"/>. False (and a cleared hit) when none is that close.
    /// No allocation.
    /// </summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!(maxDistance >= 0f) || PolygonCount == 0)
            return false;
        float dy = sourcePosition.Y - Height;
        float horizontal2 = maxDistance * maxDistance - dy * dy;
        if (horizontal2 < 0f)
            return false;
        var p = new Vector2(sourcePosition.X, sourcePosition.Z);
        if (!FindNearest(p, MathF.Sqrt(horizontal2), out _, out var onMesh, out float d2))
            return false;
        hit.Position = new Vector3(onMesh.X, Height, onMesh.Y);
        hit.Distance = MathF.Sqrt(d2 + dy * dy);
        hit.Hit = true;
        return true;
    }

    /// <summary>True when the ground point under <paramref name="position"/> lies on the mesh.</summary>
    public bool IsOnMesh(Vector3 position) => FindContaining(new Vector2(position.X, position.Z)) >= 0;

    /// <summary>Index of a polygon containing the ground point <paramref name="p"/> (x, z), or -1.</summary>
    internal int FindContaining(Vector2 p)
    {
        int cx = (int)MathF.Floor((p.X - _gridOrigin.X) / _cellSize);
        int cy = (int)MathF.Floor((p.Y - _gridOrigin.Y) / _cellSize);
        if (cx < 0 || cy < 0 || cx >= _gridWidth || cy >= _gridHeight)
            return -1;
        int cell = cy * _gridWidth + cx;
        for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            int poly = _cellPolys[i];
            if (ContainsPoint(poly, p))
                return poly;
        }
        return -1;
    }

    /// <summary>Nearest polygon and point to <paramref name="p"/> within <paramref name="maxDistance"/> on the ground.</summary>
    internal bool FindNearest(Vector2 p, float maxDistance, out int poly, out Vector2 onMesh, out float distanceSquared)
    {
        int inside = FindContaining(p);
        if (inside >= 0)
        {
            poly = inside;
            onMesh = p;
            distanceSquared = 0f;
            return true;
        }
        poly = -1;
        onMesh = p;
        distanceSquared = float.MaxValue;
        if (!(maxDistance >= 0f) || PolygonCount == 0)
            return false;
        float r = MathF.Min(maxDistance, 1e6f);
        float best = r * r;
        int stamp = NextVisit();
        CellRange(p - new Vector2(r), p + new Vector2(r), out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * _gridWidth + x;
                for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    int candidate = _cellPolys[i];
                    if (_visitStamp[candidate] == stamp)
                        continue;
                    _visitStamp[candidate] = stamp;
                    var clamped = Vector2.Clamp(p, _boundsMin[candidate], _boundsMax[candidate]);
                    if (Vector2.DistanceSquared(clamped, p) > best)
                        continue;
                    float d2 = ClosestPointOnPolygon(candidate, p, out var closest);
                    if (d2 < best || (d2 == best && candidate < poly))
                    {
                        best = d2;
                        poly = candidate;
                        onMesh = closest;
                    }
                }
            }
        }
        if (poly < 0)
            return false;
        distanceSquared = best;
        return true;
    }

    internal bool ContainsPoint(int poly, Vector2 p)
    {
        if (p.X < _boundsMin[poly].X - InsideEpsilon || p.Y < _boundsMin[poly].Y - InsideEpsilon
            || p.X > _boundsMax[poly].X + InsideEpsilon || p.Y > _boundsMax[poly].Y + InsideEpsilon)
            return false;
        int start = _polyStart[poly];
        int n = _polyVertCount[poly];
        for (int i = 0; i < n; i++)
        {
            var a = _verts[start + i];
            var b = _verts[start + (i + 1 == n ? 0 : i + 1)];
            var edge = b - a;
            float len = edge.Length();
            if (len <= 0f)
                continue;
            // Counter-clockwise outline: inside is to the left of every edge.
            if (Cross(edge, p - a) < -InsideEpsilon * len)
                return false;
        }
        return true;
    }

    internal float ClosestPointOnPolygon(int poly, Vector2 p, out Vector2 closest)
    {
        if (ContainsPoint(poly, p))
        {
            closest = p;
            return 0f;
        }
        int start = _polyStart[poly];
        int n = _polyVertCount[poly];
        float best = float.MaxValue;
        closest = p;
        for (int i = 0; i < n; i++)
        {
            var a = _verts[start + i];
            var b = _verts[start + (i + 1 == n ? 0 : i + 1)];
            var q = ClosestOnSegment(a, b, p);
            float d2 = Vector2.DistanceSquared(q, p);
            if (d2 < best)
            {
                best = d2;
                closest = q;
            }
        }
        return best;
    }

    internal ReadOnlySpan<Vector2> PolygonVertices(int poly) => new(_verts, _polyStart[poly], _polyVertCount[poly]);

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f)
            return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private int NextVisit()
    {
        if (++_visitValue == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            _visitValue = 1;
        }
        return _visitValue;
    }

    private int NearestEdge(int poly, Vector2 point)
    {
        int start = _polyStart[poly];
        int n = _polyVertCount[poly];
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var q = ClosestOnSegment(_verts[start + i], _verts[start + (i + 1) % n], point);
            float d = Vector2.DistanceSquared(q, point);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private void CellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - _gridOrigin.X) / _cellSize), 0, _gridWidth - 1);
        y0 = Math.Clamp((int)MathF.Floor((min.Y - _gridOrigin.Y) / _cellSize), 0, _gridHeight - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - _gridOrigin.X) / _cellSize), 0, _gridWidth - 1);
        y1 = Math.Clamp((int)MathF.Floor((max.Y - _gridOrigin.Y) / _cellSize), 0, _gridHeight - 1);
    }

    /// <summary>
    /// Makes an agent on this mesh at the mesh point nearest to <paramref name="position"/> and registers it for
    /// <see cref="AdvanceAgents"/>. Reuses an agent removed from this mesh, started afresh, when there is one (no
    /// allocation then); otherwise allocates. Remove it with <see cref="RemoveAgent"/>.
    /// </summary>
    public NavAgent CreateAgent(Vector3 position)
    {
        NavAgent agent;
        if (_removedAgents.TryPop(out NavAgent? removed))
        {
            agent = removed.Restart(position);
        }
        else
        {
            agent = new NavAgent(this, position);
            // Every agent may come back here once removed; room for all of them keeps removing allocation-free.
            _removedAgents.EnsureCapacity(++_madeAgents);
        }

        _agents.Add(agent);
        return agent;
    }

    /// <summary>
    /// Stops advancing <paramref name="agent"/>; the mesh keeps it for a later <see cref="CreateAgent"/>, so whoever
    /// removes an agent must let go of it. O(number of agents).
    /// </summary>
    public void RemoveAgent(NavAgent agent)
    {
        if (_agents.Remove(agent))
        {
            _removedAgents.Push(agent);
        }
    }

    /// <summary>Number of registered agents.</summary>
    public int AgentCount => _agents.Count;

    /// <summary>Advances every registered agent by <paramref name="deltaTime"/> seconds, in creation order. No allocation.</summary>
    public void AdvanceAgents(float deltaTime)
    {
        for (int i = 0; i < _agents.Count; i++)
            _agents[i].Advance(deltaTime);
    }

    private readonly List<NavAgent> _agents = new();
    private readonly Stack<NavAgent> _removedAgents = new();
    private int _madeAgents;
}
