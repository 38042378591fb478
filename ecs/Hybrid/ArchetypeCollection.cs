using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// The game's spawner: a scene component holding the templates of the match's objects. It indexes them by
/// <see cref="KorframeInstance.InstanceName"/> the first time it is enabled and clones them as children of its
/// own transform, so every match simulates in its spawner's local space. Main thread only.
/// </summary>
public sealed class ArchetypeCollection : SceneComponent, IArchetypeSpawner
{
    private Dictionary<string, KorframeInstance>? _map;
    // Clones made ahead of need, per template head: detached trees that no hook has touched yet. Each is handed out
    // once, by the next Make of its template; a destroyed object is never taken back, so a reference kept to an
    // object that is gone can never see it come back as another.
    private readonly Dictionary<KorframeInstance, Stack<SceneObject>> _reserve = new(ReferenceEqualityComparer.Instance);
    // Destroyed objects kept for reuse, per template head. A kept tree is destroyed like any other (every hook ran,
    // it tests as missing) and comes back only through SceneObject.Revive, which gives each of its objects a new
    // generation, so a handle kept from its earlier life stays missing.
    private readonly Dictionary<KorframeInstance, ReuseBin> _reuse = new(ReferenceEqualityComparer.Instance);

    /// <summary>Authoring flag; no code reads it.</summary>
    public bool GenerateFactory;

    /// <summary>The templates, each by its root's head.</summary>
    public List<Archetype> ArchetypeList = new();

    /// <summary>
    /// A new clone of <paramref name="archetype"/>'s template as the last child of this object, or null when the
    /// entry has no template. Hands out a clone made ahead (<see cref="Reserve"/>) when one is left; otherwise
    /// allocates the clone.
    /// </summary>
    public KorframeInstance? Make(IHybridWorld world, Entity entity, Archetype archetype)
    {
        KorframeInstance? template = archetype.Instance;
        return SceneObject.IsMissing(template) ? null : Take(template);
    }

    /// <summary>
    /// A new clone of the template indexed under <paramref name="name"/>, or null when none is (also before the
    /// collection was first enabled). Hands out a clone made ahead when one is left; otherwise allocates the clone.
    /// </summary>
    public KorframeInstance? Make(IHybridWorld world, Entity entity, string name)
    {
        if (_map is null || name is null || !_map.TryGetValue(name, out KorframeInstance? template)) return null;
        return SceneObject.IsMissing(template) ? null : Take(template);
    }

    /// <summary>
    /// Clones <paramref name="count"/> objects of the template indexed under <paramref name="name"/> now, for the
    /// next makes of that template to hand out instead of cloning then; nothing for an unknown name or a count below
    /// 1. A reserved clone enters the scene only when it is made, as a clone made then would: the same tree, woken
    /// and enabled at that moment, as the last child of this object. Allocates the clones, and room for them among
    /// this object's children.
    /// </summary>
    public void Reserve(string name, int count)
    {
        if (_map is null || name is null || count < 1 || !_map.TryGetValue(name, out KorframeInstance? template)) return;
        if (SceneObject.IsMissing(template)) return;
        if (!_reserve.TryGetValue(template, out Stack<SceneObject>? clones))
        {
            clones = new Stack<SceneObject>(count);
            _reserve.Add(template, clones);
        }

        for (int i = 0; i < count; i++)
        {
            clones.Push(SceneObject.CloneDetached(template.SceneObject));
        }

        // The clones will enter as children of this object: room for them now, not then.
        SceneObject.MakeRoomForChildren(count);
    }

    /// <summary>Clones of the template indexed under <paramref name="name"/> made ahead and not handed out yet.</summary>
    public int ReservedCount(string name)
    {
        if (_map is null || name is null || !_map.TryGetValue(name, out KorframeInstance? template)) return 0;
        return _reserve.TryGetValue(template, out Stack<SceneObject>? clones) ? clones.Count : 0;
    }

