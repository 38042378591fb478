namespace Tolvane.Engine;

/// <summary>Destroying a tree so that its objects can serve again as a fresh clone of the same original.</summary>
/// <remarks>
/// A tree destroyed for reuse runs every hook a destruction runs and tests as missing like any destroyed object, but
/// keeps its objects and components; a later <see cref="Revive"/> turns it into what
/// <see cref="CloneDetached"/> would have made of the original, with no allocation. Every object of a revived tree
/// has a new <see cref="Generation"/>: a reference kept from its earlier life is told apart through a
/// <see cref="SceneHandle{T}"/>, which goes on testing as missing. A bare reference cannot tell, so code that keeps
/// one to an object of a reusable tree across frames keeps a handle instead.
/// </remarks>
public sealed partial class SceneObject
{
    private ISceneObjectBin? _reuseBin;

    /// <summary>
    /// Counts this object's lives: 0 for a new object, one more at each <see cref="Revive"/>. A handle taken in one
    /// life does not match the object in the next.
    /// </summary>
    public uint Generation { get; private set; }

    /// <summary>
    /// Destroys <paramref name="sceneObject"/>'s tree at the end of the frame as <see cref="Destroy(SceneObject?)"/>
    /// does; when every component of the tree can be reset (<see cref="SceneComponent.IsReusable"/>), the destroyed
    /// tree is then detached with its objects and components kept and handed to <paramref name="bin"/>, which may keep
    /// it for <see cref="Revive"/>. Otherwise, and for an object that is not a root of the tree it leaves (its parent
    /// is destroyed with it), it is destroyed as usual. Null, destroyed or queued objects are ignored.
    /// </summary>
    public static void DestroyForReuse(SceneObject? sceneObject, ISceneObjectBin bin)
    {
        ArgumentNullException.ThrowIfNull(bin);
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject.DestroyQueued || sceneObject._destroying)
        {
            return;
        }

        sceneObject._reuseBin = bin;
        Destroy(sceneObject);
    }

    /// <summary>
    /// Turns <paramref name="retired"/>, a tree that <see cref="DestroyForReuse"/> handed to a bin, into a detached
    /// clone of <paramref name="original"/> as <see cref="CloneDetached"/> would make it: names, active flags,
    /// layers and local placements copied, every component alive, not woken, its runtime state reset
    /// (<see cref="SceneComponent.ResetForReuse"/>) and its authored fields copied again with references inside the
    /// tree mapped to the revived tree. Parenting it into a scene then wakes and enables it, as for a clone made ahead.
    /// Returns false, changing nothing, when <paramref name="retired"/> was not retired for reuse or no longer has
    /// <paramref name="original"/>'s shape (the same objects and component types in the same order). Allocates nothing
    /// once the thread's clone map has grown to the tree's size.
    /// </summary>
    public static bool Revive(SceneObject retired, SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(retired);
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        if (!retired.IsDestroyed || !retired.IsRetired || !CloneMap.HasShapeOf(retired, original))
        {
            return false;
        }

        CloneMap.ReviveTree(original, retired);
        return true;
    }

    /// <summary>True for a destroyed root whose tree was kept for reuse and not revived yet.</summary>
    internal bool IsRetired { get; private set; }

    // A tree leaving for reuse: every component of it can be reset. Walks the tree; no allocation.
    private bool IsTreeReusable()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsReusable)
            {
                return false;
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            if (!_children[i].IsTreeReusable())
            {
                return false;
            }
        }

        return true;
    }

    // Called at the end of a destruction, after the hooks ran and the root left its parent or scene: true when the
    // tree went to its bin (and must keep its objects), false when it is to be released as usual.
    private bool TryRetire()
    {
        ISceneObjectBin? bin = _reuseBin;
        _reuseBin = null;
        if (bin is null || !IsTreeReusable())
        {
            return false;
        }

        Parent = null;
        SetSceneRecursive(null);
        ClearActiveInHierarchy();
        IsRetired = true;
        bin.Retired(this);
        return true;
    }

    private void ClearActiveInHierarchy()
    {
        _activeInHierarchy = false;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].ClearActiveInHierarchy();
        }
    }

    // One object of a tree being revived: back to what a clone of the original starts as. The components are reset
    // by the clone map, which also copies their authored fields once every object of the tree is mapped.
    internal void ReviveAs(SceneObject original)
    {
        _name = original._name;
        _layer = original._layer;
        _activeSelf = original._activeSelf;
        IsDestroyed = false;
        IsRetired = false;
        DestroyQueued = false;
        _destroying = false;
        _reuseBin = null;
        Generation++;
        Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
        Transform.LocalScale = original.Transform.LocalScale;
    }
}
