/*
 * Checks pointer handling on a canvas: which object a screen point hits, and which presses,
 * releases, clicks, drags and enter or exit events follow. A test places elements on a 400x200
 * test bed, calls Rebuild so that they are laid out, and then calls the event system directly with
 * a position and, for pointer events, a pointer id. Probe components at the end of the class note
 * the events they receive, so that order and ids can be compared as lists.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UIEventSystemTests
{
    [Fact]
    public void Raycast_HitsLastDrawnFirst_AndTheHigherCanvasAboveThat()
    {
        var bed = new UITestBed(400, 200);
        UIImage below = bed.AddWith<UIImage>("below", size: new Vector2(100f, 100f));
        UIImage above = bed.AddWith<UIImage>("above", size: new Vector2(50f, 50f));
        bed.Rebuild();
        // (10, 10) lies in both images and the one drawn later wins; (80, 80) is outside the
        // 50-pixel image.
        Assert.Same(above.SceneObject, bed.Events.Raycast(new Vector2(10f, 10f)));
        Assert.Same(below.SceneObject, bed.Events.Raycast(new Vector2(80f, 80f)));
        Assert.Null(bed.Events.Raycast(new Vector2(150f, 150f)));

        var overlay = new SceneObject("Overlay", bed.Scene);
        UICanvas second = overlay.AddComponent<UICanvas>();
        second.Screen = bed.Screen;
        second.SortOrder = 5;
        var cover = new SceneObject("cover", overlay.Transform);
        UIRectangle coverRect = cover.AddComponent<UIRectangle>();
        coverRect.Stretch();
        cover.AddComponent<UIImage>();
        bed.Rebuild();

        Assert.Same(cover, bed.Events.Raycast(new Vector2(10f, 10f)));
        // Takes effect without another Rebuild, so the raycast must use the sort order as it is at
        // the time of the call.
        second.SortOrder = -5;
        Assert.Same(above.SceneObject, bed.Events.Raycast(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Raycast_PassesThroughNonTargetsAndNonBlockingGroups_AndRespectsMasks()
    {
        var bed = new UITestBed(400, 200);
        UIImage back = bed.AddWith<UIImage>("back", size: new Vector2(200f, 200f));
        UIImage decoration = bed.AddWith<UIImage>("decoration", size: new Vector2(200f, 200f));
        decoration.RaycastTarget = false;
        UIRectangle ghostParent = bed.Add("ghost", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(200f, 200f));
        ghostParent.SceneObject.AddComponent<UICanvasGroup>().BlocksRaycasts = false;
        bed.AddWith<UIImage>("ghost child", ghostParent, size: new Vector2(200f, 200f));
        UIRectangle viewport = bed.Add("viewport", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(50f, 50f));
        viewport.SceneObject.AddComponent<UIRectMask>();
        UIImage clipped = bed.AddWith<UIImage>("clipped", viewport, size: new Vector2(150f, 150f));
        bed.Rebuild();

        // Inside the 50-pixel viewport the clipped image is on top. At (100, 100) the mask cuts it
        // off, the ghost child's group doesn't block and the decoration is no target, so the hit
        // falls through to the back image.
        Assert.Same(clipped.SceneObject, bed.Events.Raycast(new Vector2(20f, 20f)));
        Assert.Same(back.SceneObject, bed.Events.Raycast(new Vector2(100f, 100f)));
    }

    [Fact]
    public void TwoTouches_PressAndClickTwoButtonsIndependently_WithTheirIds()
    {
        var bed = new UITestBed(400, 200);
        (UIButton left, List<int> leftIds) = Button(bed, "left", new Vector2(0f, 0f));
        (UIButton right, List<int> rightIds) = Button(bed, "right", new Vector2(200f, 0f));
        int leftClicks = 0, rightClicks = 0;
        left.Clicked.AddListener(() => leftClicks++);
        right.Clicked.AddListener(() => rightClicks++);
        bed.Rebuild();

        bed.Events.PointerDown(0, new Vector2(10f, 10f));
        bed.Events.PointerDown(1, new Vector2(210f, 10f));
        Assert.True(left.IsPointerDown && right.IsPointerDown);
        Assert.Equal(UISelectionState.Pressed, left.CurrentSelectionState);

        // Released two pixels from the press and still over the button, which counts as a click;
        // the press held by pointer 0 is not affected.
        bed.Events.PointerUp(1, new Vector2(212f, 12f));
        Assert.Equal(1, rightClicks);
        Assert.Equal(0, leftClicks);
        Assert.True(left.IsPointerDown);

        bed.Events.PointerUp(0, new Vector2(300f, 150f)); // released elsewhere: up, no click
        Assert.Equal(0, leftClicks);
        Assert.False(left.IsPointerDown);
        // The release goes to the object that was pressed, with the id of its pointer, even when
        // the pointer is elsewhere by then.
        Assert.Equal(new[] { 0 }, leftIds);
        Assert.Equal(new[] { 1 }, rightIds);
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_OnlyForThePressingPointer_AndEnterExitFollowThePointer()
    {
        var bed = new UITestBed(400, 200);
        DragProbe probe = bed.AddWith<DragProbe>("zone", size: new Vector2(100f, 100f));
        // Gives the zone a graphic for the raycast to hit, as the probe draws nothing itself.
        probe.SceneObject.AddComponent<UIImage>();
        bed.Rebuild();

        bed.Events.PointerMove(UIEventSystem.MousePointerId, new Vector2(50f, 50f));
        bed.Events.PointerDown(UIEventSystem.MousePointerId, new Vector2(50f, 50f));
        // Five pixels from the press is below the drag threshold, so no drag begins; the later
        // move to x = 65, fifteen pixels away, starts it.
        bed.Events.PointerMove(UIEventSystem.MousePointerId, new Vector2(55f, 50f));
        Assert.Equal(new[] { "enter -1" }, probe.Log);

        bed.Events.PointerMove(7, new Vector2(90f, 90f)); // another pointer, not pressed
        bed.Events.PointerMove(UIEventSystem.MousePointerId, new Vector2(65f, 50f));
        bed.Events.PointerMove(UIEventSystem.MousePointerId, new Vector2(150f, 50f));
        bed.Events.PointerUp(UIEventSystem.MousePointerId, new Vector2(150f, 50f));

        // The delta is counted from the pointer's previous move, not from the press: 55 to 65
        // gives 10 and 65 to 150 gives 85. Pointer 7 enters the zone but starts no drag, and the
        // exit comes before the drag event of the same move.
        Assert.Equal(new[] { "enter -1", "enter 7", "begin -1", "drag -1 (10, 0)", "exit -1", "drag -1 (85, 0)", "end -1" }, probe.Log);
    }

    private static (UIButton Button, List<int> Ids) Button(UITestBed bed, string name, Vector2 at)
    {
        UIButton button = bed.AddWith<UIButton>(name, position: at, size: new Vector2(100f, 100f));
        button.TargetGraphic = button.SceneObject.AddComponent<UIImage>();
        var ids = new List<int>();
        // Replaces the probe's own list with the returned one, so the caller sees ids as they
        // arrive.
        button.SceneObject.AddComponent<DownProbe>().Ids = ids;
        return (button, ids);
    }

    /// <summary>
    /// Records the pointer id at release, not at press.
    /// </summary>
    private sealed class DownProbe : SceneComponent, IUIPointerUpHandler
    {
        public List<int> Ids = new();

        public void OnPointerUp(UIPointerEventData eventData) => Ids.Add(eventData.PointerId);
    }

    private sealed class DragProbe : SceneComponent, IUIBeginDragHandler, IUIDragHandler, IUIEndDragHandler, IUIPointerEnterHandler, IUIPointerExitHandler
    {
        public List<string> Log { get; } = new();

        public void OnBeginDrag(UIPointerEventData eventData) => Log.Add($"begin {eventData.PointerId}");

        public void OnDrag(UIPointerEventData eventData) => Log.Add($"drag {eventData.PointerId} ({eventData.Delta.X}, {eventData.Delta.Y})");

        public void OnEndDrag(UIPointerEventData eventData) => Log.Add($"end {eventData.PointerId}");

        public void OnPointerEnter(UIPointerEventData eventData) => Log.Add($"enter {eventData.PointerId}");

        public void OnPointerExit(UIPointerEventData eventData) => Log.Add($"exit {eventData.PointerId}");
    }
}
