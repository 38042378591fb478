using System.Collections;

namespace Tolvane.Engine;

/// <summary>
/// The correspondence between an original tree and its clone while <see cref="SceneComponent.CopyFrom"/> runs:
/// maps each original object, transform and component of the tree to its clone. Valid only during the copy.
/// </summary>
public sealed class CloneMap
{
    // Entries (objects, transforms, components) above which a finished map is not kept for reuse.
    private const int MaxKeptEntries = 4096;

    [ThreadStatic]
    private static CloneMap? t_spare;

    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneComponent Source, SceneComponent Clone)> _components = new();

    private CloneMap()
    {
    }

    /// <summary>
    /// The clone of <paramref name="original"/> when it is an object, transform or component of the cloned tree;
    /// otherwise <paramref name="original"/> itself (references outside the tree are kept).
    /// </summary>
    public T? Remap<T>(T? original)
        where T : class
    {
        if (original is null)
        {
            return null;
        }

        return _map.TryGetValue(original, out object? clone) ? (T)clone : original;
    }

    /// <summary>
    /// Copies one authored value as the default copy does: tree references remapped, arrays and lists copied into
    /// new containers (elements treated the same way), authored data copied member by member, everything else by reference or by value.
    /// </summary>
    public object? CloneValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or SceneComponent:
                return Remap(value);
            case Array array:
                return CloneArray(array);
            case IList when AuthoredMembers.IsList(value.GetType()):
                return AuthoredMembers.ListCopier(value.GetType())(value, this);
            case not null when AuthoredData.IsAuthoredData(value.GetType()):
                return AuthoredData.Copy(value, this);
            default:
                return value;
        }
    }

    /// <summary>
    /// Clones the tree of <paramref name="original"/> detached: no hooks run; authored fields copied. The map is
    /// reused from one clone to the next on the same thread (a clone started from inside a copy gets its own).
    /// </summary>
    internal static SceneObject CloneTree(SceneObject original)
    {
        CloneMap map = Rent();
        try
        {
            SceneObject clone = map.CloneObject(original);
            map.CopyAuthored();
            return clone;
        }
        finally
        {
            Return(map);
        }
    }

    /// <summary>
    /// True when <paramref name="tree"/> has the shape a clone of <paramref name="original"/> has: as many objects,
    /// in the same places, each with components of the same run-time types in the same order. No allocation.
    /// </summary>
    internal static bool HasShapeOf(SceneObject tree, SceneObject original)
    {
        List<SceneComponent> components = tree.ComponentList;
        List<SceneComponent> originals = original.ComponentList;
        int c = 0;
        for (int i = 0; i < originals.Count; i++)
        {
            if (originals[i].IsDestroyed)
            {
                continue;
            }

            if (c >= components.Count || components[c].GetType() != originals[i].GetType())
            {
                return false;
            }

            c++;
        }

        if (c != components.Count)
        {
            return false;
        }

        List<SceneObject> children = tree.ChildList;
        List<SceneObject> originalChildren = original.ChildList;
        int k = 0;
        for (int i = 0; i < originalChildren.Count; i++)
        {
            if (originalChildren[i].IsDestroyed)
            {
                continue;
            }

            if (k >= children.Count || !HasShapeOf(children[k], originalChildren[i]))
            {
                return false;
            }

            k++;
        }

        return k == children.Count;
    }

    /// <summary>
    /// Makes <paramref name="retired"/> (of <paramref name="original"/>'s shape, see <see cref="HasShapeOf"/>) what
    /// <see cref="CloneTree"/> would have made: every object and component back to a clone's state, then the
    /// authored fields copied with tree references mapped to <paramref name="retired"/>'s own objects.
    /// </summary>
    internal static void ReviveTree(SceneObject original, SceneObject retired)
    {
        CloneMap map = Rent();
        try
        {
            map.ReviveObject(original, retired);
            map.CopyAuthored();
            // Nothing of the tree has woken, so this only sets the active flags in the hierarchy, as a clone has them.
            retired.RefreshHierarchy();
        }
        finally
        {
            Return(map);
        }
    }

    // The thread's spare map, or a new one when it is in use (a clone started from inside a copy).
    private static CloneMap Rent()
    {
        CloneMap map = t_spare ?? new CloneMap();
        t_spare = null;
        return map;
    }

    // Keep the map for the next clone unless an unusually large tree grew it; drop every reference either way.
    private static void Return(CloneMap map)
    {
        bool keep = map._map.Count <= MaxKeptEntries;
        map._map.Clear();
        map._components.Clear();
        if (keep)
        {
            t_spare = map;
        }
    }

    // Every mapped component takes its original's authored fields, tree references mapped.
    private void CopyAuthored()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            (SceneComponent source, SceneComponent target) = _components[i];
            target.CopyFrom(source, this);
        }
    }

    private void ReviveObject(SceneObject original, SceneObject retired)
    {
        retired.ReviveAs(original);
        _map[original] = retired;
        _map[original.Transform] = retired.Transform;

        List<SceneComponent> originals = original.ComponentList;
        List<SceneComponent> components = retired.ComponentList;
        int c = 0;
        for (int i = 0; i < originals.Count; i++)
        {
            SceneComponent source = originals[i];
            if (source.IsDestroyed)
            {
                continue;
            }

            SceneComponent target = components[c++];
            target.ReviveAs(source);
            _map[source] = target;
            _components.Add((source, target));
        }

        List<SceneObject> originalChildren = original.ChildList;
        List<SceneObject> children = retired.ChildList;
        int k = 0;
        for (int i = 0; i < originalChildren.Count; i++)
        {
            if (!originalChildren[i].IsDestroyed)
            {
                ReviveObject(originalChildren[i], children[k++]);
            }
        }
    }

    private object CloneArray(Array array)
    {
        Type element = array.GetType().GetElementType()!;
        if (!AuthoredMember.NeedsMapping(element))
        {
            // Elements that need no mapping copy as they are, in one block, whatever the array's rank.
            return array.Clone();
        }

        var copy = Array.CreateInstance(element, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            copy.SetValue(CloneValue(array.GetValue(i)), i);
        }

        return copy;
    }

    private SceneObject CloneObject(SceneObject original)
    {
        var clone = new SceneObject(original.Name) { Layer = original.Layer };
        if (!original.ActiveSelf)
        {
            clone.SetActive(false);
        }

        clone.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
        clone.Transform.LocalScale = original.Transform.LocalScale;
        _map[original] = clone;
        _map[original.Transform] = clone.Transform;

        List<SceneComponent> components = original.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            SceneComponent source = components[i];
            if (source.IsDestroyed)
            {
                continue;
            }

            SceneComponent copy = ComponentFactory.Create(source.GetType());
            copy.Enabled = source.Enabled;
            clone.AddComponentDetached(copy);
            _map[source] = copy;
            _components.Add((source, copy));
        }

        List<SceneObject> children = original.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].IsDestroyed)
            {
                continue;
            }

            SceneObject child = CloneObject(children[i]);
            child.AttachChildDetached(clone);
        }

        return clone;
    }
}
