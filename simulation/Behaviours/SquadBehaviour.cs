using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// The squad's scene behaviour: once per tick (step 41) it takes its navigation agent's position and steers the
/// agent toward a goal that depends on its <see cref="State"/>: its anchor in escort, its target while chasing,
/// its mission destination on a mission. Replicated: <see cref="SettingsId"/>, <see cref="ViewRadius"/>,
/// <see cref="SyncState"/>, <see cref="AssociationSlotIndex"/>. Main thread only.
/// </summary>
public sealed class SquadBehaviour : KorframeBehaviour<WorldState>
{
    /// <summary>Squared ground distance below which the squad keeps its facing.</summary>
    public const float DirectionThreshold = 0.01f;

    /// <summary>Seconds between two renewals of an escort or chase destination.</summary>
    public const float FollowPeriod = 0.01f;

    /// <summary>Length of the ray that finds a mission's destination.</summary>
    public const float MissionRayLength = 300f;

    [Authored]
    private Transform? _scalableObject;

    [Authored]
    private NavMeshAgent? _navMeshAgent;

    private bool _missionToHeroDirection;
    private float _nextFollowTime;
    private bool _initialized;
    private bool _constructed;
    // A handle, not a bare reference: the chased squad's object may be destroyed and serve again as a new squad.
    private SceneHandle<Transform> _chaseTarget;

    /// <summary>Effect object of the squad's hits (authored; the views switch it).</summary>
    public SceneObject? SwordSplashes;

    /// <summary>Effect object while stunned (authored; the views switch it).</summary>
    public SceneObject? StunnedFx;

    /// <summary>Effect object when hit (authored; the views switch it).</summary>
    public SceneObject? TakeDamageFx;

    /// <summary>Squad type id. Replicated.</summary>
    [NotAuthored]
    public uint SettingsId;

    /// <summary>View radius of the type: a mission ends once the squad is closer than this to its destination. Replicated.</summary>
    [NotAuthored]
    public float ViewRadius;

    /// <summary>Movement speed of the type.</summary>
    [NotAuthored]
    public float Speed;

    /// <summary>The owning hero; null while neutral.</summary>
    [NotAuthored]
    public CharacterBehaviour? Character;

    /// <summary>The anchor transform of the squad's slot; kept when the squad turns neutral.</summary>
    [NotAuthored]
    public Transform? Anchor;

    /// <summary>The <see cref="SquadState"/> as its number. Replicated; a snapshot writes it directly, without a change marker.</summary>
    [NotAuthored]
    public uint SyncState;

    /// <summary>The hero's slot the squad fills. Replicated.</summary>
    [NotAuthored]
    public uint AssociationSlotIndex;

    /// <summary>The settings group whose squad types apply.</summary>
    [NotAuthored]
    public SettingsGroup SettingsGroup;

    /// <summary>
    /// The squad's state. Setting it stores the value and adds a <see cref="ChangeStateMarkerComponent"/> to the squad,
    /// also when the value is unchanged.
    /// </summary>
    public SquadState State
    {
        get => (SquadState)SyncState;
        set
        {
            SyncState = (uint)value;
            World?.GetTable<ChangeStateMarkerComponent>().AddDefaultComponent(EntityId);
        }
    }

    /// <summary>True once <see cref="KfUpdate"/> has run through at least once, or a snapshot has placed a client's copy.</summary>
    public bool Constructed => _constructed;

    /// <summary>
    /// A client's copy of the authority's squad takes no steps of its own: once a snapshot has placed it, it is as ready
    /// to be shown as a squad that has moved once.
    /// </summary>
    internal void MarkMirrored() => _constructed = true;

    /// <summary>The transform being chased; null when none.</summary>
    public Transform? ChaseTarget => _chaseTarget.Target;

    /// <summary>The squad's navigation agent (authored in the template).</summary>
    public NavMeshAgent? NavMeshAgent
    {
        get => _navMeshAgent;
        set => _navMeshAgent = value;
    }

    /// <summary>The transform sized from <see cref="ViewRadius"/> (authored in the template).</summary>
    public Transform? ScalableObject
    {
        get => _scalableObject;
        set => _scalableObject = value;
    }

