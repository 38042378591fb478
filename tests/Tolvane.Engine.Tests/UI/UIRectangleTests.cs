/*
 * Checks how a rectangle's final place follows from its anchors, pivot, position and size, and how
 * changes travel: a screen resize, an immediate rebuild, a new sibling order and a scaled parent.
 * Elements are added through UITestBed, and Rebuild turns their settings into rectangles, except
 * where the immediate rebuild is under test. SizeProbe counts size notifications so that resized
 * and merely moved elements can be told apart.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UIRectangleTests
{
    // Parent: the canvas, 400 x 200 units at scale 1.
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // name, { aMinX, aMinY, aMaxX, aMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY }, expected { x, y, w, h }
        { "centre point, centre pivot", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f }, new[] { 150f, 75f, 100f, 50f } },
        { "centre point, pivot 0", new[] { .5f, .5f, .5f, .5f, 0f, 0f, 0f, 0f, 100f, 50f }, new[] { 200f, 100f, 100f, 50f } },
        { "centre point, pivot 1", new[] { .5f, .5f, .5f, .5f, 1f, 1f, 0f, 0f, 100f, 50f }, new[] { 100f, 50f, 100f, 50f } },
        { "lower-left corner, offset", new[] { 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f }, new[] { 10f, 20f, 30f, 40f } },
        { "upper-right corner, pivot 1", new[] { 1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 30f, 40f }, new[] { 365f, 155f, 30f, 40f } },
        { "stretched full", new[] { 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, 0f, 0f }, new[] { 0f, 0f, 400f, 200f } },
        { "stretched with margins", new[] { 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -40f }, new[] { 10f, 20f, 380f, 160f } },
        { "stretched width, top band", new[] { 0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 30f }, new[] { 0f, 170f, 400f, 30f } },
        { "negative size clamps to zero", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, -10f, 50f }, new[] { 200f, 75f, 0f, 50f } },
        { "NaN size clamps to zero", new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, float.NaN, 5f }, new[] { 0f, 0f, 0f, 5f } },
    };

    /// <summary>
    /// Per axis, size is the anchor span times the parent's size plus the size setting, with
    /// negative and NaN results becoming 0. The pivot point lies at its fraction between the
    /// anchors plus the position, and the rectangle starts pivot times size before it. For
    /// stretched margins: width 400 - 20 = 380, x = 200 - 0.5 x 380 = 10. For the upper-right
    /// corner: x = 400 - 5 - 30 = 365.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Layout_PlacesRectangleFromAnchorsPivotAndOffsets(string name, float[] setup, float[] expected)
    {
        var bed = new UITestBed(400, 200);
        UIRectangle rect = bed.Add(name, anchorMin: new(setup[0], setup[1]), anchorMax: new(setup[2], setup[3]), pivot: new(setup[4], setup[5]), position: new(setup[6], setup[7]), size: new(setup[8], setup[9]));

        bed.Rebuild();

        Assert.Equal(new UIRect(expected[0], expected[1], expected[2], expected[3]), UITestBed.Rounded(rect.WorldRect));
    }

    [Fact]
    public void ParentResize_FiresSizeChangedOnStretchedChild_NotOnFixedOne()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle stretched = bed.Add("stretched", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        UIRectangle fixedSize = bed.Add("fixed");
        SizeProbe stretchedProbe = stretched.SceneObject.AddComponent<SizeProbe>();
        SizeProbe fixedProbe = fixedSize.SceneObject.AddComponent<SizeProbe>();
        bed.Rebuild();
        // Baselines are taken after the first rebuild, so notifications from the initial layout do
        // not count.
        int stretchedBefore = stretchedProbe.Calls, fixedBefore = fixedProbe.Calls;

        bed.Screen.SetSize(800, 300);
        bed.Rebuild();
        // The second rebuild has nothing new to lay out, so the single extra call also shows that
        // notifications do not repeat.
        bed.Rebuild();

        Assert.Equal(stretchedBefore + 1, stretchedProbe.Calls);
        Assert.Equal(fixedBefore, fixedProbe.Calls);
        Assert.Equal(new UIRect(0, 0, 800, 300), stretched.WorldRect);
        // Still 100 x 100 but moved with the centre of the screen: 400 - 50 = 350 and 150 - 50 =
        // 100. A move alone sends no notification.
        Assert.Equal(new UIRect(350, 100, 100, 100), fixedSize.WorldRect);
    }

    [Fact]
    public void ForceRebuildLayoutImmediate_UpdatesRectanglesAtOnce()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle rect = bed.Add("a");
        bed.Rebuild();

        rect.SizeDelta = new Vector2(10f, 20f);
        // No canvas rebuild follows, so the new size can only come from this call.
        rect.ForceRebuildLayoutImmediate();

        Assert.Equal(new Vector2(10f, 20f), rect.Rect.Size);
    }

    [Fact]
    public void SiblingOrder_IsDrawOrder_AndReorderIsNoticed()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle a = bed.Add("a");
        UIRectangle b = bed.Add("b");
        bed.Rebuild();
        Assert.True(bed.Canvas.IndexOf(a) < bed.Canvas.IndexOf(b));

        // A lower index is drawn earlier. The new order is checked after the next rebuild.
        b.Transform.SetSiblingIndex(0);
        bed.Rebuild();

        Assert.True(bed.Canvas.IndexOf(b) < bed.Canvas.IndexOf(a));
    }

    /// <summary>
    /// The parent spans 150 to 250 by 50 to 150. Halved around its centre pivot at (200, 100) it
    /// becomes 50 x 50 starting at (175, 75). The child is stretched over the parent with no
    /// margins and must land on the same rectangle.
    /// </summary>
    [Fact]
    public void ChildScale_ScalesAroundPivot_AndReachesDescendants()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle parent = bed.Add("parent", size: new Vector2(100f, 100f));
        UIRectangle child = bed.Add("child", parent, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        bed.Rebuild();

        Assert.Equal(new UIRect(175, 75, 50, 50), child.WorldRect);
    }

    private sealed class SizeProbe : SceneComponent, IUIRectangleSizeChanged
    {
        /// <summary>
        /// Running total; tests compare differences.
        /// </summary>
        public int Calls;

        public void OnRectangleSizeChanged() => Calls++;
    }
}
