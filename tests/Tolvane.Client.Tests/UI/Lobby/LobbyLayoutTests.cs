/*
 * Checks the geometry of the lobby, its popups and the start menu at three screen sizes, one of
 * them with a 4:3 shape. A bed is built at the given size, the screen rectangles of named parts
 * are read from it, and two helpers test that they lie on screen and do not overlap.
 */
using Tolvane.Client.UI;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>The windows laid out for 1280x720 keep everything on screen and apart at the other screen sizes.</summary>
public sealed class LobbyLayoutTests
{
    /// <summary>
    /// Paths of the lobby's direct parts that must stay apart. ToolTip and Survey are not shown by
    /// default, so the test opens one and configures the other.
    /// </summary>
    private static readonly string[] LobbyParts = ["Player", "ToolTip", "Settings", "Tips", "Survey", "Carousel", "Left", "Right", "Battle"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void TheLobbysPartsStayOnScreen_WithoutOverlapping_AndEveryPopupFits(int width, int height)
    {
        using var bed = new LobbyBed(width: width, height: height, surveyHash: "ABC123");
        bed.Press(bed.Lobby, "Player/Level");
        var rects = LobbyParts.Select(part => (part, StateBed.Find<UIRectangle>(bed.Lobby, part).ScreenRect)).ToArray();
        foreach ((string part, UIRect rect) in rects)
        {
            AssertOnScreen(part, rect, width, height);
        }

        for (int i = 0; i < rects.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (int j = i + 1; j < rects.Length; j++)
            {
                Assert.False(Overlap(rects[i].ScreenRect, rects[j].ScreenRect), $"{rects[i].part} and {rects[j].part} overlap at {width}x{height}");
            }
        }

        // Text stays readable: the battle caption is at least 28 pixels high even on the small screen.
        Assert.True(StateBed.Find<UILabel>(bed.Lobby, "Battle/Label").FontSize * bed.Root.Canvas.ScaleFactor >= 28f);

        (IExtendedWindow Window, string Panel)[] popups =
        [
            (bed.Rename, "Panel"), (bed.Settings, "Bar"), (bed.Advices, "Panel"), (bed.HeroInfo, "Panel"), (bed.Search, "Panel"),
        ];
        foreach ((IExtendedWindow window, string panel) in popups)
        {
            // Popups are shown directly, one at a time, and a frame runs before the rectangle is
            // read so that the layout is up to date.
            bed.Stack.ShowWindow(window);
            bed.Frame();
            AssertOnScreen(window.GetType().Name, StateBed.Find<UIRectangle>(window, panel).ScreenRect, width, height);
            window.Hide();
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void TheStartMenuFitsTheScreen(int width, int height)
    {
        using var bed = new StartMenuBed([], width, height);
        AssertOnScreen("start menu", StateBed.Find<UIRectangle>(bed.Menu, "Panel").ScreenRect, width, height);
    }

    private static void AssertOnScreen(string part, UIRect rect, int width, int height)
    {
        // Half a pixel of slack absorbs rounding from scaling: an X of -0.4 passes, -0.6 fails. An
        // empty rectangle could pass this check unnoticed, hence the size check after it.
        Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{part} at {rect} leaves the {width}x{height} screen");
        Assert.True(rect.Width > 0f && rect.Height > 0f, part + " has no size");
    }

    /// <summary>
    /// Strict comparisons let parts touch: one ending at X 100 and another starting at 100 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
