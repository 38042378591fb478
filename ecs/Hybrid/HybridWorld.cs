using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Engine.Physics;

namespace Korframe.Ecs;

/// <summary>
/// The base of a match world: owns the entity allocator, the table manager and the queries, and binds entities
/// to scene objects. On the authority it spawns objects from the spawner's templates; on a client it mirrors the
/// objects the authority lists in its snapshots; on both it turns the objects placed in its own scene (the scene
/// that holds the spawner) into entities. It forwards the per-tick hooks of scene components and the transform
/// synchronisation. Every entity with a scene object carries an <see cref="InstanceDescriptor"/>. Main thread only;
/// a process may run several worlds, each with its own allocator, tables, maps and scene objects.
/// </summary>
public abstract partial class HybridWorld<Spawner> : IHybridWorld
    where Spawner : SceneComponent, IArchetypeSpawner
{
    /// <summary>End marker of the known net ids in <see cref="SyncObjects"/>.</summary>
    public const uint GuardIdValue = uint.MaxValue;

    private readonly IKFLogger? _log;
    private readonly HashSetEntityManager _entities;
    private readonly TableManager _tables;
    private readonly ITable<InstanceDescriptor> _hybrid;
    private readonly Dictionary<uint, Entity> _netToEntity;
    private readonly EngineRefTable _urefs;
    private readonly Spawner _archetypes;
    private readonly Scene? _scene;
    private bool _disposed;

    /// <summary>
    /// Builds the world: an empty net-id map, the allocator, the table manager with the descriptor table as table 1,
    /// the scene-object table (capacity 100), and the physics scene of the scene that holds the spawner's object.
    /// </summary>
    protected HybridWorld(IKFLogger? log, bool hasAuthority, Spawner atypes)
    {
        ArgumentNullException.ThrowIfNull(atypes);
        _netToEntity = new Dictionary<uint, Entity>();
        _archetypes = atypes;
        _log = log;
        HasAuthority = hasAuthority;
        _entities = new HashSetEntityManager();
        _tables = new TableManager(_entities);
        _hybrid = _tables.GetTable<InstanceDescriptor>();
        _urefs = new EngineRefTable(_entities, 100, atypes);
        _scene = atypes.SceneObject.Scene;
        PhysScene = _scene is null ? null : PhysicsScene.GetOrCreate(_scene);
    }

    private readonly HandlerList<float> _updateHandlers = new();
    private readonly HandlerList<float> _postSimulateHandlers = new();
    private readonly HandlerList<Entity> _postRestoreHandlers = new();

    /// <inheritdoc />
    public Action<float>? OnPostSimulatePhysics { get; set; }

    /// <inheritdoc />
    public Action<float>? OnUpdate { get; set; }

    /// <summary>Raised by <see cref="ShiftInterpolatedValues"/> after the transform shift.</summary>
    public Action? OnShiftInterpolate { get; set; }

    /// <summary>Raised by <see cref="Interpolate"/> with the blend factor, after the transform blend.</summary>
    public Action<float>? OnInterpolate { get; set; }

    /// <summary>Raised by <see cref="PostRestore"/> with the entity of the controller id passed to it.</summary>
    public Action<Entity>? OnPostRestore { get; set; }

    /// <summary>True on the match authority: the only side that spawns and runs game rules.</summary>
    public bool HasAuthority { get; protected set; }

    /// <summary>The physics scene of the scene that holds the spawner's object; null when the spawner is in no scene.</summary>
    public PhysicsScene? PhysScene { get; }

    /// <summary>The scene that holds the spawner's object: the only scene whose objects this world reads.</summary>
    public Scene? Scene => _scene;

    /// <summary>The template source.</summary>
    protected Spawner Archetypes => _archetypes;

    /// <summary>The framework logger; may be null.</summary>
    protected IKFLogger? Logger => _log;

    /// <summary>The table manager.</summary>
    protected TableManager Tables => _tables;

    /// <summary>The descriptor table (always table index 1).</summary>
    protected ITable<InstanceDescriptor> Descriptors => _hybrid;

    /// <summary>Entity to scene-object head.</summary>
    protected EngineRefTable SceneObjects => _urefs;

    /// <summary>The transform systems, set by the subclass; every step that uses them is skipped while null.</summary>
    protected KorframeTransformSystems? TransformSystems { get; set; }

    /// <summary>Number of net ids mapped to entities (only a client maps any).</summary>
    internal int MappedNetIdCount => _netToEntity.Count;

    /// <inheritdoc />
    public virtual void AddDynComponent(Entity entity, Type type, IKorFrameComponent component)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(component);
        _tables.GetRefTableByType(type).AddComponentDynamic(entity, component);
    }

    /// <inheritdoc />
    public virtual void OnDestroy(Entity entity) => _entities.Destroy(entity);

    /// <inheritdoc />
    public virtual KorframeInstance? GetEngineInstance(Entity entity) => _urefs.Find(entity);

    /// <inheritdoc />
    public virtual IEntityQuery CreateQuery(int initialBufferCapacity) => new EntityQuery(initialBufferCapacity, _tables);

    /// <inheritdoc />
    public virtual Entity CreateEntity() => _entities.Create();

    /// <inheritdoc />
    public virtual void DestroyEntity(Entity entity) => _entities.Destroy(entity);

    /// <inheritdoc />
    public virtual ITable<T> GetTable<T>()
        where T : struct, IComponentData =>
        _tables.GetTable<T>();

    /// <summary>Disposes the transform systems; scene objects go with their scene.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The current tick becomes the previous one for interpolation: transform shift, then <see cref="OnShiftInterpolate"/>.</summary>
    public virtual void ShiftInterpolatedValues()
    {
        TransformSystems?.ShiftInterpolatedFrame(this);
        OnShiftInterpolate?.Invoke();
    }

    /// <summary>Per-tick handlers hooked by scene behaviours (update and post-simulate together).</summary>
    internal int HookedTickHandlers => _updateHandlers.Count + _postSimulateHandlers.Count;

    /// <inheritdoc />
    public void HookTickHandlers(Action<float> update, Action<float> postSimulate)
    {
        _updateHandlers.Add(update);
        _postSimulateHandlers.Add(postSimulate);
    }

    /// <inheritdoc />
    public void UnhookTickHandlers(Action<float> update, Action<float> postSimulate)
    {
        _updateHandlers.Remove(update);
        _postSimulateHandlers.Remove(postSimulate);
    }

    /// <summary>
    /// Hooks a scene behaviour's handler of <see cref="PostRestore"/>. Unlike adding to <see cref="OnPostRestore"/>
    /// (a delegate rebuilt at every change), hooking and unhooking allocate nothing once the list has grown.
    /// </summary>
    public void HookPostRestore(Action<Entity> handler) => _postRestoreHandlers.Add(handler);

    /// <summary>Unhooks a handler given to <see cref="HookPostRestore"/>.</summary>
    public void UnhookPostRestore(Action<Entity> handler) => _postRestoreHandlers.Remove(handler);

    /// <summary>Every hooked behaviour's per-tick handler, in entering order, then <see cref="OnUpdate"/>.</summary>
    public virtual void Update(float dt)
    {
        _updateHandlers.Raise(dt);
        OnUpdate?.Invoke(dt);
    }

    /// <summary>Transform capture, then the hooked post-simulate handlers and <see cref="OnPostSimulatePhysics"/>.</summary>
    public virtual void PostSimulate(float dt)
    {
        TransformSystems?.CapturePhysics(this, dt);
        _postSimulateHandlers.Raise(dt);
        OnPostSimulatePhysics?.Invoke(dt);
    }

    /// <summary>
    /// Puts the scene objects where the restored components say, then calls the hooked handlers (in hooking order)
    /// and raises <see cref="OnPostRestore"/> with the entity of <paramref name="clientController"/>.
    /// <paramref name="hasInput"/> is not used.
    /// </summary>
    public virtual void PostRestore(uint clientController, bool hasInput)
    {
        TransformSystems?.PostRestore(this);
        Entity client = NetToEntity(clientController);
        _postRestoreHandlers.Raise(client);
        OnPostRestore?.Invoke(client);
    }

    /// <summary>
    /// Blends the scene objects between the previous tick (0) and the current one (1), then raises
    /// <see cref="OnInterpolate"/>. <paramref name="time"/> and <paramref name="rtm"/> are not used.
    /// </summary>
    public void Interpolate(float blend, float time, ref TimeData rtm)
    {
        TransformSystems?.InterpolateTransforms(this, blend);
        OnInterpolate?.Invoke(blend);
    }

    /// <summary>Whether the entity is alive.</summary>
    public bool IsAlive(Entity entity) => _entities.IsAlive(entity);

    /// <summary>The reference table of scene component (or other reference component) type <typeparamref name="T"/>.</summary>
    public IRefTable<T> GetRefTable<T>()
        where T : class, IComponentData =>
        _tables.GetRefTable<T>();

    /// <summary>The scene component <typeparamref name="T"/> of an entity, or null.</summary>
    public T? GetEngineComponent<T>(Entity entity)
        where T : class, IComponentData =>
        _tables.GetRefTable<T>().FindComponent(entity);

    /// <summary>
    /// End-of-tick compaction: every table, then the scene-object table, which hands the scene objects of dead
    /// entities to the engine for destruction.
    /// </summary>
    public void CollectGarbage()
    {
        _tables.CollectGarbage();
        _urefs.RemoveGaps();
    }

    /// <summary>Releases the transform systems once.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        if (disposing) TransformSystems?.Dispose();
    }
}
