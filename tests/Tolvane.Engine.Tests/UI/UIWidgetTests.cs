/*
 * Checks the interactive widgets by sending them pointer and keyboard input: toggles in a group, a
 * slider, an input field, a drop-down, a scroll view and a button under a canvas group. Each test
 * builds its widget on a UITestBed and calls Rebuild so that rectangles exist before pointer
 * positions are aimed at them. Pointer events take effect when they are sent, whereas keyboard
 * input and the scroll view's spring need Frame. Listeners collect the reported values, so the
 * tests also catch events that are missing, repeated or out of order.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UIWidgetTests
{
    [Fact]
    public void ToggleGroup_KeepsOneOn_AndClickOnTheActiveOneDoesNotSwitchItOff()
    {
        var bed = new UITestBed(400, 200);
        UIToggleGroup group = bed.CanvasObject.AddComponent<UIToggleGroup>();
        var toggles = new UIToggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            UIToggle toggle = bed.AddWith<UIToggle>("t" + i, position: new Vector2(i * 100f, 0f), size: new Vector2(90f, 50f));
            toggle.SceneObject.AddComponent<UIImage>();
            toggle.Group = group;
            // A for loop shares one variable across its turns, so without this copy the listeners
            // would all report 3.
            int index = i;
            toggle.ValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles[i] = toggle;
        }

        toggles[0].IsOn = true;
        bed.Rebuild();
        // The toggles start at x = 0, 100 and 200, so x = 110 hits the second. The second click
        // lands on the toggle that is already on and must change nothing.
        Click(bed, new Vector2(110f, 10f));
        Click(bed, new Vector2(110f, 10f));

        Assert.False(toggles[0].IsOn);
        Assert.True(toggles[1].IsOn);
        Assert.Same(toggles[1], group.ActiveToggle);
        // The old toggle reports off before the new one reports on, and the repeated click adds no
        // entry.
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, changes);

        // With switching off allowed, the same click now turns the active toggle off and leaves
        // the group with none.
        group.AllowSwitchOff = true;
        Click(bed, new Vector2(110f, 10f));
        Assert.Null(group.ActiveToggle);
    }

    /// <summary>
    /// The slider spans x = 100 to 300, so the value is (x - 100) / 200 of the range. 260 gives
    /// 0.8, or 8, and 390 would give 1.45 but stops at 10. The release at the same point reports
    /// nothing further.
    /// </summary>
    [Fact]
    public void Slider_PressAndDragSetTheValueAlongItsRect_RoundedWhenWhole()
    {
        var bed = new UITestBed(400, 200);
        UISlider slider = bed.AddWith<UISlider>("slider", position: new Vector2(100f, 0f), size: new Vector2(200f, 20f));
        slider.SceneObject.AddComponent<UIImage>();
        UIRectangle fill = bed.Add("fill", slider.SceneObject.GetComponent<UIRectangle>(), size: Vector2.Zero);
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.ValueChanged.AddListener(values.Add);
        bed.Rebuild();

        bed.Events.PointerDown(0, new Vector2(150f, 10f));     // a quarter: 2.5 rounds to 2
        bed.Events.PointerMove(0, new Vector2(260f, 10f));     // past the threshold: drag to 0.8
        bed.Events.PointerMove(0, new Vector2(390f, 10f));     // beyond the end: clamped
        bed.Events.PointerUp(0, new Vector2(390f, 10f));
        bed.Rebuild();

        Assert.Equal(new[] { 2f, 8f, 10f }, values);
        // The slider drives the fill through its anchors. With no size of its own, the fill is as
        // wide as its anchor span: the full 200 units at the maximum.
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
        Assert.Equal(200f, fill.Rect.Width, 3);
    }

    [Fact]
    public void InputField_TypesFilteredTextUpToTheLimit_EditsAndSubmits()
    {
        var bed = new UITestBed(400, 200);
        UIInputField field = bed.AddWith<UIInputField>("field", size: new Vector2(200f, 30f));
        field.SceneObject.AddComponent<UIImage>();
        UILabel label = bed.AddLabel("text", string.Empty, field.SceneObject.GetComponent<UIRectangle>(), size: new Vector2(200f, 30f));
        field.TextComponent = label;
        field.CharacterLimit = 6;
        field.ContentType = UIContentType.Name;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.Submit.AddListener(submitted.Add);
        field.EndEdit.AddListener(ended.Add);
        bed.Rebuild();

        Click(bed, new Vector2(20f, 10f));
        Assert.True(field.IsFocused);
        bed.Events.Keyboard.Type("Ан!на <b>");
        bed.Frame();
        // The name filter drops "!", "<" and ">" and keeps letters and the space. What remains is
        // exactly six characters, the limit.
        Assert.Equal("Анна b", field.Text);
        Assert.Equal("Анна b", label.Text);

        bed.Events.Keyboard.Press(UIKey.Backspace);
        bed.Frame();
        // Released before Home is pressed, so that the next frame does not see Backspace held.
        bed.Events.Keyboard.Release(UIKey.Backspace);
        bed.Events.Keyboard.Press(UIKey.Home);
        bed.Frame();
        bed.Events.Keyboard.Type("Я");
        bed.Frame();
        // Backspace removed the "b", leaving five characters and the trailing space. That makes
        // room for one more, which goes in at the start because Home moved the caret there; the
        // caret then stands behind it.
        Assert.Equal("ЯАнна ", field.Text);
        Assert.Equal(1, field.CaretPosition);

        // Text set from code obeys the limit too, at once and without a frame.
        field.Text = "far too long a name";
        Assert.Equal("far to", field.Text);

        bed.Events.Keyboard.Press(UIKey.Enter);
        bed.Frame();
        // Enter raises both events once with the final text and ends the editing.
        Assert.Equal(new[] { "far to" }, submitted);
        Assert.Equal(new[] { "far to" }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void InputField_EscapeRevertsToTheTextAtFocus()
    {
        var bed = new UITestBed(400, 200);
        UIInputField field = bed.AddWith<UIInputField>("field", size: new Vector2(200f, 30f));
        field.SceneObject.AddComponent<UIImage>();
        field.Text = "keep";
        bed.Rebuild();

        Click(bed, new Vector2(20f, 10f));
        bed.Events.Keyboard.Type("xyz");
        // Gives the typed text its own frame, so there is an edit to undo when Escape arrives.
        bed.Frame();
        bed.Events.Keyboard.Press(UIKey.Escape);
        bed.Frame();

        Assert.Equal("keep", field.Text);
    }

    [Fact]
    public void DropDown_OpensOnClick_ChoosesAnOption_AndClosesOnAClickElsewhere()
    {
        // The control spans y 200 to 230 on a 300-high screen, which leaves room below it for
        // three items.
        var bed = new UITestBed(400, 300);
        UIDropDown dropDown = bed.AddWith<UIDropDown>("drop", position: new Vector2(10f, 200f), size: new Vector2(150f, 30f));
        dropDown.SceneObject.AddComponent<UIImage>();
        dropDown.CaptionText = bed.AddLabel("caption", string.Empty, dropDown.SceneObject.GetComponent<UIRectangle>(), size: new Vector2(150f, 30f));
        dropDown.ItemHeight = 30f;
        dropDown.Options.Add(new UIDropDownOption("Red"));
        dropDown.Options.Add(new UIDropDownOption("Green"));
        dropDown.Options.Add(new UIDropDownOption("Blue"));
        // The options went straight into the list, so the caption is brought up to date by hand
        // before it is checked.
        dropDown.RefreshShownValue();
        var chosen = new List<int>();
        dropDown.ValueChanged.AddListener(chosen.Add);
        bed.Rebuild();
        Assert.Equal("Red", dropDown.CaptionText.Text);

        Click(bed, new Vector2(20f, 210f));
        bed.Rebuild();
        Assert.True(dropDown.IsExpanded);

        // Items hang below the drop-down, 30 units each: "Blue" spans y 110 to 140.
        Click(bed, new Vector2(20f, 125f));
        bed.Rebuild();
        Assert.False(dropDown.IsExpanded);
        // Items are numbered from the top, starting at 0: "Red" spans 170 to 200, "Green" 140 to
        // 170 and "Blue" is index 2.
        Assert.Equal(2, dropDown.Value);
        Assert.Equal("Blue", dropDown.CaptionText.Text);
        Assert.Equal(new[] { 2 }, chosen);

        Click(bed, new Vector2(20f, 210f));
        bed.Rebuild();
        // Far from the control and its list: this closes the list without choosing, so no second
        // value is reported.
        Click(bed, new Vector2(380f, 20f));
        bed.Rebuild();
        Assert.False(dropDown.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);
    }

    [Fact]
    public void ScrollView_DragPastTheEdgeStretchesLess_ThenSpringsBack()
    {
        var bed = new UITestBed(400, 400);
        UIRectangle viewport = bed.Add("viewport", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(100f, 100f));
        viewport.SceneObject.AddComponent<UIImage>();
        viewport.SceneObject.AddComponent<UIRectMask>();
        UIScrollView scroll = viewport.SceneObject.AddComponent<UIScrollView>();
        UIRectangle content = bed.Add("content", viewport, anchorMin: new Vector2(0f, 1f), anchorMax: new Vector2(0f, 1f), pivot: new Vector2(0f, 1f), size: new Vector2(100f, 300f));
        scroll.Content = content;
        scroll.Horizontal = false;
        bed.Rebuild();
        // The content hangs from the viewport's upper edge, and 1 stands for the top. With 300
        // units of content in a 100-unit view, the scrollable range is 200.
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        // Drag the content 50 units down, past its top edge: it follows only part of the way.
        bed.Events.PointerDown(0, new Vector2(50f, 50f));
        bed.Events.PointerMove(0, new Vector2(50f, 30f));
        bed.Events.PointerMove(0, new Vector2(50f, 0f));
        float stretched = content.AnchoredPosition.Y;
        // Negative means below the resting place. The bounds ask for some movement, but less than
        // the pointer's 50 units.
        Assert.InRange(stretched, -49f, -1f);
        bed.Events.PointerUp(0, new Vector2(50f, 0f));

        // Thirty frames at the default step make one second, enough for the content to return to
        // within two decimals of its rest.
        for (int i = 0; i < 30; i++)
        {
            bed.Frame();
        }

        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // Inside the range the content follows the pointer from where the drag began, and the position reports it.
        bed.Events.PointerDown(0, new Vector2(50f, 10f));
        bed.Events.PointerMove(0, new Vector2(50f, 30f));
        bed.Events.PointerMove(0, new Vector2(50f, 130f));
        // The drag is measured from the move that started it, at y = 30, not from the press at 10:
        // 130 - 30 = 100. Half of the 200-unit range then gives 0.5.
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 2);
        bed.Events.PointerUp(0, new Vector2(50f, 130f));
    }

    [Fact]
    public void CanvasGroup_NotInteractable_DisablesButtonsBelow()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle panel = bed.Add("panel", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        UICanvasGroup group = panel.SceneObject.AddComponent<UICanvasGroup>();
        UIButton button = bed.AddWith<UIButton>("button", panel, size: new Vector2(100f, 100f));
        button.SceneObject.AddComponent<UIImage>();
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        // Set on the ancestor panel, not on the button, which must still turn disabled and ignore
        // a click inside its rectangle.
        group.Interactable = false;
        bed.Rebuild();

        Click(bed, new Vector2(10f, 10f));

        Assert.Equal(0, clicks);
        Assert.Equal(UISelectionState.Disabled, button.CurrentSelectionState);
    }

    /// <summary>
    /// Presses and releases at one point without a move between, so it cannot turn into a drag. It
    /// does not rebuild; callers do so themselves when a click changes what the next one should
    /// hit.
    /// </summary>
    private static void Click(UITestBed bed, Vector2 at)
    {
        bed.Events.PointerDown(UIEventSystem.MousePointerId, at);
        bed.Events.PointerUp(UIEventSystem.MousePointerId, at);
    }
}
