using System.Diagnostics;
using System.Text.Json;
using Tolvane.App.Tests.Game;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// The windows the desktop stand-ins of the outside services show in the shipped app: the data-protection agreement
/// at the first start and the note that support is not available. Each run is the built app on an X display of its
/// own, clicked from outside with xdotool and read back from the display server. Places are those of the 1280x720
/// layout, scaled to the window. They run beside no other window test: the software renderer needs the machine.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class StandInWindowsTests
{
    private const string ShownLine = "The data-protection agreement is shown";
    private const string LobbyLine = "[ApplicationController] From SelectLobbyState to LobbyState";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    // Nobody answers there: the shipped settings are kept at once, as offline.
    private static readonly string[] Offline = ["--settings-uri", "http://127.0.0.1:9/game-settings.json"];

    [Fact]
    public async Task Accept_ClickedInTheAgreement_StoresTheConsent_ShowsTheLobby_AndTheNextStartDoesNotAskAgain()
    {
        using XDesk desk = await XDesk.StartAsync();
        using var data = new DataFolder(consented: false);
        using (var app = new RunningApp(data.Environment(desk), Offline))
        {
            await desk.FindWindow("Tolvane", Patience);
            PngImage agreement = await Until(desk, app, "consent.png", Pictures.IsConsent, "the data-protection agreement");
            Assert.Contains(app.ErrorLines, l => l.Contains(ShownLine, StringComparison.Ordinal));
            Assert.True(HasLightText(agreement, 440, 100, 400, 50), "no title over the agreement");
            Assert.True(HasLightText(agreement, 260, 170, 760, 280), "no agreement text in the window");
            Assert.False(data.ConsentStored);

            await ClickUntilLogged(desk, app, (776, 578), "The player accepted the data-protection agreement");
            await Until(desk, app, "consent-accepted.png", Pictures.IsLobby, "the lobby after accepting");
            Assert.Contains(app.ErrorLines, l => l.Contains(LobbyLine, StringComparison.Ordinal));
            Assert.True(data.ConsentStored);
        }

        AppProcess.Result again = await AppProcess.RunAsync([.. Offline, "--frames", "90"], data.Environment(desk));
        Assert.True(again.ExitCode == Program.ExitOk, $"exit {again.ExitCode}: {again.Errors}");
        Assert.DoesNotContain(ShownLine, again.Errors, StringComparison.Ordinal);
        Assert.Contains(LobbyLine, again.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Decline_ClickedInTheAgreement_QuitsTheApp_AndKeepsNoConsent()
    {
        using XDesk desk = await XDesk.StartAsync();
        using var data = new DataFolder(consented: false);
        using var app = new RunningApp(data.Environment(desk), Offline);
        await desk.FindWindow("Tolvane", Patience);
        await Until(desk, app, "consent-before-decline.png", Pictures.IsConsent, "the data-protection agreement");

        await ClickUntilLogged(desk, app, (504, 578), "The player declined the data-protection agreement");

        Assert.True(await app.WaitForExit(Patience), "declining did not end the app");
        Assert.Contains(app.ErrorLines, l => l.Contains("was not accepted; the application quits", StringComparison.Ordinal));
        Assert.DoesNotContain(app.ErrorLines, l => l.Contains(LobbyLine, StringComparison.Ordinal));
        Assert.False(data.ConsentStored);
    }

    [Fact]
    public async Task Support_InTheSettings_SaysThatSupportIsNotAvailable_AndItsCloseButtonTakesTheNoteAway()
    {
        using XDesk desk = await XDesk.StartAsync();
        using var data = new DataFolder(consented: true);
        using var app = new RunningApp(data.Environment(desk), Offline);
        await desk.FindWindow("Tolvane", Patience);
        await Until(desk, app, "support-lobby.png", Pictures.IsLobby, "the lobby");

        desk.Click(X(desk, 1181), Y(desk, 56));
        await Until(desk, app, "support-settings.png", Pictures.IsSettings, "the settings side bar");
        await ClickUntilLogged(desk, app, (1090, 242), "told that support is not available");
        PngImage note = await Until(desk, app, "support-unavailable.png", Pictures.IsSupportNote, "the note that support is not available");
        Assert.True(HasLightText(note, 400, 300, 480, 80), "the note says nothing");
        Assert.Contains(app.ErrorLines, l => l.Contains("The ticket list cannot be opened", StringComparison.Ordinal));

        await ClickUntilLogged(desk, app, (640, 440), "support is not available was closed");
        await Until(desk, app, "support-closed.png", p => Pictures.IsSettings(p) && !Pictures.IsSupportNote(p), "the side bar without the note");
    }

    private static int X(XDesk desk, int x) => x * desk.Window.Width / 1280;

    private static int Y(XDesk desk, int y) => y * desk.Window.Height / 720;

    /// <summary>Captures the window until <paramref name="proof"/> holds and saves that picture; fails with the last one saved.</summary>
    private static async Task<PngImage> Until(XDesk desk, RunningApp app, string name, Func<PngImage, bool> proof, string what)
    {
        var watch = Stopwatch.StartNew();
        string shot = Path.Combine("desk", name);
        while (true)
        {
            Assert.False(app.HasExited, $"the app exited while waiting for {what}:\n{app.ErrorTail}");

            // The window may still be moved into place after it first appears: read where it is before each picture.
            await desk.FindWindow("Tolvane", Patience);
            if (proof(desk.Capture()))
            {
                return desk.Shot(shot);
            }

            if (watch.Elapsed > Patience)
            {
                desk.Shot(shot);
                Assert.Fail($"no {what} within {Patience.TotalSeconds} s (see {XDesk.ArtifactPath(shot)}). App log:\n{app.ErrorTail}");
            }

            await Task.Delay(150);
        }
    }

    // A click that came while the window was still being drawn is repeated; one that was taken never is (the lobby's
    // battle button lies under Accept).
    private static async Task ClickUntilLogged(XDesk desk, RunningApp app, (int X, int Y) at, string logged)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            desk.Click(X(desk, at.X), Y(desk, at.Y));
            if (await app.WaitForLogLine(l => l.Contains(logged, StringComparison.Ordinal), TimeSpan.FromSeconds(4)) is not null)
            {
                return;
            }
        }

        Assert.Fail($"the click at {at} never led to \"{logged}\": {app.ErrorTail}");
    }

    // A few near-white text pixels inside the box (1280x720 layout, top-left origin).
    private static bool HasLightText(PngImage image, int x, int y, int width, int height)
    {
        int light = 0;
        for (int row = y * image.Height / 720; row < (y + height) * image.Height / 720; row++)
        {
            for (int column = x * image.Width / 1280; column < (x + width) * image.Width / 1280; column++)
            {
                var (r, g, b, _) = image[column, row];
                if (r > 150 && g > 150 && b > 150)
                {
                    light++;
                }
            }
        }

        return light > 30;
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

        public Dictionary<string, string?> Environment(XDesk desk) => new()
        {
            ["XDG_DATA_HOME"] = _root,
            ["DISPLAY"] = desk.Display,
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
