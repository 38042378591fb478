using System.Drawing;
using Tolvane.App.Native;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.App.Tests.Game;

/// <summary>
/// The game's real window as the native services' display: a resize of the window changes the display facts they
/// read, the safe area being all of the window. That such a change reaches the device facts through the
/// configuration message is shown headless by the display's own tests.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class WindowDisplayReportTests(GameWindowFixture game)
{
    [Fact]
    public void AResizedWindow_ChangesTheDisplayFacts_TheSafeAreaBeingTheWholeWindow() => game.Invoke(() =>
    {
        game.Frame();
        int width = RaylibApi.GetScreenWidth(), height = RaylibApi.GetScreenHeight();
        Assert.True(game.FramesUntil(() => ScreenFacts.Current.Width == width && ScreenFacts.Current.Height == height, 60), $"the screen facts are not the window's: {ScreenFacts.Current}");
        try
        {
            // The size is asked again now and then: a busy display server can drop a resize request.
            Assert.True(ResizeTo(1000, 600), $"the display facts did not follow the resize: {ScreenFacts.Current}");

            // A desktop window has no notches: the safe area is all of it.
            Assert.Equal(new RectangleF(0, 0, 1000, 600), ScreenFacts.Current.SafeArea);
        }
        finally
        {
            Assert.True(ResizeTo(width, height), "the window did not come back to its size");
        }
    });

    private bool ResizeTo(int width, int height)
    {
        int asked = 0;
        return game.FramesUntil(
            () =>
            {
                if (asked++ % 60 == 0 && (RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight()) != (width, height))
                {
                    RaylibApi.SetWindowSize(width, height);
                }

                return (ScreenFacts.Current.Width, ScreenFacts.Current.Height) == (width, height);
            },
            600);
    }
}
