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
    /// and enabled at that moment, as the last child of this object. Allocates the clones.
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
    }

    /// <summary>Clones of the template indexed under <paramref name="name"/> made ahead and not handed out yet.</summary>
    public int ReservedCount(string name)
    {
        if (_map is null || name is null || !_map.TryGetValue(name, out KorframeInstance? template)) return 0;
        return _reserve.TryGetValue(template, out Stack<SceneObject>? clones) ? clones.Count : 0;
    }

    /// <summary>The reserved clones are dropped with the collection; none of them ever ran.</summary>
    protected override void OnDestroyed() => _reserve.Clear();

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

        return Clone(template);
    }

    private KorframeInstance? Clone(KorframeInstance template)
    {
        SceneObject clone = SceneObject.Instantiate(template.SceneObject, Transform);
        return clone.GetComponent<KorframeInstance>();
    }
}
