using System.Drawing;
using Tolvane.App.Native;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.App.Tests.Game;

/// <summary>The game's real window as the native services' display: a resize reaches the device facts.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class WindowDisplayReportTests(GameWindowFixture game)
{
    [Fact]
    public void AResizedWindow_IsReportedAsAConfigurationChange_AndTheDeviceFactsFollowIt() => game.Invoke(() =>
    {
        game.Frame();
        int width = RaylibApi.GetScreenWidth(), height = RaylibApi.GetScreenHeight();
        Assert.True(game.FramesUntil(() => ScreenFacts.Current.Width == width && ScreenFacts.Current.Height == height, 60), $"the screen facts are not the window's: {ScreenFacts.Current}");
        try
        {
            // The size is asked again now and then: a busy display server can drop a resize request of a window that
            // has just moved, and what is under test is the report of a resize that happened, not the request.
            int asked = 0;
            bool followed = game.FramesUntil(
                () =>
                {
                    if (asked++ % 60 == 0 && (RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight()) != (1000, 600))
                    {
                        RaylibApi.SetWindowSize(1000, 600);
                    }

                    return PlatformManagement.CurrentDevice.DisplayMetrics.NativeWidth == 1000 && PlatformManagement.CurrentDevice.DisplayMetrics.NativeHeight == 600;
                },
                600);
            Assert.True(followed, $"the device facts did not follow the resize: {PlatformManagement.CurrentDevice.DisplayMetrics.NativeWidth}x{PlatformManagement.CurrentDevice.DisplayMetrics.NativeHeight}");
            Assert.Equal((1000, 600), (ScreenFacts.Current.Width, ScreenFacts.Current.Height));

            // A desktop window has no notches: the safe area is all of it.
            Assert.Equal(new RectangleF(0, 0, 1, 1), PlatformManagement.CurrentDevice.DisplayMetrics.SafeInset);
        }
        finally
        {
            int asked = 0;
            Assert.True(
                game.FramesUntil(
                    () =>
                    {
                        if (asked++ % 60 == 0 && (RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight()) != (width, height))
                        {
                            RaylibApi.SetWindowSize(width, height);
                        }

                        return PlatformManagement.CurrentDevice.DisplayMetrics.NativeWidth == Math.Max(width, height);
                    },
                    600),
                "the window did not come back to its size");
        }
    });
}
