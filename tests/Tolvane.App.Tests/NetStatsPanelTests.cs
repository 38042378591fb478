using Tolvane.App.Debug;
using Tolvane.App.Tests.EndToEnd;

namespace Tolvane.App.Tests;

/// <summary>
/// The network-stats panel of a match in the window, opened and closed with the mouse through the X server the way a
/// player clicks: it opens clear of the battle screen's controls, and the same button closes it.
/// </summary>
public sealed class NetStatsPanelTests
{
    // The battle screen at 1280x720: the stats button left of Menu, the Menu button, and the panel's spot below them.
    private const int ButtonX = 1040;
    private const int ButtonY = 27;
    private static readonly (int Left, int Top, int Right, int Bottom) Menu = (1145, 13, 1263, 67);
    private static readonly (int Left, int Top, int Right, int Bottom) TurnButtons = (877, 477, 1255, 545);

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public async Task TheStatsButton_OpensThePanelClearOfTheControls_AndClosesItAgain(int clicks, bool open)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // The clicks go through a private virtual display.
        }

        // A display of its own: the clicks must reach this test's window, not another test's.
        using DisplayServer display = await DisplayServer.StartPrivateAsync("1920x1080x24");
        string shot = Path.Combine(AppContext.BaseDirectory, "artifacts", $"net-stats-after-{clicks}-clicks.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        using (var app = new RunningApp(XWindows.Environment(display), "--uri", "korframe:l?listen=0&name=Me&botcount=2", "--map", "TestScene", "--frames", "300", "--screenshot", shot))
        {
            string? listening = await app.WaitForLine(l => l.StartsWith("Match listening on port", StringComparison.Ordinal), TimeSpan.FromSeconds(45));
            Assert.True(listening is not null, "the match never started. Its log:\n" + app.ErrorTail);
            await Task.Delay(TimeSpan.FromSeconds(2));
            for (int i = 0; i < clicks; i++)
            {
                await Click(display, ButtonX, ButtonY);
            }

            Assert.True(await app.WaitForExit(TimeSpan.FromSeconds(60)), "the window did not end after its frames");
            Assert.True(app.ExitCode == 0, "the window failed. Its log:\n" + app.ErrorTail);
        }

        PngImage image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        (int Left, int Top, int Right, int Bottom)? panel = PanelFrame(image);
        if (!open)
        {
            Assert.True(panel is null, $"the second click left the panel open at {panel} ({shot})");
            return;
        }

        Assert.True(panel is not null, "the click opened no panel: " + shot);
        (int left, int top, int right, int bottom) = panel.Value;
        Assert.False(Overlap(panel.Value, Menu), $"the panel at {panel} covers the Menu button ({shot})");
        Assert.False(Overlap(panel.Value, TurnButtons), $"the panel at {panel} covers the squad turn buttons ({shot})");
        Assert.True(left >= 0 && right < image.Width && top >= 0 && bottom < image.Height, $"the panel at {panel} leaves the window");

        // The Menu button is still drawn whole: its blue fills its top rows.
        Assert.True(Enumerable.Range(Menu.Left + 10, Menu.Right - Menu.Left - 20).All(x => IsButtonBlue(image[x, Menu.Top + 5])), "the Menu button is covered in " + shot);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 405)]
    [InlineData(1000, 750)]
    public void ThePanelsSpot_LiesBelowTheTopBar_AndAboveTheSquadControls(int width, int height)
    {
        // The battle screen's canvas scales by the mean (in log space) of its width and height ratios to 1280x720.
        float scale = MathF.Sqrt(width / 1280f * (height / 720f));
        (int x, int y) = LagometerDrawLayer.PanelSpot(width - 276, 16 + 22, scale);

        float menuBottom = Menu.Bottom * scale;
        float turnButtonsTop = height - ((720 - TurnButtons.Top) * scale);
        Assert.True(y > menuBottom && y + Korframe.Net.InGameLagometer.PanelHeight < turnButtonsTop, $"the panel at y {y} to {y + Korframe.Net.InGameLagometer.PanelHeight} of {height}");
        Assert.True(x + Korframe.Net.InGameLagometer.PanelWidth <= width);
    }

    /// <summary>The panel's light grey frame, or null when none is drawn in the right half of the picture.</summary>
    private static (int Left, int Top, int Right, int Bottom)? PanelFrame(PngImage image)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 45; y < image.Height; y++)
        {
            for (int x = image.Width / 2; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r == 200 && g == 200 && b == 200)
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        // A frame is a box of the panel's size, not a stray grey pixel of the map.
        return right - left >= 200 && bottom - top >= 150 ? (left, top, right, bottom) : null;
    }

    private static bool Overlap((int Left, int Top, int Right, int Bottom) a, (int Left, int Top, int Right, int Bottom) b) =>
        a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    private static bool IsButtonBlue((byte R, byte G, byte B, byte A) p) => p.B > 140 && p.B > p.R + 80 && p.G > p.R + 20;

    /// <summary>A left click in the game's window: press, a moment held, release, as a hand does it.</summary>
    private static async Task Click(DisplayServer display, int x, int y)
    {
        await XWindows.XDoTool(display, "search", "--name", "^Tolvane$", "mousemove", "--window", "%1", x.ToString(), y.ToString(), "mousedown", "1");
        await Task.Delay(200);
        await XWindows.XDoTool(display, "mouseup", "1");
        await Task.Delay(800);
    }
}