    /// <summary>
    /// Attaches the squad to a hero's slot: hero, anchor, slot index and the hero's settings group; the object moves to
    /// the target layer (10) so target searches find it.
    /// </summary>
    public void SetCharacter(CharacterBehaviour character, Transform anchor, uint associationIndex)
    {
        ArgumentNullException.ThrowIfNull(character);
        Character = character;
        Anchor = anchor;
        AssociationSlotIndex = associationIndex;
        SettingsGroup = character.SettingsGroup;
        SceneObject.Layer = GameConstants.SquadTargetLayer;
    }

    /// <summary>
    /// Takes on a squad type: id, speed and view radius, and the mission direction rule. The agent's automatic
    /// position and rotation updates go off; the next <see cref="KfUpdate"/> applies speed and size.
    /// </summary>
    public void SetSettings(SquadTypeSettings squadSettings, bool missionToHeroDirection)
    {
        ArgumentNullException.ThrowIfNull(squadSettings);
        SettingsId = squadSettings.Id;
        Speed = squadSettings.Speed;
        ViewRadius = squadSettings.RadiusView;
        _missionToHeroDirection = missionToHeroDirection;
        if (_navMeshAgent is not null)
        {
            _navMeshAgent.UpdatePosition = false;
            _navMeshAgent.UpdateRotation = false;
        }

        _initialized = false;
    }

    /// <summary>No hero: state Neutral, hero cleared, object back on the default layer (0).</summary>
    public void SetNeutral()
    {
        State = SquadState.Neutral;
        Character = null;
        SceneObject.Layer = GameConstants.DefaultLayer;
    }

    /// <summary>Escort, no chase target.</summary>
    public void SetEscort()
    {
        State = SquadState.Escort;
        _chaseTarget = default;
    }

    /// <summary>Chasing <paramref name="target"/> while escorting.</summary>
    public void SetChasingInEscort(Transform? target)
    {
        State = SquadState.ChasingInEscort;
        _chaseTarget = new SceneHandle<Transform>(target);
    }

    /// <summary>Attacking while escorting, no chase target.</summary>
    public void SetAttackInEscort()
    {
        State = SquadState.AttackInEscort;
        _chaseTarget = default;
    }

    /// <summary>Chasing <paramref name="target"/> while on a mission.</summary>
    public void SetChasingInMission(Transform? target)
    {
        State = SquadState.ChasingInMission;
        _chaseTarget = new SceneHandle<Transform>(target);
    }

    /// <summary>Attacking while on a mission, no chase target.</summary>
    public void SetAttackInMission()
    {
        State = SquadState.AttackInMission;
        _chaseTarget = default;
    }

    /// <summary>Returning from a mission, no chase target.</summary>
    public void SetReturnFromMission()
    {
        State = SquadState.ReturningFromMission;
        _chaseTarget = default;
    }

    /// <summary>Stunned; the chase target stays.</summary>
    public void SetStunned() => State = SquadState.Stunned;

    /// <summary>
    /// Starts a mission: a navigation-mesh ray from the hero toward the squad's position plus 300 units along the
    /// mission direction (the hero's facing, or the camera's ground heading); where it meets the mesh's edge becomes the
    /// destination and the state becomes Mission. A ray that never meets an edge logs "Fail on set mission" and
    /// changes nothing.
    /// </summary>
    public void SetMission()
    {
        CharacterBehaviour? character = Character;
        NavMesh? mesh = FindMesh();
        if (!SceneObject.Exists(character) || mesh is null)
        {
            Log.Error("Fail on set mission");
            return;
        }

        Vector3 direction;
        if (_missionToHeroDirection)
        {
            direction = character.Transform.Forward;
        }
        else
        {
            Vector3 camera = character.InputCapture?.Sample.CameraDirection ?? Vector3.Zero;
            camera.Y = 0f;
            direction = camera.LengthSquared() > 0f ? Vector3.Normalize(camera) : Vector3.Zero;
        }

        Vector3 target = Transform.Position + (direction * MissionRayLength);
        if (!mesh.Raycast(character.Transform.Position, target, out NavMeshHit hit))
        {
            Log.Error("Fail on set mission");
            return;
        }

        State = SquadState.Mission;
        _navMeshAgent?.SetDestination(hit.Position);
    }

    /// <summary>Squared 3D distance between the hero's position and the squad's; 0 without a hero.</summary>
    public float GetSqrDistanceToCharacterSqr() =>
        SceneObject.Exists(Character) ? Vector3.DistanceSquared(Character.Transform.Position, Transform.Position) : 0f;

