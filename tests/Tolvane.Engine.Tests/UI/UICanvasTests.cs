/*
 * Checks what a canvas rebuild notices and what it skips: unchanged trees, elements added or
 * deactivated, nested canvases and group alpha. A test changes the scene tree or a component,
 * calls Rebuild, and then reads the canvas's elements, the computed values or the running
 * counters. Those counters accumulate, so they are compared with a value taken beforehand.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UICanvasTests
{
    [Fact]
    public void Rebuild_WhenNothingChanged_DoesNoLayoutBuildsNoMesh_AndAllocatesNothing()
    {
        var bed = new UITestBed(1280, 720);
        UISpriteLibrary sprites = UISpriteFactory.CreateDefault();
        UIRectangle list = bed.Add("list", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        UIVerticalLayoutGroup group = list.SceneObject.AddComponent<UIVerticalLayoutGroup>();
        group.Spacing = 2f;
        list.SceneObject.AddComponent<UIRectMask>();
        for (int i = 0; i < 100; i++)
        {
            UIImage panel = bed.AddWith<UIImage>("row" + i, list);
            panel.Sprite = sprites.Get(UISpriteFactory.Panel);
            panel.Type = UIImageType.Sliced;
            bed.AddLabel("label" + i, $"<b>Row</b> {i}", panel.Rectangle);
        }

        // Past the runtime's own first-calls work (tiering), so what is counted is the rebuild's.
        for (int i = 0; i < 50; i++)
        {
            bed.Rebuild();
        }

        // The baseline is taken after the warm-up, because the first rebuild does real layout and
        // mesh work.
        long meshes = bed.Canvas.MeshRebuildCount, layouts = bed.Canvas.LayoutPassCount;

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 100; i++)
        {
            bed.Rebuild();
        }

        // Read before the asserts, so that nothing they allocate is counted.
        long allocated = allocations.Allocated;
        Assert.Equal(0, allocated);
        Assert.Equal(meshes, bed.Canvas.MeshRebuildCount);
        Assert.Equal(layouts, bed.Canvas.LayoutPassCount);
    }

    [Fact]
    public void AddingAndDeactivatingElements_IsNoticedWithoutBeingTold()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle a = bed.Add("a");
        bed.Rebuild();
        int count = bed.Canvas.Elements.Count;

        UIRectangle b = bed.Add("b", a);
        bed.Rebuild();
        Assert.Equal(count + 1, bed.Canvas.Elements.Count);
        Assert.Same(a, b.ParentRectangle);

        a.SceneObject.SetActive(false);
        bed.Rebuild();
        // Deactivating the parent drops both a and b: from count + 1 down by two to count - 1.
        Assert.Equal(count - 1, bed.Canvas.Elements.Count);
    }

    [Fact]
    public void NestedCanvas_IsItsOwnRoot_NotPartOfTheOuterTree()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle holder = bed.Add("window");
        // A canvas on a child object starts a separate tree, so its descendants resolve to it and
        // the outer canvas returns -1 for them.
        UICanvas inner = holder.SceneObject.AddComponent<UICanvas>();
        inner.Screen = bed.Screen;
        inner.SortOrder = 3;
        UIRectangle child = bed.Add("child", holder, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);

        bed.Rebuild();

        Assert.Equal(-1, bed.Canvas.IndexOf(child));
        Assert.Same(inner, child.Canvas);
        // The child is stretched to its parent, which as a canvas root fills the 400x200 screen.
        Assert.Equal(new UIRect(0, 0, 400, 200), child.WorldRect);
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesDownTheTree_WithoutRebuildingMeshes()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle outer = bed.Add("outer");
        UICanvasGroup outerGroup = outer.SceneObject.AddComponent<UICanvasGroup>();
        UIRectangle inner = bed.Add("inner", outer);
        UICanvasGroup innerGroup = inner.SceneObject.AddComponent<UICanvasGroup>();
        UIImage image = bed.AddWith<UIImage>("image", inner);
        bed.Rebuild();
        long meshes = bed.Canvas.MeshRebuildCount;

        outerGroup.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        // Alpha is multiplied along the parents, 0.5 * 0.5 = 0.25, and applied without touching
        // the meshes.
        bed.Rebuild();

        Assert.Equal(0.25f, image.Rectangle.GroupAlpha, 4);
        Assert.Equal(meshes, bed.Canvas.MeshRebuildCount);

        // Cuts off the outer group, which leaves the inner group's own 0.5.
        innerGroup.IgnoreParentGroups = true;
        bed.Rebuild();
        Assert.Equal(0.5f, image.Rectangle.GroupAlpha, 4);
    }
}
