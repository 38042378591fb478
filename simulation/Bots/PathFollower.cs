using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// Turns one navigation-mesh path into a walking direction per decision: plans between two points sampled on the
/// mesh, steers on the ground plane toward the next corner, completes once the last corner is reached, and, through
/// its <see cref="StuckDetector"/>, backs off the opposite way for a second when the agent has not moved for a second.
/// <see cref="CalculatePath"/> is called once per walk, right after construction or <see cref="Renew"/>; a strategy
/// keeps one follower for all its walks. Motion requests allocate nothing. Main thread only.
/// </summary>
public sealed class PathFollower
{
    /// <summary>How far from the mesh the start and target of a path may lie.</summary>
    public const float PathSampleDistance = 10f;

    /// <summary>How far from the mesh the agent may stand and still be steered.</summary>
    public const float AgentSampleDistance = 2f;

    /// <summary>Squared ground distance below which a corner counts as reached.</summary>
    public const float CornerReachedDistanceSqr = 0.2f;

    /// <summary>Distance the agent must exceed between two checks to count as moving.</summary>
    public const float StuckDistance = 0.1f;

    /// <summary>Seconds between two stuck checks.</summary>
    public const float StuckWindow = 1f;

    private readonly NavMesh _mesh;
    private readonly NavMeshPath _path = new();
    private int _nextPathPositionIndex;
    private Vector3 _fallbackDirection;
    // Made with the follower and restarted at the first motion request of each walk, so no walk allocates one.
    private readonly StuckDetector _stuckDetector = new(StuckDistance, StuckWindow, 0f);

    // False until the first motion request of the current walk.
    private bool _stuckDetectorStarted;

    /// <summary>Makes a follower on <paramref name="mesh"/>, the match scene's navigation mesh; nothing is computed yet.</summary>
    public PathFollower(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _mesh = mesh;
    }

    /// <summary>Set when the path cannot be followed any further; set only by the follower.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The path's last corner once a path was computed; (0, 0, 0) before.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>The path's status as the mesh reported it (invalid before any calculation). A partial path is followed like a complete one.</summary>
    public NavMeshPathStatus NavMeshPathStatus => _path.Status;

    /// <summary>The stuck detector; null until the first motion request.</summary>
    internal StuckDetector? StuckDetector => _stuckDetectorStarted ? _stuckDetector : null;

    /// <summary>The corner steered at.</summary>
    internal int NextPathPositionIndex => _nextPathPositionIndex;

    /// <summary>The path's corners, valid until the follower is dropped.</summary>
    internal ReadOnlySpan<Vector3> Corners => _path.Corners;

    /// <summary>
    /// Makes the follower as a new one is: no path, not completed, no destination, and a stuck detector that starts
    /// afresh at the next motion request. Lets a strategy walk again and again with one follower; allocates nothing.
    /// </summary>
    internal void Restart()
    {
        _path.ClearCorners();
        _nextPathPositionIndex = 0;
        _fallbackDirection = Vector3.Zero;
        _stuckDetectorStarted = false;
        IsCompleted = false;
        Destination = Vector3.Zero;
    }

    /// <summary>
    /// A follower on <paramref name="mesh"/> ready for a new walk: the one in <paramref name="kept"/> restarted when it
    /// walks on that mesh, otherwise a new one, which is then kept. A strategy that walks again and again thus makes
    /// one follower in all.
    /// </summary>
    internal static PathFollower Renew(ref PathFollower? kept, NavMesh mesh)
    {
        if (kept is not null && ReferenceEquals(kept._mesh, mesh))
        {
            kept.Restart();
            return kept;
        }

        return kept = new PathFollower(mesh);
    }

    /// <summary>
    /// Plans the path between the mesh points nearest to <paramref name="start"/> and <paramref name="target"/>
    /// (each within 10 units). When either has no such point nothing changes: the follower is neither completed nor
    /// has a destination. When the calculation fails or yields no corner the follower is completed at once.
    /// </summary>
    public void CalculatePath(Vector3 start, Vector3 target)
    {
        if (!_mesh.SamplePosition(start, out NavMeshHit from, PathSampleDistance))
        {
            return;
        }

        if (!_mesh.SamplePosition(target, out NavMeshHit to, PathSampleDistance))
        {
            return;
        }

        if (_mesh.CalculatePath(from.Position, to.Position, _path) && _path.CornerCount > 0)
        {
            Destination = _path.GetCorner(_path.CornerCount - 1);
        }
        else
        {
            IsCompleted = true;
        }
    }

    /// <summary>
    /// The direction to walk in now from <paramref name="agentPosition"/> at <paramref name="time"/> (seconds): zero or
    /// a unit vector on the ground plane (y = 0). Zero once completed. While the stuck detector reports the agent
    /// stuck, the opposite of the last direction returned. An agent more than 2 units from the mesh completes the
    /// follower (logged once, as an error). Allocation-free.
    /// </summary>
    public Vector3 GetFollowMotion(Vector3 agentPosition, float time)
    {
        StuckDetector detector = StartStuckDetector(time);
        if (IsCompleted)
        {
            return Vector3.Zero;
        }

        if (!_mesh.SamplePosition(agentPosition, out NavMeshHit hit, AgentSampleDistance))
        {
            IsCompleted = true;
            Log.Error("Can't sample position");
            return Vector3.Zero;
        }

        Vector3 p = hit.Position;
        detector.Update(p, time);
        if (detector.IsStucked)
        {
            return _fallbackDirection;
        }

        int count = _path.CornerCount;
        if (_nextPathPositionIndex < count)
        {
            Vector3 corner = _path.GetCorner(_nextPathPositionIndex);
            if (GroundDistanceSqr(p, corner) < CornerReachedDistanceSqr)
            {
                // One advance per request at most.
                _nextPathPositionIndex++;
                if (_nextPathPositionIndex == count)
                {
                    IsCompleted = true;
                    return Vector3.Zero;
                }

                corner = _path.GetCorner(_nextPathPositionIndex);
            }

            Vector3 direction = GroundDirection(p, corner);
            _fallbackDirection = -direction;
            return direction;
        }

        IsCompleted = true;
        return Vector3.Zero;
    }

    // The detector starts at the first motion request of a walk, with that request's time.
    private StuckDetector StartStuckDetector(float time)
    {
        if (!_stuckDetectorStarted)
        {
            _stuckDetectorStarted = true;
            _stuckDetector.Restart(time);
        }

        return _stuckDetector;
    }

    private static float GroundDistanceSqr(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return (dx * dx) + (dz * dz);
    }

    // The vector from p to the corner projected on the ground plane and normalised; zero when nothing is left of it.
    private static Vector3 GroundDirection(Vector3 p, Vector3 corner)
    {
        var flat = new Vector3(corner.X - p.X, 0f, corner.Z - p.Z);
        float length = flat.Length();
        return length > 0f ? flat / length : Vector3.Zero;
    }
}
