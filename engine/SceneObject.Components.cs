namespace Tolvane.Engine;

/// <summary>Components of an object and lookups by type or interface.</summary>
public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a new component of type <typeparamref name="T"/> last in component order. On an object of a scene it
    /// wakes at once and, when the object is active in the hierarchy, is enabled before this returns.
    /// </summary>
    public T AddComponent<T>()
        where T : SceneComponent, new()
    {
        T component = new();
        AddComponentCore(component);
        return component;
    }

    /// <summary>Adds a new component of run-time type <paramref name="type"/> (a <see cref="SceneComponent"/> with a parameterless constructor).</summary>
    public SceneComponent AddComponent(Type type)
    {
        SceneComponent component = ComponentFactory.Create(type);
        AddComponentCore(component);
        return component;
    }

    /// <summary>
    /// The first alive component that is a <typeparamref name="T"/> (a class or an interface), in component order;
    /// null when none. Allocates nothing.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        if (IsDestroyed)
        {
            return null;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, as a try-pattern.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends every alive component that is a <typeparamref name="T"/> to <paramref name="results"/> (not cleared first), in order.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or a descendant, depth-first pre-order (this object first,
    /// then each child's subtree in sibling order). Unless <paramref name="includeInactive"/>, objects that are not
    /// active in the hierarchy are skipped together with their subtree. Null when none.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy))
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends every <typeparamref name="T"/> on this object and its descendants to <paramref name="results"/> (not
    /// cleared first) in the order of <see cref="GetComponentInChildren{T}"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy))
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or its ancestors, nearest first; null when none. Unless
    /// <paramref name="includeInactive"/>, objects not active in the hierarchy are skipped.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (SceneObject? current = this; current is not null; current = current.Parent)
        {
            if (!includeInactive && !current._activeInHierarchy)
            {
                continue;
            }

            T? found = current.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddComponentCore(SceneComponent component)
    {
        ThrowIfDestroyed();
        component.Attach(this);
        _components.Add(component);
        if (Scene is not null)
        {
            component.Wake();
            component.RefreshRunning();
        }
    }

    /// <summary>Adds a component to a tree that is being built (clone or scene file); no hook runs.</summary>
    internal void AddComponentDetached(SceneComponent component)
    {
        component.Attach(this);
        _components.Add(component);
    }
}
