namespace Korframe.Ecs;

/// <summary>
/// What scene components and the transform systems see of a world that binds entities to scene objects.
/// The callbacks are ordered handler lists: adding appends, removing takes out the most recently added equal
/// handler, raising calls them in list order. Main thread only.
/// </summary>
public interface IHybridWorld : IWorld
{
    /// <summary>Raised once per tick after the transforms were captured, with the tick length.</summary>
    Action<float>? OnPostSimulatePhysics { get; set; }

    /// <summary>Raised once per tick by <see cref="Update"/>, with the tick length; scene behaviours hook in here.</summary>
    Action<float>? OnUpdate { get; set; }

    /// <summary>
    /// Stores <paramref name="component"/> for the entity in the reference table of <paramref name="type"/>
    /// (created on first use). Fails with <see cref="InvalidCastException"/> for a type registered as a value
    /// component or an object of another type.
    /// </summary>
    void AddDynComponent(Entity entity, Type type, IKorFrameComponent component);

    /// <summary>Called by a scene object's head while the object is being destroyed: the entity dies.</summary>
    void OnDestroy(Entity entity);

    /// <summary>The head of the entity's scene object, or null when it has none (or is dead).</summary>
    KorframeInstance? GetEngineInstance(Entity entity);

    /// <summary>
    /// Hooks a scene behaviour's two per-tick handlers: <paramref name="update"/> runs in <see cref="Update"/> and
    /// <paramref name="postSimulate"/> in <see cref="PostSimulate"/>, both in hooking order and before the
    /// <see cref="OnUpdate"/> and <see cref="OnPostSimulatePhysics"/> callbacks. Allocates nothing in steady state.
    /// </summary>
    void HookTickHandlers(Action<float> update, Action<float> postSimulate);

    /// <summary>Unhooks the handlers given to <see cref="HookTickHandlers"/>.</summary>
    void UnhookTickHandlers(Action<float> update, Action<float> postSimulate);

    /// <summary>Runs the hooked behaviours' per-tick handlers, then <see cref="OnUpdate"/>.</summary>
    void Update(float dt);

    /// <summary>Captures the scene objects' transforms, then runs the hooked post-simulate handlers and <see cref="OnPostSimulatePhysics"/>.</summary>
    void PostSimulate(float dt);
}
