using System.Numerics;

namespace Tolvane.Engine.Navigation;

public sealed partial class NavMesh
{
    // Each polygon may be expanded this many times, through different corridors: a polygon reached first
    // along one side of an obstacle can still be left along the other side.
    private const int ExpansionsPerPolygon = 3;

    private int[] _expandStamp = Array.Empty<int>();
    private int[] _expandCount = Array.Empty<int>();
    private int[] _firstNode = Array.Empty<int>();
    private int[] _nodePoly = Array.Empty<int>();
    private int[] _nodeLink = Array.Empty<int>();
    private int[] _nodeParent = Array.Empty<int>();
    private int[] _nodePortals = Array.Empty<int>();
    private Funnel[] _nodeFunnel = Array.Empty<Funnel>();
    private int _nodeCount;
    private float[] _heapKey = Array.Empty<float>();
    private int[] _heapNode = Array.Empty<int>();
    private int _heapCount;
    private int _searchValue;
    private int[] _corridor = Array.Empty<int>();
    private Vector2[] _portalLeft = Array.Empty<Vector2>();
    private Vector2[] _portalRight = Array.Empty<Vector2>();

    /// <summary>
    /// Calculates the shortest path on the mesh from <paramref name="sourcePosition"/> to
    /// <paramref name="targetPosition"/> into <paramref name="path"/>: A* over the polygons, then the funnel over
    /// the portals of the chosen corridor, so corners sit only where the path bends around a boundary.
    /// Ends off the mesh are moved to the nearest mesh point within <see cref="LocateDistance"/>.
    /// Complete when the target is reached; Partial (ending at the reachable mesh point nearest to the target)
    /// when it cannot be, or lies farther than that from the mesh; Invalid (no corners, returns false) when the
    /// start is not on the mesh. No allocation once <paramref name="path"/>'s buffer is large enough.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        path.Status = NavMeshPathStatus.Invalid;
        var from = new Vector2(sourcePosition.X, sourcePosition.Z);
        var goal = new Vector2(targetPosition.X, targetPosition.Z);
        if (!FindNearest(from, LocateDistance, out int startPoly, out var start, out _))
            return false;
        if (!FindNearest(goal, LocateDistance, out int endPoly, out var end, out _))
            endPoly = -1;
        else
            goal = end;

