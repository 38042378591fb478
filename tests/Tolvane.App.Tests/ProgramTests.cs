/*
 * Starts the application as a child process and judges it by its exit code, its output and, for
 * runs in a window, its screenshot. The headless tests and the one for a missing display call
 * AppProcess directly. The other window tests go through RunWindowAsync, which gets a display,
 * prepares a data folder, runs the app and decodes the picture, in which HasWhitePixel then looks
 * for drawn text. Each run is given a frame count, so that it ends by itself.
 */
using Tolvane.Engine.Raylib;

namespace Tolvane.App.Tests;

/// <summary>The executable, run as a child process the way a player or the server host starts it.</summary>
public sealed class ProgramTests
{
    [Fact]
    public async Task Headless_RunsTheGivenFrames_AndExitsCleanly()
    {
        var result = await AppProcess.RunAsync(["--headless", "--frames", "5"]);

        // Assert.True is used for its message, which carries the child's error output into the
        // test report.
        Assert.True(result.ExitCode == Program.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains("Stopped after 5 frames.", result.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two well-formed addresses with other schemes and one text that is no address must all end in
    /// the same error line.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/game-settings.json")]
    [InlineData("file:///etc/hostname")]
    [InlineData("not an address")]
    public async Task Headless_WithASettingsAddressThatIsNotHttp_KeepsTheShippedCopy_AndReachesTheLobby(string address)
    {
        // A new folder name for each case keeps data saved by one run out of the next.
        string data = Path.Combine(Path.GetTempPath(), "tolvane-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The lobby has to be reached within these 150 frames, or the state change asserted
            // below is missing.
            var result = await AppProcess.RunAsync(["--headless", "--frames", "150", "--settings-uri", address], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data });

            Assert.True(result.ExitCode == Program.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
            string[] errors = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The whole line is compared, and it must occur exactly once.
            Assert.Single(errors, l => l == "[Error] Can't get game settings with uri: " + address + " is not an http or https address");
            Assert.Contains("[ApplicationController] From SelectLobbyState to LobbyState", errors);
            // Stack trace lines start with "at " here because the split has trimmed their
            // indentation.
            Assert.DoesNotContain(errors, l => l.StartsWith("at ", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));
        }
        finally
        {
            // The folder exists only if the run created it, and deleting a missing one would throw
            // and hide the test's own failure.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    /// <summary>
    /// A null stands for a variable that is not set. The rows cover no display at all, Wayland
    /// alone, and an X display that does not answer, each with its own reason in the message.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-31999", "DISPLAY is not")]
    [InlineData(":31999", null, "':31999' cannot be reached")]
    public async Task Window_WithoutUsableDisplay_FailsCleanlyWithAdviceToRunHeadless(string? display, string? wayland, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // Other desktops always have a display to open a window on.
        }

        var result = await AppProcess.RunAsync(
            ["--frames", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        // A crash in the native window layer would show as a signal exit code instead.
        Assert.True(result.ExitCode == Program.ExitFailure, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains(reason, result.Errors, StringComparison.Ordinal);
        // Whatever the reason, the message must also name the option that works without a display.
        Assert.Contains("--headless", result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Window_StartsTheGame_AndItsScreenshotShowsTheLobby()
    {
        // A settings address nobody answers: the shipped copy is kept, as offline.
        (AppProcess.Result result, PngImage image) = await RunWindowAsync(["--frames", "60", "--settings-uri", "http://127.0.0.1:9/game-settings.json"]);

        Assert.Contains("Stopped after 60 frames.", result.Errors, StringComparison.Ordinal);
        Assert.Contains("Window closed.", result.Errors, StringComparison.Ordinal);
        Assert.Contains("[ApplicationController] From SelectLobbyState to LobbyState", result.Errors, StringComparison.Ordinal);

        // The expected size is taken from the option defaults, so the test follows a change to
        // them.
        var options = new WindowDriverOptions();
        Assert.Equal((options.Width, options.Height), (image.Width, image.Height));

        // The lobby's orange battle button at the bottom centre; a release build draws no frame counter.
        var (r, g, b, _) = image[image.Width / 2, image.Height - 60];
        // The sample lies 60 rows above the bottom edge. Ranges allow for some shading: (240, 130,
        // 40) would pass, while grey or white would not.
        Assert.True(r > 200 && g is > 100 and < 160 && b < 80, $"no battle button at the bottom centre: ({r}, {g}, {b})");
        Assert.False(HasWhitePixel(image, 0, 120, image.Height - 14, image.Height), "A frame counter in the bottom-left corner of a release build.");
        // This searches part of the top-right area in which the match test below expects white
        // pixels.
        Assert.False(HasWhitePixel(image, image.Width - 300, image.Width - 100, 0, 20), "Network stats drawn without a match.");

        // The native layer's notes (glyphs larger than their font size and the like) stay off standard output.
        Assert.DoesNotContain("WARNING:", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Window_WithAMatch_RunsItAndDrawsTheNetworkStatsButton()
    {
        (AppProcess.Result result, PngImage image) = await RunWindowAsync(
            ["--uri", "korframe:l?listen=0&name=A&botcount=2", "--map", "TestScene", "--frames", "45"]);

        // The match's lines are looked for in Output, while the application's own lines in the
        // tests above are in Errors.
        Assert.Contains("Match listening on port", result.Output, StringComparison.Ordinal);
        Assert.Contains("Match stopped.", result.Output, StringComparison.Ordinal);
        Assert.True(HasWhitePixel(image, image.Width - 300, image.Width, 0, 60), "No network-stats button in the top-right corner.");
    }

    /// <summary>Runs the app in a window on a display of its own and returns its result and last frame.</summary>
    private static async Task<(AppProcess.Result Result, PngImage Image)> RunWindowAsync(string[] args)
    {
        using DisplayServer display = await DisplayServer.AcquireAsync();
        // The picture and the data folder share one uniquely named parent, so a single recursive
        // delete removes both.
        string shot = Path.Combine(Path.GetTempPath(), $"tolvane-window-{Guid.NewGuid():N}", "shot.png");
        try
        {
            // A data folder of its own in which the player has accepted the data-protection agreement already.
            string data = Path.Combine(Path.GetDirectoryName(shot)!, "data");
            // This also creates the parent folder into which the screenshot goes.
            Directory.CreateDirectory(Path.Combine(data, "Tolvane"));
            await File.WriteAllTextAsync(Path.Combine(data, "Tolvane", "sdk-preferences.json"), """{"strings":{},"ints":{"sdk.consent.gdpr":1},"floats":{}}""");
            // The first variable makes Mesa render on the processor, so the test needs no graphics
            // card.
            var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["XDG_DATA_HOME"] = data };
            // Without a display name no DISPLAY entry is added to the child's settings.
            if (display.Display is not null)
            {
                environment["DISPLAY"] = display.Display;
            }

            var result = await AppProcess.RunAsync([.. args, "--screenshot", shot], environment);
            // Checked before the picture is read, so a failed run reports its log and not a
            // missing file.
            Assert.True(result.ExitCode == Program.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
            return (result, PngImage.Decode(await File.ReadAllBytesAsync(shot)));
        }
        finally
        {
            string? folder = Path.GetDirectoryName(shot);
            if (folder is not null && Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Looks for one pure white pixel, ignoring alpha. The upper bounds are exclusive, and the
    /// rectangle must lie inside the image: (0, 120, 706, 720) covers columns 0 to 119 and rows 706
    /// to 719.
    /// </summary>
    private static bool HasWhitePixel(PngImage image, int fromX, int toX, int fromY, int toY)
    {
        for (int y = fromY; y < toY; y++)
        {
            for (int x = fromX; x < toX; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r == 255 && g == 255 && b == 255)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
