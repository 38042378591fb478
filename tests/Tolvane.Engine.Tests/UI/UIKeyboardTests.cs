/*
 * Checks that presses and typed text are forgotten at the next BeginFrame, while a held key stays
 * held until Release.
 */
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UIKeyboardTests
{
    [Fact]
    public void PressedAndReleased_LastOneFrame_HeldLastsUntilRelease()
    {
        var keyboard = new UIKeyboard();

        keyboard.BeginFrame();
        keyboard.Press(UIKey.W);
        keyboard.Type('ж');
        Assert.True(keyboard.WasPressed(UIKey.W) && keyboard.IsHeld(UIKey.W));
        Assert.Equal("ж", keyboard.TypedText);

        keyboard.BeginFrame();
        Assert.False(keyboard.WasPressed(UIKey.W));
        Assert.True(keyboard.IsHeld(UIKey.W));
        Assert.Equal(string.Empty, keyboard.TypedText);

        // Called within the second frame, with no BeginFrame after it, so the release is still
        // reported when the asserts run.
        keyboard.Release(UIKey.W);
        keyboard.Release(UIKey.A); // never held: no release
        Assert.True(keyboard.WasReleased(UIKey.W));
        Assert.False(keyboard.WasReleased(UIKey.A));
        Assert.False(keyboard.IsHeld(UIKey.W));
    }
}
