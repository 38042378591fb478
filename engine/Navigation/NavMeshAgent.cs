using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// Moves its object along paths on its scene's navigation mesh. While running it owns a <see cref="NavAgent"/>
/// placed at the mesh point nearest to the object; the scene's physics step advances it by the tick length.
/// With <see cref="UpdatePosition"/> (or <see cref="UpdateRotation"/>) off, the object is left where it is and the
/// owner reads <see cref="NextPosition"/>. Disabling drops the path; enabling places the agent at the object again.
/// </summary>
public sealed class NavMeshAgent : SceneComponent
{
    /// <summary>Walking speed in units per second. Default 3.5.</summary>
    public float Speed = 3.5f;

    /// <summary>Copy the agent's position into the object after each step. Default true.</summary>
    public bool UpdatePosition = true;

    /// <summary>Turn the object toward its walking direction after each step. Default true.</summary>
    public bool UpdateRotation = true;

    private SceneNavigation? _navigation;
    private NavAgent? _agent;

    /// <summary>True while the agent runs and stands on the mesh.</summary>
    public bool IsOnNavMesh => _agent is { IsOnNavMesh: true };

    /// <summary>Always false: paths are ready when the destination is set.</summary>
    public bool PathPending => false;

    /// <summary>True while the agent has a path.</summary>
    public bool HasPath => _agent is { HasPath: true };

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance => _agent?.RemainingDistance ?? 0f;

    /// <summary>The end of the current path.</summary>
    public Vector3 Destination => _agent?.Destination ?? Transform.Position;

    /// <summary>Status of the current path.</summary>
    public NavMeshPathStatus PathStatus => _agent?.PathStatus ?? NavMeshPathStatus.Invalid;

    /// <summary>Velocity of the last step.</summary>
    public Vector3 Velocity => _agent?.Velocity ?? Vector3.Zero;

    /// <summary>The agent's simulated position (the object's position while the agent does not run).</summary>
    public Vector3 NextPosition
    {
        get => _agent?.NextPosition ?? Transform.Position;
        set
        {
            if (_agent is not null)
                _agent.NextPosition = value;
        }
    }

    /// <summary>The agent's path (read-only use); null while the agent does not run.</summary>
    public NavMeshPath? Path => _agent?.Path;

    /// <summary>The core agent; null while the component does not run.</summary>
    public NavAgent? Agent => _agent;

    /// <summary>Calculates a path to <paramref name="target"/> and follows it. False when not running or off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (_agent is null)
            return false;
        _agent.Speed = Speed;
        return _agent.SetDestination(target);
    }

    /// <summary>Drops the path.</summary>
    public void ResetPath() => _agent?.ResetPath();

    /// <summary>Places the agent at the mesh point nearest to <paramref name="position"/>; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (_agent is null)
            return false;
        bool ok = _agent.Warp(position);
        if (UpdatePosition)
            Transform.Position = _agent.NextPosition;
        return ok;
    }

    internal void AfterAdvance()
    {
        if (_agent is null)
            return;
        _agent.Speed = Speed;
        if (UpdatePosition)
            Transform.Position = _agent.NextPosition;
        if (UpdateRotation)
        {
            var v = _agent.Velocity;
            v.Y = 0f;
            if (v.LengthSquared() > 1e-8f)
                Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(v));
        }
    }

    internal void MoveTo(NavMesh mesh)
    {
        var position = _agent?.NextPosition ?? Transform.Position;
        _agent = mesh.CreateAgent(position);
        _agent.Speed = Speed;
    }

    /// <summary>Its runtime state is the agent it holds while enabled, which a destroyed agent has given back.</summary>
    protected internal override bool IsReusable => true;

    /// <inheritdoc />
    protected internal override void ResetForReuse()
    {
        _navigation = null;
        _agent = null;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _navigation = SceneNavigation.Of(this);
        if (_navigation is null)
            return;
        _agent = _navigation.AddAgent(this, Transform.Position);
        _agent.Speed = Speed;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_navigation is not null && _agent is not null)
            _navigation.RemoveAgent(this, _agent);
        _navigation = null;
        _agent = null;
    }
}
