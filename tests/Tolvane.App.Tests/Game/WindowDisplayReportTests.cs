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
            RaylibApi.SetWindowSize(1000, 600);
            bool followed = game.FramesUntil(
                () => PlatformManagement.CurrentDevice.DisplayMetrics.NativeWidth == 1000 && PlatformManagement.CurrentDevice.DisplayMetrics.NativeHeight == 600,
                300);
            Assert.True(followed, $"the device facts did not follow the resize: {PlatformManagement.CurrentDevice.DisplayMetrics.NativeWidth}x{PlatformManagement.CurrentDevice.DisplayMetrics.NativeHeight}");
            Assert.Equal((1000, 600), (ScreenFacts.Current.Width, ScreenFacts.Current.Height));

            // A desktop window has no notches: the safe area is all of it.
            Assert.Equal(new RectangleF(0, 0, 1, 1), PlatformManagement.CurrentDevice.DisplayMetrics.SafeInset);
        }
        finally
        {
            RaylibApi.SetWindowSize(width, height);
            Assert.True(game.FramesUntil(() => PlatformManagement.CurrentDevice.DisplayMetrics.NativeWidth == Math.Max(width, height), 300), "the window did not come back to its size");
        }
    });
}
