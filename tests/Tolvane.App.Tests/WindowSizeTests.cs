using System.Diagnostics;
using System.Globalization;
using Tolvane.App.Tests.EndToEnd;

namespace Tolvane.App.Tests;

/// <summary>
/// The game's window on the screen a player has: it opens at a size that fits a small screen and can be resized,
/// and the lobby's controls stay in the picture either way. The window is measured from outside (xdotool) and
/// resized the way a desktop does it.
/// </summary>
public sealed class WindowSizeTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(45);

    [Fact]
    public async Task OnASmallScreen_TheWindowFitsIt_AndBattleTipsSettingsAndTheRightArrowAreOnIt()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // The screen is a private virtual display of that size.
        }

        using DisplayServer display = await DisplayServer.StartPrivateAsync("800x600x24");
        string shot = Artifact("lobby-on-800x600.png");
        (int X, int Y, int Width, int Height) window;
        using (RunningApp app = await StartLobby(display, shot, frames: 150))
        {
            window = await Geometry(display, app);
            await WaitForEnd(app);
        }

        // The largest 16:9 size within 90 % of the screen, wholly on it.
        Assert.Equal((720, 405), (window.Width, window.Height));
        Assert.True(window.X >= 0 && window.Y >= 0 && window.X + window.Width <= 800 && window.Y + window.Height <= 600, $"the window at {window} leaves the 800x600 screen");
        PngImage image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));
        AssertLobbyControlsInside(image, shot);
    }

    [Fact]
    public async Task AResizedWindow_LaysTheLobbyOutForItsNewSize()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using DisplayServer display = await DisplayServer.StartPrivateAsync("1920x1080x24");
        string shot = Artifact("lobby-resized-to-1000x750.png");
        using (RunningApp app = await StartLobby(display, shot, frames: 300))
        {
            (int X, int Y, int Width, int Height) opened = await Geometry(display, app);
            Assert.Equal((1280, 720), (opened.Width, opened.Height));
            string id = (await XWindows.XDoTool(display, "search", "--name", "^Tolvane$")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            _ = await XWindows.XDoTool(display, "windowsize", id, "1000", "750");

            // The run's last frames are drawn at the new size; the picture is taken of the last one.
            await WaitForEnd(app);
        }

        PngImage image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        Assert.Equal((1000, 750), (image.Width, image.Height));
        AssertLobbyControlsInside(image, shot);
    }

    private static string Artifact(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "artifacts", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        return path;
    }

    /// <summary>
    /// Starts the game in a window on <paramref name="display"/> for <paramref name="frames"/> frames (at 30 a second
    /// at most), the last of which it saves to <paramref name="shot"/>, and waits until it shows the lobby.
    /// </summary>
    private static async Task<RunningApp> StartLobby(DisplayServer display, string shot, int frames)
    {
        Dictionary<string, string?> environment = XWindows.Environment(display);
        // A settings address nobody answers: the shipped copy is kept, as offline.
        var app = new RunningApp(
            environment, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--settings-uri", "http://127.0.0.1:9/game-settings.json");
        var watch = Stopwatch.StartNew();
        while (!app.ErrorLines.Any(l => l.Contains("From SelectLobbyState to LobbyState", StringComparison.Ordinal)))
        {
            Assert.False(app.HasExited, "the game quit before its lobby. Its log:\n" + app.ErrorTail);
            Assert.True(watch.Elapsed < Startup, "no lobby in time. Its log:\n" + app.ErrorTail);
            await Task.Delay(100);
        }

        return app;
    }

    private static async Task WaitForEnd(RunningApp app)
    {
        Assert.True(await app.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end after its frames");
        Assert.True(app.ExitCode == 0, "the game failed. Its log:\n" + app.ErrorTail);
    }

    /// <summary>Where the game's window stands on the screen and its client size, as the X server has them.</summary>
    private static async Task<(int X, int Y, int Width, int Height)> Geometry(DisplayServer display, RunningApp app)
    {
        string shell = await XWindows.XDoTool(display, "search", "--name", "^Tolvane$", "getwindowgeometry", "--shell");
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string line in shell.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] pair = line.Split('=');
            if (pair.Length == 2 && int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                values[pair[0]] = value;
            }
        }

        Assert.True(values.ContainsKey("WIDTH"), "xdotool found no game window: " + shell + "\nIts log:\n" + app.ErrorTail);
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>The lobby's BATTLE button, its Tips and Settings buttons and the hero card's right arrow, each whole inside the picture.</summary>
    private static void AssertLobbyControlsInside(PngImage image, string shot)
    {
        int w = image.Width;
        int h = image.Height;

        // Tips and Settings: two blue buttons side by side at the top right.
        bool topRight = Enumerable.Range(0, h / 5).Any(y => Runs(image, y, w / 2, w, IsButtonBlue).Count(r => r.Length >= w / 40 && r.End < w - 1) >= 2);
        Assert.True(topRight, "Tips and Settings are not both in the top-right corner of " + shot);

        // The right arrow: a blue button with its white arrow, right of the hero card at mid-height.
        bool arrow = Enumerable.Range(h / 3, h / 3).Any(y => Runs(image, y, w / 2 + (w / 10), w, IsButtonBlue).Any(r => r.Length >= w / 80 && r.End < w - 1)
            && Runs(image, y, w / 2 + (w / 10), w, IsWhite).Any());
        Assert.True(arrow, "no right arrow beside the hero card in " + shot);

        // BATTLE: the orange button at the bottom centre, clear of the edges.
        List<(int Start, int End, int Length)> battle = Enumerable.Range(h * 3 / 4, h / 4).SelectMany(y => Runs(image, y, 0, w, IsOrange)).Where(r => r.Length >= w / 10).ToList();
        Assert.True(battle.Count > 0, "no BATTLE button at the bottom of " + shot);
        Assert.True(battle.All(r => r.Start > 0 && r.End < w - 1) && Enumerable.Range(0, w).All(x => !IsOrange(image[x, h - 1])), "BATTLE leaves the picture " + shot);
        int middle = (battle[0].Start + battle[0].End) / 2;
        Assert.InRange(middle, w / 2 - (w / 20), w / 2 + (w / 20));
    }

    /// <summary>The horizontal runs of pixels in row <paramref name="y"/> between <paramref name="fromX"/> and <paramref name="toX"/> that match.</summary>
    private static List<(int Start, int End, int Length)> Runs(PngImage image, int y, int fromX, int toX, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var runs = new List<(int Start, int End, int Length)>();
        int start = -1;
        for (int x = fromX; x <= toX; x++)
        {
            bool on = x < toX && match(image[x, y]);
            if (on && start < 0)
            {
                start = x;
            }
            else if (!on && start >= 0)
            {
                runs.Add((start, x - 1, x - start));
                start = -1;
            }
        }

        return runs;
    }

    private static bool IsButtonBlue((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 46) <= 20 && Math.Abs(p.G - 96) <= 20 && Math.Abs(p.B - 170) <= 20;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 230 && p.B > 230;

    private static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 100 and < 160 && p.B < 80;
}
