using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>Makes an object follow another without parenting it (see <see cref="FakeParent"/>).</summary>
public static class FakeParentingEx
{
    /// <summary>Starts <paramref name="go"/> following <paramref name="parent"/>, adding the two components where missing.</summary>
    public static void SetFakeParent(SceneObject go, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(parent);
        FakeParent fakeParent = parent.SceneObject.GetComponent<FakeParent>() ?? parent.SceneObject.AddComponent<FakeParent>();
        FakeChild child = go.GetComponent<FakeChild>() ?? go.AddComponent<FakeChild>();
        fakeParent.AddChild(child);
    }

    /// <summary>Stops <paramref name="go"/> following its fake parent, if it has one.</summary>
    public static void ClearFakeParent(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        FakeChild? child = go.GetComponent<FakeChild>();
        if (child?.Parent is not null)
        {
            child.Parent.RemoveChild(child);
        }
    }
}
