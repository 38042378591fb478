using System.Text.Json;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// The windows the desktop stand-ins of the outside services show in the shipped app: the data-protection agreement
/// at the first start and the note that support is not available. Each run is the built app on an X display of its
/// own, clicked from outside with xdotool; the pictures are its own screenshots, checked by pixels.
/// </summary>
public sealed class StandInWindowsTests
{
    private const string ShownLine = "The data-protection agreement is shown";
    private const string LobbyLine = "[ApplicationController] From SelectLobbyState to LobbyState";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    // The picture is the app's own screenshot, taken when it stops at this frame (20 s at 30 frames a second): late
    // enough for the clicks (each retried after 4 s), and before a quit takes the windows away.
    private const string PictureFrame = "600";

    // Nobody answers there: the shipped settings are kept at once, as offline.
    private static readonly string[] Offline = ["--settings-uri", "http://127.0.0.1:9/game-settings.json"];

    [Fact]
    public async Task AFreshStart_ShowsTheAgreementInAWindow_WithAcceptAndDecline_AndWaitsForTheAnswer()
    {
        using var data = new DataFolder(consented: false);
        using DisplayServer display = await DisplayServer.AcquireAsync(ownServer: true);
        string shot = ArtifactPath("consent.png");

        AppProcess.Result result = await AppProcess.RunAsync([.. Offline, "--frames", "150", "--screenshot", shot], data.Environment(display));

        Assert.True(result.ExitCode == Program.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains(ShownLine, result.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain(LobbyLine, result.Errors, StringComparison.Ordinal);
        Assert.False(data.ConsentStored);
        PngImage image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        var layout = new Layout(image.Width, image.Height);
        Assert.True(IsGreen(image, layout.AcceptFace), $"no green Accept button at {layout.AcceptFace}: {image[(int)layout.AcceptFace.X, (int)layout.AcceptFace.Y]}");
        Assert.True(IsRed(image, layout.DeclineFace), $"no red Decline button at {layout.DeclineFace}: {image[(int)layout.DeclineFace.X, (int)layout.DeclineFace.Y]}");
        Assert.True(HasLightText(image, layout.Title), "no title over the agreement");
        Assert.True(HasLightText(image, layout.Text), "no agreement text in the window");
    }

    [Fact]
    public async Task Accept_ClickedInTheWindow_StoresTheConsent_ShowsTheLobby_AndTheNextStartDoesNotAskAgain()
    {
        Assert.True(XPointer.IsAvailable, "xdotool is needed (test.sh installs it)");
        using var data = new DataFolder(consented: false);
        using DisplayServer display = await DisplayServer.AcquireAsync(ownServer: true);
        string shot = ArtifactPath("consent-accepted.png");
        using (var app = new RunningApp(data.Environment(display), [.. Offline, "--frames", PictureFrame, "--screenshot", shot]))
        {
            await ClickUntil(app, display, layout => layout.Accept, "The player accepted the data-protection agreement");
            Assert.NotNull(await app.WaitForLogLine(l => l.Contains(LobbyLine, StringComparison.Ordinal), Patience));
            Assert.True(await app.WaitForExit(Patience), "the app did not stop");
        }

        Assert.True(data.ConsentStored);
        PngImage lobby = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        var (r, g, b, _) = lobby[lobby.Width / 2, lobby.Height - 60];
        Assert.True(r > 200 && g is > 100 and < 160 && b < 80, $"no lobby battle button after accepting: ({r}, {g}, {b})");

        AppProcess.Result again = await AppProcess.RunAsync([.. Offline, "--frames", "90"], data.Environment(display));
        Assert.True(again.ExitCode == Program.ExitOk, $"exit {again.ExitCode}: {again.Errors}");
        Assert.DoesNotContain(ShownLine, again.Errors, StringComparison.Ordinal);
        Assert.Contains(LobbyLine, again.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Decline_ClickedInTheWindow_QuitsTheApp_AndKeepsNoConsent()
    {
        Assert.True(XPointer.IsAvailable, "xdotool is needed (test.sh installs it)");
        using var data = new DataFolder(consented: false);
        using DisplayServer display = await DisplayServer.AcquireAsync(ownServer: true);
        using var app = new RunningApp(data.Environment(display), [.. Offline, "--frames", "9000"]);

        await ClickUntil(app, display, layout => layout.Decline, "The player declined the data-protection agreement");

        Assert.True(await app.WaitForExit(Patience), "declining did not end the app");
        Assert.Contains(app.ErrorLines, l => l.Contains("was not accepted; the application quits", StringComparison.Ordinal));
        Assert.DoesNotContain(app.ErrorLines, l => l.Contains(LobbyLine, StringComparison.Ordinal));
        Assert.False(data.ConsentStored);
    }

    [Fact]
    public async Task Support_InTheSettings_SaysThatSupportIsNotAvailable_AndItsCloseButtonTakesTheNoteAway()
    {
        Assert.True(XPointer.IsAvailable, "xdotool is needed (test.sh installs it)");
        using var data = new DataFolder(consented: true);
        using DisplayServer display = await DisplayServer.AcquireAsync(ownServer: true);

        // The note, as the player sees it.
        string shown = ArtifactPath("support-unavailable.png");
        using (var app = new RunningApp(data.Environment(display), [.. Offline, "--frames", PictureFrame, "--screenshot", shown]))
        {
            await OpenSupport(app, display);
            Assert.True(await app.WaitForExit(Patience), "the app did not stop");
        }

        PngImage note = PngImage.Decode(await File.ReadAllBytesAsync(shown));
        var layout = new Layout(note.Width, note.Height);
        Assert.True(IsBlue(note, layout.SupportCloseFace), $"no Close button on the note at {layout.SupportCloseFace}: {note[(int)layout.SupportCloseFace.X, (int)layout.SupportCloseFace.Y]}");
        Assert.True(HasLightText(note, layout.SupportText), "the note says nothing");

        // Its Close button takes it away; the settings side bar stays.
        string closed = ArtifactPath("support-closed.png");
        using (var app = new RunningApp(data.Environment(display), [.. Offline, "--frames", PictureFrame, "--screenshot", closed]))
        {
            XPointer pointer = await OpenSupport(app, display);
            (string id, int width, int height) = (await pointer.WaitForWindow("Tolvane", Patience))!.Value;
            var sized = new Layout(width, height);
            for (int attempt = 0; attempt < 5; attempt++)
            {
                await pointer.Click(id, sized.SupportClose.X, sized.SupportClose.Y);
                if (await app.WaitForLogLine(l => l.Contains("support is not available was closed", StringComparison.Ordinal), TimeSpan.FromSeconds(4)) is not null)
                {
                    break;
                }
            }

            Assert.Contains(app.ErrorLines, l => l.Contains("support is not available was closed", StringComparison.Ordinal));
            Assert.True(await app.WaitForExit(Patience), "the app did not stop");
        }

        PngImage after = PngImage.Decode(await File.ReadAllBytesAsync(closed));
        Assert.False(IsBlue(after, layout.SupportCloseFace), "the note is still there after Close");
        Assert.True(IsBlue(after, layout.SidebarSupportFace), $"the settings side bar went away with the note: {after[(int)layout.SidebarSupportFace.X, (int)layout.SidebarSupportFace.Y]}");
    }

    /// <summary>Waits for the lobby, then clicks Settings and Support until the note says it is shown.</summary>
    private static async Task<XPointer> OpenSupport(RunningApp app, DisplayServer display)
    {
        Assert.NotNull(await app.WaitForLogLine(l => l.Contains(LobbyLine, StringComparison.Ordinal), Patience));
        var pointer = new XPointer(display.Display!);
        (string id, int width, int height) = (await pointer.WaitForWindow("Tolvane", Patience))
            ?? throw new Xunit.Sdk.XunitException("The game window never appeared.");
        var layout = new Layout(width, height);
        await Task.Delay(1500);
        for (int attempt = 0; attempt < 5; attempt++)
        {
            await pointer.Click(id, layout.Settings.X, layout.Settings.Y);
            await Task.Delay(1200);
            await pointer.Click(id, layout.SidebarSupport.X, layout.SidebarSupport.Y);
            if (await app.WaitForLogLine(l => l.Contains("told that support is not available", StringComparison.Ordinal), TimeSpan.FromSeconds(4)) is not null)
            {
                Assert.Contains(app.ErrorLines, l => l.Contains("The ticket list cannot be opened", StringComparison.Ordinal));
                return pointer;
            }
        }

        throw new Xunit.Sdk.XunitException("Settings and Support never showed the note: " + app.ErrorTail);
    }

    /// <summary>Waits for the agreement, then clicks the button <paramref name="button"/> finds until the app logs <paramref name="answered"/>.</summary>
    private static async Task ClickUntil(RunningApp app, DisplayServer display, Func<Layout, (float X, float Y)> button, string answered)
    {
        Assert.NotNull(await app.WaitForLogLine(l => l.Contains(ShownLine, StringComparison.Ordinal), Patience));
        var pointer = new XPointer(display.Display!);
        (string id, int width, int height) = (await pointer.WaitForWindow("Tolvane", Patience))
            ?? throw new Xunit.Sdk.XunitException("The game window never appeared.");
        (float x, float y) = button(new Layout(width, height));

        // The window loads and draws a frame or two after the log line; a click that came too early is repeated, one
        // that was taken is never repeated (the lobby's battle button lies under Accept).
        await Task.Delay(1500);
        for (int attempt = 0; attempt < 6; attempt++)
        {
            await pointer.Click(id, x, y);
            if (await app.WaitForLogLine(l => l.Contains(answered, StringComparison.Ordinal), TimeSpan.FromSeconds(4)) is not null)
            {
                return;
            }
        }

        throw new Xunit.Sdk.XunitException($"The click at ({x}, {y}) was never answered: {app.ErrorTail}");
    }

    private static string ArtifactPath(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "artifacts", "desk", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        return path;
    }

    private static bool IsGreen(PngImage image, (float X, float Y) at)
    {
        var (r, g, b, _) = image[(int)at.X, (int)at.Y];
        return g > r + 40 && g > b + 30;
    }

    private static bool IsRed(PngImage image, (float X, float Y) at)
    {
        var (r, g, b, _) = image[(int)at.X, (int)at.Y];
        return r > g + 60 && r > b + 60;
    }

    private static bool IsBlue(PngImage image, (float X, float Y) at)
    {
        var (r, g, b, _) = image[(int)at.X, (int)at.Y];
        return b > r + 60 && b > g + 30;
    }

    // A few near-white text pixels inside the box (x, y, width, height), top-left origin.
    private static bool HasLightText(PngImage image, (float X, float Y, float Width, float Height) box)
    {
        int light = 0;
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (int x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 150 && g > 150 && b > 150)
                {
                    light++;
                }
            }
        }

        return light > 30;
    }

    /// <summary>Where the windows' parts are on a window of the given size: laid out for 1280x720 and scaled with the screen.</summary>
    private readonly struct Layout
    {
        private readonly float _width;
        private readonly float _height;
        private readonly float _scale;

        public Layout(int width, int height)
        {
            _width = width;
            _height = height;
            _scale = MathF.Sqrt(width / 1280f * (height / 720f));
        }

        public (float X, float Y) Accept => (_width / 2f + (136f * _scale), _height / 2f + (218f * _scale));

        public (float X, float Y) Decline => (_width / 2f - (136f * _scale), _height / 2f + (218f * _scale));

        public (float X, float Y, float Width, float Height) Title => (_width / 2f - (200f * _scale), _height / 2f - (252f * _scale), 400f * _scale, 48f * _scale);

        public (float X, float Y, float Width, float Height) Text => (_width / 2f - (380f * _scale), _height / 2f - (188f * _scale), 760f * _scale, 200f * _scale);

        public (float X, float Y) Settings => (_width - (99f * _scale), 56f * _scale);

        public (float X, float Y) SidebarSupport => (_width - (190f * _scale), 242f * _scale);

        public (float X, float Y) SupportClose => (_width / 2f, _height / 2f + (80f * _scale));

        // Beside the label, where a button shows only its own colour.
        public (float X, float Y) AcceptFace => (Accept.X + (90f * _scale), Accept.Y);

        public (float X, float Y) DeclineFace => (Decline.X - (90f * _scale), Decline.Y);

        public (float X, float Y) SupportCloseFace => (SupportClose.X - (85f * _scale), SupportClose.Y);

        public (float X, float Y) SidebarSupportFace => (SidebarSupport.X - (130f * _scale), SidebarSupport.Y);

        public (float X, float Y, float Width, float Height) SupportText => (_width / 2f - (240f * _scale), _height / 2f - (56f * _scale), 480f * _scale, 80f * _scale);
    }

    /// <summary>A data folder of the test's own (XDG_DATA_HOME), with or without a stored consent.</summary>
    private sealed class DataFolder : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "tolvane-desk-" + Guid.NewGuid().ToString("N"));

        public DataFolder(bool consented)
        {
            Directory.CreateDirectory(Path.Combine(_root, "Tolvane"));
            if (consented)
            {
                File.WriteAllText(SdkPreferences, """{"strings":{},"ints":{"sdk.consent.gdpr":1},"floats":{}}""");
            }
        }

        public bool ConsentStored
        {
            get
            {
                if (!File.Exists(SdkPreferences))
                {
                    return false;
                }

                using JsonDocument document = JsonDocument.Parse(File.ReadAllText(SdkPreferences));
                return document.RootElement.TryGetProperty("ints", out JsonElement ints)
                    && ints.TryGetProperty("sdk.consent.gdpr", out JsonElement consent)
                    && consent.GetInt32() == 1;
            }
        }

        private string SdkPreferences => Path.Combine(_root, "Tolvane", "sdk-preferences.json");

        public Dictionary<string, string?> Environment(DisplayServer display) => new()
        {
            ["XDG_DATA_HOME"] = _root,
            ["DISPLAY"] = display.Display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };

        public void Dispose()
        {
            try
            {
                Directory.Delete(_root, recursive: true);
            }
            catch (IOException)
            {
                // A file still held by a stopping process: the temp folder is cleared later.
            }
        }
    }
}
