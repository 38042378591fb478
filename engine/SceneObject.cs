using System.Runtime.CompilerServices;

namespace Tolvane.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a layer (0-31), a <see cref="Transform"/>, ordered components, a parent
/// and ordered children. An object either belongs to a loaded <see cref="Scene"/> (its components wake and run) or is
/// detached (<see cref="Scene"/> null): the contents of a <see cref="Template"/>, or a tree being built by code, whose
/// components never run until the tree enters a scene.
/// </summary>
/// <remarks>
/// <para>Missing objects: once destroyed, an object (and every component and transform of it) tests as missing.
/// C# cannot make a destroyed object equal null, so code that keeps a reference checks
/// <see cref="IsMissing(object?)"/> (which also accepts interface-typed references to components) or
/// <see cref="IsAlive"/>. Lookups never return destroyed objects or components.</para>
/// <para>Destruction through <see cref="Destroy(SceneObject?)"/> is deferred to the end of the frame; until then the
/// object stays fully usable. <see cref="DestroyImmediate(SceneObject?)"/> destroys at once. Destroying an object
/// destroys its whole tree: first every running component of the tree is disabled, then every destroy hook runs;
/// both passes go children first (deepest objects before their parents), components in their order.</para>
/// <para>All members are main-thread only and allocate nothing unless stated.</para>
/// </remarks>
public sealed partial class SceneObject
{
    private readonly List<SceneComponent> _components = new();
    private readonly List<SceneObject> _children = new();
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    /// <summary>Makes a detached object (no scene): for building templates or trees that enter a scene later.</summary>
    public SceneObject(string name)
    {
        _name = name ?? string.Empty;
        Transform = new Transform(this);
    }

