using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// A point that walks along paths on one <see cref="NavMesh"/> at <see cref="Speed"/>. It moves only when the
/// mesh advances its agents (<see cref="NavMesh.AdvanceAgents"/>, called with the tick length when the scene's
/// physics steps), so its motion follows the simulation's clock, not the frame's. Paths are calculated at once
/// when a destination is set, so <see cref="PathPending"/> is always false. Main thread only.
/// </summary>
public sealed class NavAgent
{
    private readonly NavMeshPath _path = new();
    private int _nextCorner;
    private Vector3 _position;
    private bool _enabled = true;

    internal NavAgent(NavMesh mesh, Vector3 position)
    {
        Mesh = mesh;
        Warp(position);
    }

    // Default walking speed, as a new agent has it.
    private const float DefaultSpeed = 3.5f;

    /// <summary>Puts a removed agent back as a new one would start at <paramref name="position"/>, keeping its path buffer.</summary>
    internal NavAgent Restart(Vector3 position)
    {
        _enabled = true;
        Speed = DefaultSpeed;
        Warp(position);
        return this;
    }

    /// <summary>The mesh the agent walks on.</summary>
    public NavMesh Mesh { get; }

    /// <summary>A disabled agent neither moves nor accepts destinations; disabling drops its path.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!value)
                ResetPath();
        }
    }

    /// <summary>Walking speed in units per second. Default 3.5.</summary>
    public float Speed { get; set; } = DefaultSpeed;

    /// <summary>True when the agent stands on the mesh (it was placed within <see cref="NavMesh.LocateDistance"/> of it).</summary>
    public bool IsOnNavMesh { get; private set; }

    /// <summary>
    /// Where the agent's own simulation has it: the point the owner copies into its transform when automatic
    /// position updates are off. Setting it moves the agent there (onto the mesh when close) and keeps its path target.
    /// </summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            var destination = Destination;
            bool had = HasPath;
            Warp(value);
            if (had)
                SetDestination(destination);
        }
    }

    /// <summary>The end of the current path (the requested target, or the nearest reachable point); the position without a path.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent has a path, including once it stands at the path's end.</summary>
    public bool HasPath => _path.CornerCount > 0;

    /// <summary>Always false: paths are calculated when the destination is set.</summary>
    public bool PathPending => false;

    /// <summary>Status of the current path; Invalid without one.</summary>
    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>The current path (read-only use; valid until the next destination or reset).</summary>
    public NavMeshPath Path => _path;

    /// <summary>Velocity of the last advance (units per second).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corner the agent is heading for; its position when it has none.</summary>
    public Vector3 SteeringTarget => _nextCorner < _path.CornerCount ? _path.GetCorner(_nextCorner) : _position;

    /// <summary>Distance left along the path from the agent's position to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_nextCorner >= _path.CornerCount)
                return 0f;
            var corners = _path.Corners;
            float sum = Vector3.Distance(_position, corners[_nextCorner]);
            for (int i = _nextCorner + 1; i < corners.Length; i++)
                sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>
    /// Calculates a path from the agent's position to <paramref name="target"/> and follows it from the next
    /// advance. False (the old path kept) when the agent is disabled or off the mesh. No allocation once warm.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!_enabled || !IsOnNavMesh)
            return false;
        if (!Mesh.CalculatePath(_position, target, _path))
            return false;
        _nextCorner = 1;
        Destination = _path.GetCorner(_path.CornerCount - 1);
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _path.ClearCorners();
        _nextCorner = 0;
        Destination = _position;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the agent at the mesh point nearest to <paramref name="position"/> (within
    /// <see cref="NavMesh.LocateDistance"/>) and drops its path. False, and the agent off the mesh, when none is that close.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (Mesh.FindNearest(new Vector2(position.X, position.Z), NavMesh.LocateDistance, out _, out var onMesh, out _))
        {
            _position = new Vector3(onMesh.X, Mesh.Height, onMesh.Y);
            IsOnNavMesh = true;
        }
        else
        {
            _position = position;
            IsOnNavMesh = false;
        }
        Destination = _position;
        return IsOnNavMesh;
    }

    /// <summary>Moves the agent <see cref="Speed"/> × <paramref name="deltaTime"/> along its path. No allocation.</summary>
    public void Advance(float deltaTime)
    {
        if (!_enabled || deltaTime <= 0f || _nextCorner >= _path.CornerCount)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var before = _position;
        float budget = MathF.Max(0f, Speed) * deltaTime;
        var corners = _path.Corners;
        while (budget > 0f && _nextCorner < corners.Length)
        {
            var target = corners[_nextCorner];
            float d = Vector3.Distance(_position, target);
            if (d <= budget)
            {
                _position = target;
                budget -= d;
                _nextCorner++;
            }
            else
            {
                _position += (target - _position) * (budget / d);
                budget = 0f;
            }
        }
        Velocity = (_position - before) / deltaTime;
    }
}