    /// <summary>
    /// Keeps up to <paramref name="capacity"/> destroyed objects of the template indexed under <paramref name="name"/>
    /// (made by this collection, and whose every component can be reset) for the next makes of that template, after
    /// the clones made ahead; nothing for an unknown name or a capacity below 1. A larger capacity than before grows
    /// the room; a smaller one is ignored. Allocates the room.
    /// </summary>
    public void KeepForReuse(string name, int capacity)
    {
        if (_map is null || name is null || capacity < 1 || !_map.TryGetValue(name, out KorframeInstance? template)) return;
        if (SceneObject.IsMissing(template)) return;
        if (_reuse.TryGetValue(template, out ReuseBin? bin))
        {
            bin.Grow(capacity);
            return;
        }

        _reuse.Add(template, new ReuseBin(capacity));
    }

    /// <summary>Destroyed objects of the template indexed under <paramref name="name"/> kept for reuse and not made again yet.</summary>
    public int KeptCount(string name)
    {
        if (_map is null || name is null || !_map.TryGetValue(name, out KorframeInstance? template)) return 0;
        return _reuse.TryGetValue(template, out ReuseBin? bin) ? bin.Count : 0;
    }

    /// <summary>
    /// Destroys the object of an entity that died at the end of the frame; one of this collection's clones of a
    /// template kept for reuse then goes to that template's room when there is some left. No allocation.
    /// </summary>
    public void Release(KorframeInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        SceneObject sceneObject = instance.SceneObject;
        if (_map is not null
            && ReferenceEquals(sceneObject.Parent, SceneObject)
            && _map.TryGetValue(instance.InstanceName, out KorframeInstance? template)
            && _reuse.TryGetValue(template, out ReuseBin? bin)
            && bin.HasRoom)
        {
            SceneObject.DestroyForReuse(sceneObject, bin);
            return;
        }

        SceneObject.Destroy(sceneObject);
    }

    /// <summary>The reserved clones and the kept objects are dropped with the collection.</summary>
    protected override void OnDestroyed()
    {
        _reserve.Clear();
        _reuse.Clear();
    }

    /// <summary>
    /// Builds the index once. A duplicate name fails here with the dictionary's duplicate-key error; the entries
    /// after it stay out, and the index is not rebuilt at later enablings.
    /// </summary>
    protected override void OnEnabled()
    {
        if (_map is not null) return;

        _map = new Dictionary<string, KorframeInstance>(StringComparer.Ordinal);
        List<Archetype> list = ArchetypeList;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            KorframeInstance? instance = list[i].Instance;
            if (instance is null) continue;
            _map.Add(instance.InstanceName, instance);
        }
    }

    // A reserved clone of the template when one is left (parented here, which wakes and enables it), else a new one.
    private KorframeInstance? Take(KorframeInstance template)
    {
        if (_reserve.TryGetValue(template, out Stack<SceneObject>? clones) && clones.TryPop(out SceneObject? reserved))
        {
            reserved.Transform.SetParent(Transform, keepWorldPlacement: false);
            return reserved.GetComponent<KorframeInstance>();
        }

        if (_reuse.TryGetValue(template, out ReuseBin? bin))
        {
            while (bin.TryTake(out SceneObject? kept))
            {
                // A tree that changed shape in its life (a component added or removed) cannot stand for a clone.
                if (!SceneObject.Revive(kept, template.SceneObject)) continue;
                kept.Transform.SetParent(Transform, keepWorldPlacement: false);
                return kept.GetComponent<KorframeInstance>();
            }
        }

        return Clone(template);
    }

    private KorframeInstance? Clone(KorframeInstance template)
    {
        SceneObject clone = SceneObject.Instantiate(template.SceneObject, Transform);
        return clone.GetComponent<KorframeInstance>();
    }

    // The room of one template's kept objects: a stack sized once, so keeping and taking allocate nothing.
    private sealed class ReuseBin : ISceneObjectBin
    {
        private readonly Stack<SceneObject> _kept;
        private int _capacity;

        public ReuseBin(int capacity)
        {
            _kept = new Stack<SceneObject>(capacity);
            _capacity = capacity;
        }

        public int Count => _kept.Count;

        // Several trees may be queued in one frame; those that find the room full when they arrive are dropped.
        public bool HasRoom => _kept.Count < _capacity;

        public void Grow(int capacity)
        {
            if (capacity <= _capacity) return;
            _capacity = capacity;
            _kept.EnsureCapacity(capacity);
        }

        public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? kept) => _kept.TryPop(out kept);

        public void Retired(SceneObject retired)
        {
            if (HasRoom) _kept.Push(retired);
        }
    }
}
