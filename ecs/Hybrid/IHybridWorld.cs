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

    /// <summary>Runs the per-tick handlers (<see cref="OnUpdate"/>).</summary>
    void Update(float dt);

    /// <summary>Captures the scene objects' transforms, then raises <see cref="OnPostSimulatePhysics"/>.</summary>
    void PostSimulate(float dt);
}
