using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// Base of the game's scene behaviours: remembers its object's head and its typed world, and while inside a world
/// hooks <see cref="KfUpdate(float)"/> and <see cref="KfPostSimulate(float)"/> into the world's per-tick handlers
/// (<see cref="IHybridWorld.HookTickHandlers"/>). The world calls these handlers every tick whether or not the
/// behaviour is enabled. Main thread only.
/// </summary>
public abstract class KorframeBehaviour<TWorld> : SceneComponent, IKorFrameComponent
    where TWorld : class, IHybridWorld
{
    // Bound once, with the behaviour, so that entering a world allocates nothing (an object made ahead of the tick
    // that spawns it then enters with no allocation at all).
    private readonly Action<float> _updateHandler;
    private readonly Action<float> _postSimulateHandler;

    /// <summary>Binds the two per-tick handlers.</summary>
    protected KorframeBehaviour()
    {
        _updateHandler = KfUpdate;
        _postSimulateHandler = KfPostSimulate;
    }

    /// <summary>The head on the same scene object, found when the object wakes.</summary>
    protected KorframeInstance? InstanceHead { get; private set; }

    /// <summary>The world while the behaviour is inside it; null otherwise.</summary>
    protected TWorld? World { get; private set; }

    /// <summary>The entity of the object (its head's); <see cref="Entity.Invalid"/> before it woke or was bound.</summary>
    public Entity EntityId => InstanceHead?.EntityId ?? Entity.Invalid;

    /// <summary>
    /// Joins the world: sets <see cref="World"/>, runs <see cref="EnterWorld(TWorld, Entity, bool)"/>, then hooks
    /// the two handlers. A world that is not a <typeparamref name="TWorld"/> fails with <see cref="InvalidCastException"/>.
    /// </summary>
    void IKorFrameComponent.EnterWorld(IHybridWorld world, Entity id, ref InstancePlacement placement, bool remote)
    {
        var typed = (TWorld)world;
        World = typed;
        EnterWorld(typed, id, remote);
        world.HookTickHandlers(_updateHandler, _postSimulateHandler);
    }

    /// <summary>Unhooks both handlers, runs <see cref="LeaveWorld(TWorld)"/> and clears <see cref="World"/>.</summary>
    void IKorFrameComponent.LeaveWorld(IHybridWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.UnhookTickHandlers(_updateHandler, _postSimulateHandler);
        LeaveWorld((TWorld)world);
        World = null;
    }

    /// <summary>Runs <see cref="KfUpdate(float)"/> only while the behaviour is active and enabled.</summary>
    void IKorFrameComponent.KfUpdate(float dt)
    {
        if (IsActiveAndEnabled) KfUpdate(dt);
    }

    /// <summary>Runs <see cref="KfPostSimulate(float)"/> only while the behaviour is active and enabled.</summary>
    void IKorFrameComponent.KfPostSimulate(float dt)
    {
        if (IsActiveAndEnabled) KfPostSimulate(dt);
    }

    /// <summary>Finds the head on the same object. Overrides call the base first.</summary>
    protected override void OnWake()
    {
        InstanceHead = SceneObject.GetComponent<KorframeInstance>();
    }

    /// <summary>
    /// Clears what the base keeps (head and world) for a destroyed behaviour about to serve again; the bound handlers
    /// stay. A derived type that says it is reusable calls this first.
    /// </summary>
    protected override void ResetForReuse()
    {
        InstanceHead = null;
        World = null;
    }

    /// <summary>Runs as the behaviour joins <paramref name="world"/> as part of <paramref name="id"/>. Empty in the base.</summary>
    protected virtual void EnterWorld(TWorld world, Entity id, bool remote)
    {
    }

    /// <summary>Runs as the behaviour leaves the world. Empty in the base.</summary>
    protected virtual void LeaveWorld(TWorld world)
    {
    }

    /// <summary>Runs once per tick after the transforms were captured. Empty in the base.</summary>
    protected virtual void KfPostSimulate(float dt)
    {
    }

    /// <summary>Runs once per tick, in the order in which behaviours entered the world. Empty in the base.</summary>
    protected virtual void KfUpdate(float dt)
    {
    }
}
