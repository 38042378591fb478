using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// The hero's scene behaviour: moves the hero by its input through the physics character controller once per tick
/// (step 41 of the tick) and carries the hero type's radii. Replicated: <see cref="SettingsId"/>. Main thread only.
/// </summary>
public sealed class CharacterBehaviour : KorframeBehaviour<WorldState>
{
    /// <summary>Downward pull that keeps the hero on the ground, in units per second.</summary>
    public const float FallSpeed = 9.8f;

    [Authored]
    private CharacterController? _characterController;

    // Bound once, with the hero, so that entering and leaving a world allocate nothing.
    private readonly Action<Entity> _postRestoreHandler;

    // The hero type whose base speed this world could not find; uint.MaxValue while none failed.
    private uint _speedLookupFailedFor = uint.MaxValue;

    /// <summary>Binds the hero's handler of the world's post-restore step.</summary>
    public CharacterBehaviour()
    {
        _postRestoreHandler = PostRestore;
    }

    /// <summary>The hero's input component (authored in the template).</summary>
    public InputCapture? InputCapture;

    /// <summary>Object switched on by the views while the hero is stunned (authored in the template).</summary>
    public SceneObject? StunnedFx;

    /// <summary>Hero type id. Replicated.</summary>
    [NotAuthored]
    public uint SettingsId;

    /// <summary>The settings group whose hero and squad types this hero uses.</summary>
    [NotAuthored]
    public SettingsGroup SettingsGroup;

    /// <summary>
    /// Limiter radius in force. Authored in the template: it is the radius of the hero's first tick, before the hero's
    /// standing or moving has switched it to a radius of its type.
    /// </summary>
    public float CurrentRadius;

    /// <summary>Limiter radius once the squads trail behind the moving hero.</summary>
    [NotAuthored]
    public float EscortRadius;

    /// <summary>Limiter radius while the hero stands.</summary>
    [NotAuthored]
    public float MissionRadius;

    /// <summary>Squared distance to its anchor at which a returning squad rejoins the escort.</summary>
    [NotAuthored]
    public float MissionRadiusCancel;

    /// <summary>Seconds the hero must stay near a neutral squad to capture it.</summary>
    [NotAuthored]
    public float SquadPickupDelay;

    /// <summary>The hero's anchor ring; null until <see cref="Initialize"/>.</summary>
    [NotAuthored]
    public SquadAnchorsBehaviour? SquadAnchorsBehaviour { get; private set; }

    /// <summary>The rotator of the hero's anchor ring; null until <see cref="Initialize"/>.</summary>
    [NotAuthored]
    public SquadRotator? SquadRotator { get; private set; }

    /// <summary>The world the behaviour is in; null outside one.</summary>
    public WorldState? WorldState => World;

    /// <summary>The physics character controller that moves the hero (authored in the template).</summary>
    public CharacterController? CharacterController
    {
        get => _characterController;
        set => _characterController = value;
    }

    /// <summary>
    /// Takes on a hero type: its id, radii and pickup delay, the group and the anchor ring, makes the ring's rotator and
    /// adds the type's base speed as <see cref="SpeedStaticComponent"/>. Called once by the player builder.
    /// </summary>
    public void Initialize(HeroSettings heroSettings, SettingsGroup group, SquadAnchorsBehaviour squadAnchorsBehaviour)
    {
        ArgumentNullException.ThrowIfNull(heroSettings);
        ArgumentNullException.ThrowIfNull(squadAnchorsBehaviour);
        SettingsId = heroSettings.Id;
        EscortRadius = heroSettings.EscortRadius;
        MissionRadius = heroSettings.MissionRadius;
        MissionRadiusCancel = heroSettings.MissionRadiusCancel;
        SquadPickupDelay = heroSettings.SquadPickupDelay;
        SquadAnchorsBehaviour = squadAnchorsBehaviour;
        SettingsGroup = group;
        SquadRotator = new SquadRotator(squadAnchorsBehaviour.Transform);
        World?.GetTable<SpeedStaticComponent>().AddComponent(EntityId, new SpeedStaticComponent { Speed = heroSettings.Speed });
    }