    /// <summary>Makes a root object of <paramref name="scene"/>, placed last among its roots.</summary>
    public SceneObject(string name, Scene scene)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.ThrowIfNotLoaded();
        Scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>Makes a child of <paramref name="parent"/> (last among its children), in the parent's scene.</summary>
    public SceneObject(string name, Transform parent)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SetParentCore(parent.SceneObject, keepWorldPlacement: false);
    }

    /// <summary>The object's name (never null).</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The object's own active flag; see <see cref="ActiveInHierarchy"/> for the effective state.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The layer, 0 to 31, used by layer masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                ThrowLayerOutOfRange(value);
            }

            _layer = value;
        }
    }

    /// <summary>The object's placement in space.</summary>
    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null for a detached object.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Number of components (including those queued for destruction at the end of the frame).</summary>
    public int ComponentCount => _components.Count;

    /// <summary>False once the object was destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>True once destruction has run for this object.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// True while the object's tree is being destroyed: from before the first disable hook of the destruction until it
    /// has finished. A disable hook reads it to tell a destruction from a plain switch-off.
    /// </summary>
    public bool IsBeingDestroyed => _destroying && !IsDestroyed;

    internal bool DestroyQueued { get; set; }

    internal List<SceneObject> ChildList => _children;

    internal List<SceneComponent> ComponentList => _components;

    /// <summary>
    /// True for null, and for a destroyed <see cref="SceneObject"/>, <see cref="SceneComponent"/>, <see cref="Engine.Transform"/>,
    /// <see cref="Assets.Asset"/> or <see cref="Rendering.Material"/>.
    /// Any other object is not missing. Accepts interface-typed component references.
    /// </summary>
    public static bool IsMissing([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] object? value) => value switch
    {
        null => true,
        SceneObject sceneObject => sceneObject.IsDestroyed,
        SceneComponent component => component.IsDestroyed,
        Transform transform => transform.SceneObject.IsDestroyed,
        Assets.Asset asset => asset.IsDestroyed,
        Rendering.Material material => material.IsDestroyed,
        _ => false,
    };

    /// <summary>The opposite of <see cref="IsMissing(object?)"/>.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] object? value) => !IsMissing(value);

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The component at <paramref name="index"/> in component order.</summary>
    public SceneComponent GetComponentAt(int index) => _components[index];

    /// <summary>
    /// Sets the object's own active flag. Deactivating disables every running component of the tree; reactivating
    /// enables those that are enabled and whose ancestors are active.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshHierarchy();
    }

    /// <summary>
    /// The descendant at a slash-separated path of child names ("Arm/Hand"), first match at each step; null when
    /// none. Allocates nothing for single names; a path is split without allocation too.
    /// </summary>
    public SceneObject? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        SceneObject current = this;
        ReadOnlySpan<char> rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (segment.Length == 0)
            {
                continue;
            }

            SceneObject? next = null;
            List<SceneObject> children = current._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (!children[i].IsDestroyed && segment.SequenceEqual(children[i]._name))
                {
                    next = children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Moves this root object (and its tree) into <paramref name="scene"/>, last among its roots.</summary>
    public void MoveToScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ThrowIfDestroyed();
        scene.ThrowIfNotLoaded();
        if (Parent is not null)
        {
            throw new InvalidOperationException($"Only a root object can move to another scene; '{_name}' has parent '{Parent._name}'.");
        }

        if (Scene == scene)
        {
            return;
        }

        Scene?.RemoveRoot(this);
        scene.AddRoot(this);
        bool entering = Scene is null;
        SetSceneRecursive(scene);
        if (entering)
        {
            WakeTree();
        }

        RefreshHierarchy();
    }

    /// <inheritdoc />
    public override string ToString() => IsDestroyed ? $"{_name} (destroyed)" : _name;

    /// <summary>
    /// Makes room for <paramref name="count"/> more children than the object has, so that parenting that many more
    /// under it allocates nothing: for trees made ahead of the frame they enter in. Allocates the room.
    /// </summary>
    public void MakeRoomForChildren(int count)
    {
        if (count > 0)
        {
            _children.EnsureCapacity(_children.Count + count);
        }
    }

    internal void SetParentCore(SceneObject? newParent, bool keepWorldPlacement)
    {
        ThrowIfDestroyed();
        if (newParent == Parent)
        {
            return;
        }

        if (newParent is not null)
        {
            newParent.ThrowIfDestroyed();
            for (SceneObject? up = newParent; up is not null; up = up.Parent)
            {
                if (up == this)
                {
                    throw new InvalidOperationException($"Cannot parent '{_name}' under '{newParent._name}': that would make a cycle.");
                }
            }

            if (Scene is not null && newParent.Scene is null)
            {
                throw new InvalidOperationException($"Cannot parent '{_name}' of scene '{Scene.Name}' under the detached object '{newParent._name}'.");
            }
        }

        System.Numerics.Vector3 worldPosition = default;
        System.Numerics.Quaternion worldRotation = default;
        System.Numerics.Vector3 worldScale = default;
        if (keepWorldPlacement)
        {
            worldPosition = Transform.Position;
            worldRotation = Transform.Rotation;
            worldScale = Transform.LossyScale;
        }

        if (Parent is not null)
        {
            Parent.RemoveChildFromEnd(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Parent = newParent;
        Scene? targetScene = newParent is not null ? newParent.Scene : Scene;
        if (newParent is not null)
        {
            newParent._children.Add(this);
        }
        else
        {
            targetScene?.AddRoot(this);
        }

        if (keepWorldPlacement)
        {
            Transform.SetWorldPlacement(worldPosition, worldRotation, worldScale);
        }

        bool entering = Scene is null && targetScene is not null;
        if (targetScene != Scene)
        {
            SetSceneRecursive(targetScene);
        }

        if (entering)
        {
            WakeTree();
        }

        RefreshHierarchy();
    }

    /// <summary>
    /// Takes <paramref name="child"/> out of the children, searching from the last: an object parked under a root with
    /// many children (a pool) is usually among the last added, so moving it out stays cheap however many there are.
    /// </summary>
    internal void RemoveChildFromEnd(SceneObject child)
    {
        int index = _children.LastIndexOf(child);
        if (index >= 0)
        {
            _children.RemoveAt(index);
        }
    }

    internal void SetSiblingIndexCore(int index)
    {
        List<SceneObject> siblings = Parent is not null ? Parent._children : Scene is not null ? Scene.RootList : throw new InvalidOperationException($"'{_name}' is a detached root and has no siblings.");
        int current = siblings.IndexOf(this);
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (current == index)
        {
            return;
        }

        siblings.RemoveAt(current);
        siblings.Insert(index, this);
    }

    internal int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent._children.IndexOf(this);
        }

        return Scene is not null ? Scene.RootList.IndexOf(this) : 0;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].SetSceneRecursive(scene);
        }
    }

    /// <summary>Wakes every not-yet-woken component of the tree, pre-order (parent first).</summary>
    internal void WakeTree()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].Wake();
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].WakeTree();
        }
    }

    /// <summary>Recomputes the effective active state of the tree and starts or stops components accordingly, pre-order.</summary>
    internal void RefreshHierarchy()
    {
        if (IsDestroyed)
        {
            return;
        }

        _activeInHierarchy = _activeSelf && (Parent is null || Parent._activeInHierarchy);
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshRunning();
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshHierarchy();
        }
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            ThrowDestroyed(_name);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowDestroyed(string name) => throw new InvalidOperationException($"Scene object '{name}' has been destroyed.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowLayerOutOfRange(int value) => throw new ArgumentOutOfRangeException(nameof(Layer), value, "A layer is 0 to 31.");
}