    /// <summary>Squared 3D distance between the anchor's position and the squad's; 0 without an anchor.</summary>
    public float GetSqrDistanceToAnchorSqr() =>
        SceneObject.Exists(Anchor) ? Vector3.DistanceSquared(Anchor.Position, Transform.Position) : 0f;

    /// <summary>
    /// Applies pending settings, takes the agent's position (turning toward it when it moved far enough) and steers the
    /// agent by state; the agent itself walks when the physics step advances the scene's navigation. Skipped for a
    /// remote copy. Allocation-free.
    /// </summary>
    protected override void KfUpdate(float dt)
    {
        if (InstanceHead is null || InstanceHead.Remote)
        {
            return;
        }

        NavMeshAgent? agent = _navMeshAgent;
        if (!_initialized)
        {
            if (agent is not null)
            {
                agent.Speed = Speed;
            }

            ApplyScale();
            _initialized = true;
        }

        if (agent is null)
        {
            return;
        }

        if (!agent.Enabled)
        {
            agent.Enabled = true;
            return;
        }

        Vector3 offset = agent.NextPosition - Transform.Position;
        offset.Y = 0f;
        if (offset.LengthSquared() >= DirectionThreshold)
        {
            Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(offset));
        }

        Transform.Position = agent.NextPosition;

        switch (State)
        {
            case SquadState.Escort:
            case SquadState.ReturningFromMission:
                ProcessEscorting(agent);
                break;
            case SquadState.ChasingInEscort:
            case SquadState.ChasingInMission:
                ProcessChasing(agent);
                break;
            case SquadState.Mission:
                ProcessMission(agent);
                break;
            default:
                agent.ResetPath();
                break;
        }

        _constructed = true;
    }

    private void ProcessEscorting(NavMeshAgent agent)
    {
        WorldState? world = World;
        CharacterBehaviour? character = Character;
        Transform? anchor = Anchor;
        if (world is null || !SceneObject.Exists(anchor) || !SceneObject.Exists(character) || _nextFollowTime > world.ServerTime)
        {
            return;
        }

        Vector3 anchorPosition = anchor.Position;
        Vector3 destination = anchorPosition;
        NavMesh? mesh = FindMesh();
        if (mesh is not null && mesh.Raycast(character.Transform.Position, anchorPosition, out NavMeshHit hit))
        {
            destination = hit.Position;
        }

        agent.SetDestination(destination);
        _nextFollowTime = world.ServerTime + FollowPeriod;
    }

    private void ProcessChasing(NavMeshAgent agent)
    {
        WorldState? world = World;
        Transform? target = _chaseTarget.Target;
        if (world is null || !SceneObject.Exists(Anchor) || !SceneObject.Exists(target) || _nextFollowTime > world.ServerTime)
        {
            return;
        }

        agent.SetDestination(target.Position);
        _nextFollowTime = world.ServerTime + FollowPeriod;
    }

    private void ProcessMission(NavMeshAgent agent)
    {
        if (agent.PathPending)
        {
            return;
        }

        if (agent.RemainingDistance < ViewRadius)
        {
            State = SquadState.ReturningFromMission;
            _chaseTarget = default;
        }
    }

    /// <summary>Every field that is not authored can be reset, so a destroyed squad's object can serve as a new one.</summary>
    protected override bool IsReusable => true;

    /// <summary>Back to what the constructor leaves.</summary>
    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        _missionToHeroDirection = false;
        _nextFollowTime = 0f;
        _initialized = false;
        _constructed = false;
        _chaseTarget = default;
        SettingsId = 0;
        ViewRadius = 0f;
        Speed = 0f;
        Character = null;
        Anchor = null;
        SyncState = 0;
        AssociationSlotIndex = 0;
        SettingsGroup = default;
    }

    // The ground size follows the view radius: the authored x and z scale are multiplied by its diameter, so a
    // second application (a change of hero) multiplies the already enlarged scale again, as the settings ask.
    private void ApplyScale()
    {
        Transform? scalable = _scalableObject;
        if (!SceneObject.Exists(scalable))
        {
            return;
        }

        Vector3 scale = scalable.LocalScale;
        float factor = 2f * ViewRadius;
        scalable.LocalScale = new Vector3(scale.X * factor, scale.Y, scale.Z * factor);
    }

    private NavMesh? FindMesh()
    {
        Scene? scene = SceneObject.Scene;
        return scene is null ? null : SceneNavigation.GetMesh(scene);
    }
}