    /// <summary>The hero's speed of this tick (<see cref="SpeedComponent"/>), 0 when it has none. Allocation-free.</summary>
    public float GetSpeed()
    {
        WorldState? world = World;
        if (world is null)
        {
            return 0f;
        }

        ref SpeedComponent speed = ref world.GetTable<SpeedComponent>().FindComponent(EntityId, out bool found);
        return found ? speed.Speed : 0f;
    }

    /// <summary>
    /// After a snapshot was applied: the hero's object moves by prediction only when <paramref name="clientEntity"/>
    /// is the user that controls it; every other hero is a remote copy that only snapshots move.
    /// </summary>
    public void PostRestore(Entity clientEntity)
    {
        KorframeInstance? head = InstanceHead;
        WorldState? world = World;
        if (head is null || world is null)
        {
            return;
        }

        // The hook receives this world's own entity of the controlling user; the controller field holds the
        // authority's numbering, so compare in that numbering.
        bool controlsThisHero = clientEntity.IsValid
            && InputCapture is not null
            && world.EntityToNet(clientEntity) == InputCapture.Controller;
        head.Remote = !controlsThisHero;
        if (controlsThisHero)
        {
            EnsureBaseSpeed(world);
        }
    }

    /// <summary>
    /// The base speed does not travel in snapshots, so a client's copy of its own hero lacks it: without it the
    /// prediction moves the hero not at all and every step waits for the authority's snapshot. The client takes it
    /// from the hero type, as the authority did when it built the hero. A type this world does not know is looked up
    /// once (the lookup logs it) and the hero then moves by snapshots only.
    /// </summary>
    private void EnsureBaseSpeed(WorldState world)
    {
        ITable<SpeedStaticComponent> statics = world.GetTable<SpeedStaticComponent>();
        if (statics.HasComponent(EntityId) || _speedLookupFailedFor == SettingsId)
        {
            return;
        }

        HeroSettings? hero = world.GameSettingsWrapper.PlayerSettingsWrapper.GetSettings(SettingsId, SettingsGroup);
        if (hero is null)
        {
            _speedLookupFailedFor = SettingsId;
            return;
        }

        statics.AddComponent(EntityId, new SpeedStaticComponent { Speed = hero.Speed });
    }

    /// <inheritdoc />
    protected override void EnterWorld(WorldState world, Entity id, bool remote)
    {
        world.HookPostRestore(_postRestoreHandler);
    }

    /// <inheritdoc />
    protected override void LeaveWorld(WorldState world)
    {
        world.UnhookPostRestore(_postRestoreHandler);
    }

    /// <summary>
    /// Moves the hero along its input at its speed of this tick, with a constant downward pull, through the
    /// character controller; carries the anchor ring along and turns the hero to face its movement. Skipped for a
    /// remote copy. Allocation-free.
    /// </summary>
    protected override void KfUpdate(float dt)
    {
        if (InstanceHead is null || InstanceHead.Remote || InputCapture is null)
        {
            return;
        }

        Vector2 move = InputCapture.Sample.MoveDirection;
        var direction = new Vector3(move.X, 0f, move.Y);
        Vector3 motion = (direction * (GetSpeed() * dt)) + new Vector3(0f, -FallSpeed * dt, 0f);
        if (SceneObject.Exists(_characterController))
        {
            _characterController.Move(motion);
        }
        else
        {
            Transform.Position += motion;
        }

        SquadAnchorsBehaviour? anchors = SquadAnchorsBehaviour;
        if (SceneObject.Exists(anchors))
        {
            anchors.Transform.Position = Transform.Position;
        }

        if (direction.X != 0f || direction.Z != 0f)
        {
            Transform.Rotation = Orientation.LookRotation(direction);
        }
    }
}
