using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Instantiation and destruction.</summary>
public sealed partial class SceneObject
{
    private bool _destroying;

    /// <summary>
    /// Clones <paramref name="template"/>'s tree as a new root of <paramref name="scene"/>, keeping the template's local
    /// placement. Every cloned component has woken, and the active ones are enabled, before this returns.
    /// Allocates the clone. See <see cref="Instantiate(SceneObject, Scene)"/> for how components are cloned.
    /// </summary>
    public static SceneObject Instantiate(Template template, Scene scene) =>
        Instantiate(ThrowIfNull(template).Root, scene);

    /// <summary>Clones <paramref name="template"/>'s tree as the last child of <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static SceneObject Instantiate(Template template, Transform parent) =>
        Instantiate(ThrowIfNull(template).Root, parent);

    /// <summary>Clones <paramref name="template"/>'s tree as a new root of <paramref name="scene"/> at a world position and rotation.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Scene scene) =>
        Instantiate(ThrowIfNull(template).Root, position, rotation, scene);

    /// <summary>Clones <paramref name="template"/>'s tree as the last child of <paramref name="parent"/> at a world position and rotation.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent) =>
        Instantiate(ThrowIfNull(template).Root, position, rotation, parent);

    /// <summary>
    /// Clones any object's tree (a template root or a live object) as a new root of <paramref name="scene"/>.
    /// Names, active flags, layers, local placements and component order are copied; each component is a fresh
    /// instance of the same run-time type (so runtime fields start as the constructor leaves them) into which
    /// <see cref="SceneComponent.CopyFrom"/> copies the authored fields, mapping references inside the tree to
    /// the clone. Wake runs for every cloned component (parents first), then enable for the active ones.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.ThrowIfNotLoaded();
        return InstantiateCore(original, scene, null, false, default, default);
    }

    /// <summary>Clones any object's tree as the last child of <paramref name="parent"/> (see <see cref="Instantiate(SceneObject, Scene)"/>).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return InstantiateCore(original, parent.SceneObject.Scene, parent.SceneObject, false, default, default);
    }

    /// <summary>Clones any object's tree as a new root of <paramref name="scene"/> at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.ThrowIfNotLoaded();
        return InstantiateCore(original, scene, null, true, position, rotation);
    }

    /// <summary>Clones any object's tree as the last child of <paramref name="parent"/> at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return InstantiateCore(original, parent.SceneObject.Scene, parent.SceneObject, true, position, rotation);
    }

    /// <summary>
    /// Clones any object's tree as a detached root (no scene, no parent), copied as
    /// <see cref="Instantiate(SceneObject, Scene)"/> copies; no hook runs. Parenting it into a scene later
    /// (<see cref="Transform.SetParent"/>) wakes and enables it there, exactly as instantiating it there would have,
    /// so a tree can be cloned ahead of the frame that needs it. Allocates the clone.
    /// </summary>
    public static SceneObject CloneDetached(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        return CloneMap.CloneTree(original);
    }

    /// <summary>
    /// Destroys <paramref name="sceneObject"/> and its tree at the end of the current frame. Until then it stays
    /// usable; afterwards it tests as missing. A detached object (no scene, no frame loop) is destroyed at once.
    /// Null, already destroyed or already queued objects are ignored.
    /// </summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject.DestroyQueued || sceneObject._destroying)
        {
            return;
        }

        EngineRuntime? runtime = sceneObject.Scene?.Runtime;
        if (runtime is null)
        {
            sceneObject.DestroyTreeNow();
            return;
        }

        sceneObject.DestroyQueued = true;
        runtime.QueueDestroy(sceneObject);
    }

    /// <summary>Destroys <paramref name="component"/> at the end of the current frame (at once on a detached object).</summary>
    public static void Destroy(SceneComponent? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyQueued)
        {
            return;
        }

        EngineRuntime? runtime = component.Runtime;
        if (runtime is null)
        {
            DestroyImmediate(component);
            return;
        }

        component.DestroyQueued = true;
        runtime.QueueDestroy(component);
    }

    /// <summary>Destroys <paramref name="sceneObject"/> and its tree now: disable hooks, then destroy hooks, children first.</summary>
    public static void DestroyImmediate(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject._destroying)
        {
            return;
        }

        sceneObject.DestroyTreeNow();
    }

    /// <summary>Destroys <paramref name="component"/> now: its disable hook (when it ran), its destroy hook, then it leaves its object.</summary>
    public static void DestroyImmediate(SceneComponent? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        component.StopForDestroy();
        component.FinishDestroy();
        SceneObject owner = component.SceneObject;
        owner._components.Remove(component);
    }

    internal void DestroyTreeNow()
    {
        MarkDestroying();
        StopTree();
        FinishTree();
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        if (!TryRetire())
        {
            ReleaseTree();
        }
    }

    internal void AttachChildDetached(SceneObject parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    private static SceneObject InstantiateCore(SceneObject original, Scene? scene, SceneObject? parent, bool placed, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        SceneObject clone = CloneMap.CloneTree(original);
        if (parent is not null)
        {
            clone.Parent = parent;
            parent._children.Add(clone);
        }
        else
        {
            scene!.AddRoot(clone);
        }

        if (placed)
        {
            clone.Transform.Position = position;
            clone.Transform.Rotation = rotation;
        }

        if (scene is not null)
        {
            clone.SetSceneRecursive(scene);
            clone.WakeTree();
        }

        clone.RefreshHierarchy();
        return clone;
    }

    private static Template ThrowIfNull(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template;
    }

    private void MarkDestroying()
    {
        _destroying = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDestroying();
        }
    }

    private void StopTree()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].StopTree();
        }

        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].StopForDestroy();
        }
    }

    private void FinishTree()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].FinishTree();
        }

        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].FinishDestroy();
        }

        IsDestroyed = true;
    }

    private void ReleaseTree()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].ReleaseTree();
        }

        _children.Clear();
        _components.Clear();
        _activeInHierarchy = false;
    }
}
