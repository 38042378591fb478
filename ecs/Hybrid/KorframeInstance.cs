using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// The head of a scene object that lives as an entity. Binding (<see cref="PostInit"/>) stores every
/// <see cref="IKorFrameComponent"/> of the object in the world's reference table of its run-time type and lets
/// them enter the world; when the engine destroys the object, they leave in entering order and the entity dies.
/// Main thread only.
/// </summary>
public sealed class KorframeInstance : SceneComponent
{
    // The components that entered, in entering order; they leave in that order. Kept as the components themselves
    // (no bound delegate per component), so binding an object allocates nothing once the list has grown.
    private readonly List<IKorFrameComponent> _entered = new();
    // Reused by PostInit; only the head's own object is searched.
    private readonly List<IKorFrameComponent> _components = new();
    private IHybridWorld? _world;

    /// <summary>The template name: the spawner's key and the descriptor's <see cref="InstanceDescriptor.InstanceName"/>.</summary>
    public string InstanceName = string.Empty;

    /// <summary>When true, the scene object is not destroyed when its entity dies.</summary>
    public bool KeepInstance;

    /// <summary>When true, the entity gets a <see cref="TempEntity"/> marker and so lives one tick.</summary>
    public bool TempEffect;

    /// <summary>Set by a client world on objects that mirror the authority's, before binding.</summary>
    [NotAuthored]
    public bool Remote;

    /// <summary>The object's entity; <see cref="Entity.Invalid"/> until bound.</summary>
    public Entity EntityId { get; private set; }

    /// <summary>The world the object is bound to; null before.</summary>
    internal IHybridWorld? World => _world;

    /// <summary>Number of components that entered and will leave.</summary>
    internal int LeaveFuncCount => _entered.Count;

    /// <summary>
    /// Binds the object to <paramref name="world"/> as <paramref name="ent"/>: stores every scene component of the
    /// object (not of its children) in its reference table, adds a <see cref="TempEntity"/> row when
    /// <see cref="TempEffect"/> is set, then lets each component enter, in component order. Allocates only when a
    /// table or list grows.
    /// </summary>
    public void PostInit(IHybridWorld world, Entity ent, ref InstancePlacement placement)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        EntityId = ent;

        List<IKorFrameComponent> components = _components;
        components.Clear();
        SceneObject.GetComponents(components);
        for (int i = 0; i < components.Count; i++)
        {
            world.AddDynComponent(ent, components[i].GetType(), components[i]);
        }

        if (TempEffect)
        {
            world.GetTable<TempEntity>().AddDefaultComponent(ent);
        }

        for (int i = 0; i < components.Count; i++)
        {
            IKorFrameComponent component = components[i];
            _entered.Add(component);
            component.EnterWorld(world, ent, ref placement, Remote);
        }

        components.Clear();
    }

    /// <summary>
    /// For an object placed in a scene: its entity when it already has one; otherwise a new entity of
    /// <paramref name="world"/>, bound with the object's own local position and rotation.
    /// </summary>
    public Entity InitSceneComponents(IHybridWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (EntityId.IsValid) return EntityId;

        Entity entity = world.CreateEntity();
        var placement = new InstancePlacement(Transform.LocalPosition.ToNumerics(), Transform.LocalRotation.ToNumerics());
        PostInit(world, entity, ref placement);
        return EntityId;
    }

    /// <summary>
    /// Copies as the base does, then sizes the lists that binding fills to the clone's components, so that binding
    /// it (also much later, for a clone made ahead) allocates nothing.
    /// </summary>
    protected override void CopyFrom(SceneComponent source, CloneMap map)
    {
        base.CopyFrom(source, map);
        int count = SceneObject.ComponentCount;
        _components.Capacity = Math.Max(_components.Capacity, count);
        _entered.Capacity = Math.Max(_entered.Capacity, count);
    }

    /// <summary>Its runtime state (binding, world, entity, remote flag) resets, so a destroyed object can serve again.</summary>
    protected override bool IsReusable => true;

    /// <summary>Unbound, with the lists kept at their size.</summary>
    protected override void ResetForReuse()
    {
        _entered.Clear();
        _components.Clear();
        _world = null;
        EntityId = Entity.Invalid;
        Remote = false;
    }

    /// <summary>Every component leaves in entering order, then the entity dies. Nothing for an object never bound.</summary>
    protected override void OnDestroyed()
    {
        IHybridWorld? world = _world;
        if (world is null) return;

        List<IKorFrameComponent> entered = _entered;
        for (int i = 0; i < entered.Count; i++)
        {
            entered[i].LeaveWorld(world);
        }

        entered.Clear();
        world.OnDestroy(EntityId);
    }
}
