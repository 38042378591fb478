using System.Numerics;

namespace Tolvane.Engine.Navigation;

public sealed partial class NavMesh
{
    private const float PortalTolerance = 1e-3f;

    /// <summary>
    /// Traces the ground line from <paramref name="sourcePosition"/> toward <paramref name="targetPosition"/>
    /// across the mesh. True when it meets a boundary edge first: <paramref name="hit"/> holds the crossing point,
    /// the distance to it and the boundary's inward normal. False when it reaches the target: the hit holds the
    /// target (at the mesh height). A start off the mesh is first moved to the nearest mesh point within
    /// <see cref="LocateDistance"/>; farther away, the ray is blocked at once (true, at the start). No allocation.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit)
    {
        hit = default;
        var from = new Vector2(sourcePosition.X, sourcePosition.Z);
        var to = new Vector2(targetPosition.X, targetPosition.Z);
        if (!FindNearest(from, LocateDistance, out int poly, out var start, out _))
        {
            hit.Position = new Vector3(from.X, Height, from.Y);
            hit.Hit = true;
            return true;
        }
        bool blocked = Trace(poly, start, to, out var q, out var normal);
        hit.Position = new Vector3(q.X, Height, q.Y);
        hit.Distance = Vector2.Distance(start, q);
        hit.Normal = normal;
        hit.Hit = blocked;
        return blocked;
    }

    /// <summary>True when the ground line from start (inside <paramref name="poly"/>) to end meets a boundary.</summary>
    private bool TraceLine(int poly, Vector2 start, Vector2 end) => Trace(poly, start, end, out _, out _);

    private bool Trace(int poly, Vector2 start, Vector2 to, out Vector2 stop, out Vector3 normal)
    {
        normal = default;
        var dir = to - start;
        float t = 0f;
        for (int guard = PolygonCount + 8; guard > 0; guard--)
        {
            int start0 = _polyStart[poly];
            int n = _polyVertCount[poly];
            float tExit = 1f;
            int exitEdge = -1;
            for (int i = 0; i < n; i++)
            {
                var a = _verts[start0 + i];
                var b = _verts[start0 + (i + 1 == n ? 0 : i + 1)];
                var e = b - a;
                var outward = new Vector2(e.Y, -e.X);
                float denom = Vector2.Dot(outward, dir);
                if (denom <= 0f)
                    continue;
                float tEdge = Vector2.Dot(outward, a - start) / denom;
                if (tEdge < tExit)
                {
                    tExit = tEdge;
                    exitEdge = i;
                }
            }
            if (exitEdge < 0)
            {
                stop = to;
                return false;
            }
            if (tExit < t)
                tExit = t;
            var q = start + dir * tExit;
            int next = NeighborAcross(poly, exitEdge, q);
            if (next < 0)
            {
                var a = _verts[start0 + exitEdge];
                var b = _verts[start0 + (exitEdge + 1 == n ? 0 : exitEdge + 1)];
                var e = Vector2.Normalize(b - a);
                normal = new Vector3(-e.Y, 0f, e.X);
                stop = q;
                return true;
            }
            poly = next;
            t = tExit;
        }
        stop = start + dir * t;
        return true;
    }

    private int NeighborAcross(int poly, int edge, Vector2 q)
    {
        int first = _linkStart[poly];
        int end = first + _linkCount[poly];
        for (int i = first; i < end; i++)
        {
            if (_linkEdge[i] != edge)
                continue;
            var c = ClosestOnSegment(_linkA[i], _linkB[i], q);
            if (Vector2.DistanceSquared(c, q) <= PortalTolerance * PortalTolerance)
                return _linkNeighbor[i];
        }
        // Through a corner: accept a portal of the neighbouring edge that touches the point.
        for (int i = first; i < end; i++)
        {
            var c = ClosestOnSegment(_linkA[i], _linkB[i], q);
            if (Vector2.DistanceSquared(c, q) <= PortalTolerance * PortalTolerance)
                return _linkNeighbor[i];
        }
        return -1;
    }
}