        var status = NavMeshPathStatus.Complete;
        if (startPoly != endPoly && endPoly >= 0 && !TraceLine(startPoly, start, end))
            endPoly = startPoly; // in plain sight: the straight line is the path
        int count = 0;
        if (startPoly != endPoly)
        {
            int node = Search(startPoly, start, endPoly, goal);
            if (node < 0)
            {
                status = NavMeshPathStatus.Partial;
                node = NearestExpanded(goal, out end);
            }
            count = CollectCorridor(node);
        }
        path.Status = status;
        RunFunnel(FillPortals(count, start, end), path);
        return true;
    }

    private void InitSearch(int polyCount, int linkCount)
    {
        _expandStamp = new int[polyCount];
        _expandCount = new int[polyCount];
        _firstNode = new int[polyCount];
        int nodes = ExpansionsPerPolygon * linkCount + 1;
        _nodePoly = new int[nodes];
        _nodeLink = new int[nodes];
        _nodeParent = new int[nodes];
        _nodePortals = new int[nodes];
        _nodeFunnel = new Funnel[nodes];
        _heapKey = new float[nodes];
        _heapNode = new int[nodes];
        int depth = ExpansionsPerPolygon * polyCount + 4;
        _corridor = new int[depth];
        _portalLeft = new Vector2[depth + 2];
        _portalRight = new Vector2[depth + 2];
    }

    // Best-first search over corridors (chains of portals from the start polygon). A corridor's key is the
    // length of the taut line from the start through all its portals to the goal: a lower bound for every
    // path that continues it, exact once the corridor reaches the goal's polygon. Returns the node of the
    // goal polygon, or -1 when the goal cannot be reached.
    private int Search(int startPoly, Vector2 start, int endPoly, Vector2 goal)
    {
        if (++_searchValue == int.MaxValue)
        {
            Array.Clear(_expandStamp);
            _searchValue = 1;
        }
        int stamp = _searchValue;
        _heapCount = 0;
        _nodeCount = 0;
        int root = NewNode(startPoly, -1, -1);
        _portalLeft[0] = start;
        _portalRight[0] = start;
        _nodePortals[root] = 1;
        _nodeFunnel[root] = StartFunnel(null);
        Push(Vector2.Distance(start, goal), root);
        while (_heapCount > 0)
        {
            int node = Pop();
            int p = _nodePoly[node];
            if (_expandStamp[p] != stamp)
            {
                _expandStamp[p] = stamp;
                _expandCount[p] = 0;
                _firstNode[p] = node;
            }
            if (_expandCount[p] >= ExpansionsPerPolygon)
                continue;
            _expandCount[p]++;
            if (p == endPoly)
                return node;
            int parent = _nodeParent[node];
            int back = parent >= 0 ? _nodePoly[parent] : -1;
            int first = _linkStart[p];
            int last = first + _linkCount[p];
            // Every node keeps the funnel's state after its own portals, so a child only takes it through its one
            // new portal and then to the goal. The funnel steps back only to the portal one of its sides came from,
            // so just the portals after the earlier of those are written out again; each child gets exactly the
            // bound a full run over its corridor would give.
            bool written = false;
            for (int l = first; l < last; l++)
            {
                int n = _linkNeighbor[l];
                if (n == back || (_expandStamp[n] == stamp && _expandCount[n] >= ExpansionsPerPolygon))
                    continue;
                if (_nodeCount == _nodePoly.Length)
                    break;
                if (!written)
                {
                    WritePortalTail(node);
                    written = true;
                }
                int child = NewNode(n, l, node);
                Push(ChildBound(node, child, l, goal), child);
            }
        }
        return -1;
    }

    private int NewNode(int poly, int link, int parent)
    {
        int node = _nodeCount++;
        _nodePoly[node] = poly;
        _nodeLink[node] = link;
        _nodeParent[node] = parent;
        return node;
    }

    // Writes the portals of the node's corridor that its funnel may still step back over into the portal arrays,
    // at their places in the corridor.
    private void WritePortalTail(int node)
    {
        ref Funnel funnel = ref _nodeFunnel[node];
        int from = Math.Min(funnel.LeftIndex, funnel.RightIndex) + 1;
        int q = node;
        for (int i = _nodePortals[node] - 1; i >= from; i--)
        {
            int link = _nodeLink[q];
            // Leaving a counter-clockwise polygon through an edge, its second end is on the left.
            _portalLeft[i] = _linkB[link];
            _portalRight[i] = _linkA[link];
            q = _nodeParent[q];
        }
    }

    // Keeps the child's funnel (the parent's taken through the child's link) and returns the taut length from the
    // start through the child's corridor to the goal. The parent's portal tail must be written.
    private float ChildBound(int parent, int child, int link, Vector2 goal)
    {
        int portals = _nodePortals[parent];
        _portalLeft[portals] = _linkB[link];
        _portalRight[portals] = _linkA[link];
        Funnel funnel = _nodeFunnel[parent];
        AdvanceFunnel(ref funnel, portals + 1, null);
        _nodeFunnel[child] = funnel;
        _nodePortals[child] = portals + 1;
        _portalLeft[portals + 1] = goal;
        _portalRight[portals + 1] = goal;
        AdvanceFunnel(ref funnel, portals + 2, null);
        return funnel.Length + Vector2.Distance(funnel.Apex, goal);
    }

    // Writes the links of the node's corridor into _corridor, last link first; returns how many.
    private int CollectCorridor(int node)
    {
        int count = 0;
        for (int q = node; q >= 0 && _nodeLink[q] >= 0; q = _nodeParent[q])
            _corridor[count++] = _nodeLink[q];
        return count;
    }

    private int NearestExpanded(Vector2 goal, out Vector2 point)
    {
        int stamp = _searchValue;
        int best = -1;
        float bestD = float.MaxValue;
        point = goal;
        for (int p = 0; p < PolygonCount; p++)
        {
            if (_expandStamp[p] != stamp)
                continue;
            var clamped = Vector2.Clamp(goal, _boundsMin[p], _boundsMax[p]);
            if (Vector2.DistanceSquared(clamped, goal) >= bestD)
                continue;
            float d = ClosestPointOnPolygon(p, goal, out var c);
            if (d < bestD)
            {
                bestD = d;
                best = _firstNode[p];
                point = c;
            }
        }
        return best;
    }

    // Portals of the corridor held in _corridor (last link first), framed by the two end points.
    private int FillPortals(int count, Vector2 start, Vector2 end)
    {
        int portals = 0;
        _portalLeft[portals] = start;
        _portalRight[portals] = start;
        portals++;
        for (int i = count - 1; i >= 0; i--)
        {
            int link = _corridor[i];
            // Leaving a counter-clockwise polygon through an edge, its second end is on the left.
            _portalLeft[portals] = _linkB[link];
            _portalRight[portals] = _linkA[link];
            portals++;
        }
        _portalLeft[portals] = end;
        _portalRight[portals] = end;
        return portals + 1;
    }

    // The simple funnel over the portals: writes the corners into path (when given) and returns the length.
    private float RunFunnel(int portalCount, NavMeshPath? path)
    {
        Funnel funnel = StartFunnel(path);
        AdvanceFunnel(ref funnel, portalCount, path);
        var end = _portalLeft[portalCount - 1];
        float length = funnel.Length + Vector2.Distance(funnel.Apex, end);
        if (path != null && (path.CornerCount == 1 || !NearlyEqual(LastCorner(path), end)))
            path.Add(new Vector3(end.X, Height, end.Y));
        return length;
    }

    private Funnel StartFunnel(NavMeshPath? path)
    {
        var apex = _portalLeft[0];
        if (path != null)
            AddCorner(path, apex);
        return new Funnel { Apex = apex, Left = apex, Right = _portalRight[0], Next = 1 };
    }

    // Takes the funnel through the portals from funnel.Next up to (not including) portalCount.
    private void AdvanceFunnel(ref Funnel funnel, int portalCount, NavMeshPath? path)
    {
        float length = funnel.Length;
        var apex = funnel.Apex;
        var left = funnel.Left;
        var right = funnel.Right;
        int leftIndex = funnel.LeftIndex, rightIndex = funnel.RightIndex;
        for (int i = funnel.Next; i < portalCount; i++)
        {
            var l = _portalLeft[i];
            var r = _portalRight[i];
            // When one side crosses the other, the other side's end becomes a corner and the funnel restarts there.
            int cornerIndex = -1;
            var corner = apex;
            // Tighten the right side.
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (NearlyEqual(apex, right) || InsideOf(apex, left, r, 1f))
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    corner = left;
                    cornerIndex = leftIndex;
                }
            }
            // Tighten the left side.
            if (cornerIndex < 0 && TriArea2(apex, left, l) >= 0f)
            {
                if (NearlyEqual(apex, left) || InsideOf(apex, right, l, -1f))
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    corner = right;
                    cornerIndex = rightIndex;
                }
            }
            if (cornerIndex < 0)
                continue;
            length += Vector2.Distance(apex, corner);
            apex = corner;
            if (path != null)
                AddCorner(path, apex);
            left = apex;
            right = apex;
            leftIndex = cornerIndex;
            rightIndex = cornerIndex;
            i = cornerIndex;
        }
        funnel = new Funnel
        {
            Apex = apex,
            Left = left,
            Right = right,
            LeftIndex = leftIndex,
            RightIndex = rightIndex,
            Length = length,
            Next = Math.Max(funnel.Next, portalCount),
        };
    }

    private Vector2 LastCorner(NavMeshPath path)
    {
        var c = path.GetCorner(path.CornerCount - 1);
        return new Vector2(c.X, c.Z);
    }

    private void AddCorner(NavMeshPath path, Vector2 p)
    {
        if (path.CornerCount > 0 && NearlyEqual(LastCorner(path), p))
            return;
        path.Add(new Vector3(p.X, Height, p.Y));
    }

    // Negative of the usual cross product: positive when c lies to the right of a -> b.
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c) => -Cross(b - a, c - a);

    // True when p lies strictly on the inner side of the funnel side apex -> side (sign +1: right of it,
    // -1: left of it), or on that side's own ray: points collinear with a side but ahead of the apex are
    // inside, which keeps portals that line up with the apex from folding the funnel.
    private static bool InsideOf(Vector2 apex, Vector2 side, Vector2 p, float sign)
    {
        var a = side - apex;
        var b = p - apex;
        float area = -Cross(a, b) * sign;
        // |area| <= 1e-6 |a| |b|, squared: no square roots on the search's innermost step.
        if (area * area <= 1e-12f * (a.LengthSquared() * b.LengthSquared()))
            return Vector2.Dot(a, b) > 0f;
        return area > 0f;
    }

    private static bool NearlyEqual(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-8f;

    private void Push(float key, int node)
    {
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
                break;
            _heapKey[i] = _heapKey[parent];
            _heapNode[i] = _heapNode[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapNode[i] = node;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int n = --_heapCount;
        if (n > 0)
        {
            float key = _heapKey[n];
            int poly = _heapNode[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n)
                    break;
                if (c + 1 < n && _heapKey[c + 1] < _heapKey[c])
                    c++;
                if (_heapKey[c] >= key)
                    break;
                _heapKey[i] = _heapKey[c];
                _heapNode[i] = _heapNode[c];
                i = c;
            }
            _heapKey[i] = key;
            _heapNode[i] = poly;
        }
        return top;
    }

    // The funnel's state after some of the portals: apex, sides with the portal each came from, the length of the
    // corners so far, and the next portal to take.
    private struct Funnel
    {
        public Vector2 Apex;
        public Vector2 Left;
        public Vector2 Right;
        public int LeftIndex;
        public int RightIndex;
        public float Length;
        public int Next;
    }
}
