using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// Lets objects follow this one without becoming its children, so they survive this object's return to a pool and
/// can go back to their own pools on their own. Late in every frame, while enabled, the children get this object's
/// world position and rotation (not its scale); they are switched on and off with it. When this object is destroyed
/// the children are let go where they are and go on (a burst finishes where its hero fell). Main thread only.
/// </summary>
public sealed class FakeParent : SceneComponent
{
    private readonly List<FakeChild> _children = new();

    /// <summary>Number of children following.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Starts <paramref name="child"/> following this object, unless it already follows another.</summary>
    public void AddChild(FakeChild child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent is not null)
        {
            Log.Warning(child.SceneObject.Name + " has another parent: " + child.Parent.SceneObject.Name + ".");
            return;
        }

        Enabled = true;
        child.Parent = this;
        _children.Add(child);
        child.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        child.SceneObject.SetActive(SceneObject.ActiveInHierarchy);
    }

    /// <summary>Stops <paramref name="child"/> following; the last one gone disables this component.</summary>
    public void RemoveChild(FakeChild child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!_children.Remove(child))
        {
            Log.Warning(SceneObject.Name + " is not a parent of " + child.SceneObject.Name + ".");
            return;
        }

        child.Parent = null;
        if (_children.Count == 0)
        {
            Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled() => SetChildrenActive(true);

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (SceneObject.IsBeingDestroyed)
        {
            ReleaseChildren();
            return;
        }

        SetChildrenActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => ReleaseChildren();

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        Transform transform = Transform;
        for (int i = 0; i < _children.Count; i++)
        {
            FakeChild child = _children[i];
            if (SceneObject.Exists(child))
            {
                child.Transform.SetPositionAndRotation(transform.Position, transform.Rotation);
            }
        }
    }

    // Each child stays active where it was last placed and no longer follows anything; its own pool takes it back later.
    private void ReleaseChildren()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Parent = null;
        }

        _children.Clear();
    }

    private void SetChildrenActive(bool active)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            FakeChild child = _children[i];
            if (SceneObject.Exists(child))
            {
                child.SceneObject.SetActive(active);
            }
        }
    }
}
