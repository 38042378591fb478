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

    /// <summary>Authoring flag; no code reads it.</summary>
    public bool GenerateFactory;

    /// <summary>The templates, each by its root's head.</summary>
    public List<Archetype> ArchetypeList = new();

    /// <summary>
    /// A new clone of <paramref name="archetype"/>'s template as the last child of this object, or null when the
    /// entry has no template. Allocates the clone.
    /// </summary>
    public KorframeInstance? Make(IHybridWorld world, Entity entity, Archetype archetype)
    {
        KorframeInstance? template = archetype.Instance;
        return SceneObject.IsMissing(template) ? null : Clone(template);
    }

    /// <summary>
    /// A new clone of the template indexed under <paramref name="name"/>, or null when none is (also before the
    /// collection was first enabled). Allocates the clone.
    /// </summary>
    public KorframeInstance? Make(IHybridWorld world, Entity entity, string name)
    {
        if (_map is null || name is null || !_map.TryGetValue(name, out KorframeInstance? template)) return null;
        return SceneObject.IsMissing(template) ? null : Clone(template);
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

    private KorframeInstance? Clone(KorframeInstance template)
    {
        SceneObject clone = SceneObject.Instantiate(template.SceneObject, Transform);
        return clone.GetComponent<KorframeInstance>();
    }
}
