using System.Diagnostics;
using Tolvane.App.Tests.Game;
using Tolvane.App.Tests.States;
using Xunit.Abstractions;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// The shipped app as a process in a window of a private display, played only through X events sent from outside
/// (xdotool: quick clicks and key taps as a desktop delivers them) and checked only through the window's picture as
/// the display server shows it. Places are those of the 1280x720 layout, scaled to the window.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ShippedGameInputTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(20);

    // The share of a squad button's face a cooldown changes at least (its icon greys, its cost gives way to the seconds left).
    private const double MissionButtonChange = 0.04;

    [Fact]
    public async Task ShippedApp_PlayedWithTheMouseAndKeys_GoesFromLobbyThroughMatchesBackToTheLobby()
    {
        using XDesk desk = await XDesk.StartAsync();
        // The circle closes 30 s into a match: time to play the first one and leave it, and the second ends by itself.
        using var settings = new SettingsServer(200, GameWindowFixture.ShortMatchSettings(circleSeconds: 30));
        string home = Path.Combine(Path.GetTempPath(), "tolvane-shipped-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = desk.Display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = home,
        };
        using var app = new RunningApp(environment, "--settings-uri", settings.Uri);
        try
        {
            await desk.FindWindow("Tolvane", Startup);
            var shots = new Shots(desk, app);

            // A first start asks for the data-protection agreement; the player accepts it.
            await shots.Until("00-consent.png", Pictures.IsConsent, Startup, "the data-protection agreement");
            desk.Click(X(desk, 776), Y(desk, 578));
            PngImage lobby = await shots.Until("01-lobby.png", Pictures.IsLobby, Startup, "the lobby");
            int experienceBefore = Pictures.ExperienceFill(lobby);

            // BATTLE: the search, then the match.
            desk.Click(X(desk, 640), Y(desk, 643));
            await shots.Until("02-search.png", p => !Pictures.IsLobby(p) && !Pictures.IsMatch(p), Step, "the search window");
            PngImage match = await shots.Until("03-match.png", Pictures.IsMatch, Startup, "the match");

            // Z sends the first squad: the mana falls and the squad button turns to its cooldown, at the first tap.
            await Task.Delay(1500);
            match = shots.Take("04-before-z.png");
            int manaBefore = Pictures.ManaFill(match);
            desk.Tap("z");
            PngImage? sent = await shots.TryUntil(
                "05-after-z.png", p => Pictures.ManaFill(p) < manaBefore - 15 && Pictures.SquadButtonChange(match, p) > MissionButtonChange, Step);
            PngImage last = sent ?? desk.Capture();
            Assert.True(
                sent is not null,
                $"one tap of Z sent no squad: mana bar {manaBefore} -> {Pictures.ManaFill(last)} px, {Pictures.SquadButtonChange(match, last):P0} of the first squad button changed; see 04-before-z.png, 05-after-z.png");
            output.WriteLine($"mana bar {manaBefore} -> {Pictures.ManaFill(sent)} px, {Pictures.SquadButtonChange(match, sent):P0} of the first squad button changed");

            // D held: the camera follows the hero, so the map slides sideways under it; standing still, the view barely changes.
            // A squad just sent, a fight nearby or a wall the hero stands against can hide one walk, so up to three
            // holds are tried, the last two alternating with A; a hero that never walks fails all of them.
            string[] keys = ["d", "a", "d"];
            bool followed = false;
            string seen = string.Empty;
            for (int hold = 0; hold < keys.Length && !followed; hold++)
            {
                PngImage still = shots.Take("06-before-d.png");
                await Task.Delay(700);
                double idle = Pictures.ViewChange(still, desk.Capture());
                desk.KeyDown(keys[hold]);
                await Task.Delay(hold == 0 ? 700 : 1200);
                PngImage walked = shots.Take("07-d-held.png");
                desk.KeyUp(keys[hold]);
                int slide = Pictures.HorizontalSlide(still, walked);
                double change = Pictures.ViewChange(still, walked);
                seen = $"slide {slide} px, change {change:P0}, still {idle:P0}";
                output.WriteLine($"while {keys[hold].ToUpperInvariant()} was held the map slid {slide} px and {change:P0} of the view changed ({idle:P0} standing still)");
                followed = Math.Abs(slide) >= 8 || change > Math.Max(0.03, 3 * idle);
            }

            Assert.True(followed, $"the view did not follow a walk while D or A was held ({seen}): see 06-before-d.png, 07-d-held.png");

            // Menu opens the leave menu; Leave returns to the lobby.
            desk.Click(X(desk, 1204), Y(desk, 40));
            await shots.Until("08-leave-menu.png", Pictures.IsLeaveMenu, Step, "the leave menu");
            desk.Click(X(desk, 543), Y(desk, 425));
            await shots.Until("09-lobby-after-leaving.png", Pictures.IsLobby, Startup, "the lobby after leaving");

            // Rename, Tips and Settings open and close.
            await OpenAndClose(desk, shots, "10-rename", (420, 63), Pictures.IsRename, (884, 236));
            await OpenAndClose(desk, shots, "12-tips", (1029, 55), Pictures.IsTips, (640, 530));
            await OpenAndClose(desk, shots, "14-settings", (1181, 55), Pictures.IsSettings, (1244, 36));

            // A second match ends by the circle: the result window, Continue, the lobby with experience gained.
            desk.Click(X(desk, 640), Y(desk, 643));
            await shots.Until("16-second-match.png", Pictures.IsMatch, Startup, "the second match");
            await shots.Until("17-results.png", Pictures.IsResults, TimeSpan.FromSeconds(120), "the result window");
            desk.Click(X(desk, 640), Y(desk, 470));
            PngImage again = await shots.Until("18-lobby-again.png", Pictures.IsLobby, Startup, "the lobby after the results");
            int experienceAfter = Pictures.ExperienceFill(again);
            output.WriteLine($"experience bar {experienceBefore} -> {experienceAfter} px");
            Assert.True(experienceAfter > experienceBefore, $"the experience bar did not grow: {experienceBefore} -> {experienceAfter} px");
        }
        finally
        {
            output.WriteLine(string.Join('\n', app.ErrorLines.Where(l => l.Contains("[ApplicationController]", StringComparison.Ordinal))));
            TryDelete(home);
        }
    }

    private static async Task OpenAndClose(XDesk desk, Shots shots, string name, (int X, int Y) open, Func<PngImage, bool> shown, (int X, int Y) close)
    {
        desk.Click(X(desk, open.X), Y(desk, open.Y));
        await shots.Until(name + ".png", shown, Step, name);
        desk.Click(X(desk, close.X), Y(desk, close.Y));
        await shots.Until(name + "-closed.png", p => Pictures.IsLobby(p) && !shown(p), Step, name + " closed");
    }

    private static int X(XDesk desk, int x) => x * desk.Window.Width / 1280;

    private static int Y(XDesk desk, int y) => y * desk.Window.Height / 720;

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Screenshots of the window, each saved under its step's name.</summary>
    private sealed class Shots(XDesk desk, RunningApp app)
    {
        public PngImage Take(string name) => desk.Shot(name);

        /// <summary>Captures until <paramref name="proof"/> holds (saved as <paramref name="name"/>) or the time is up (null, the last picture saved).</summary>
        public async Task<PngImage?> TryUntil(string name, Func<PngImage, bool> proof, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < timeout)
            {
                Assert.False(app.HasExited, $"the app exited:\n{app.ErrorTail}");
                if (proof(desk.Capture()))
                {
                    return desk.Shot(name);
                }

                await Task.Delay(150);
            }

            desk.Shot(name);
            return null;
        }

        /// <summary>Captures until <paramref name="proof"/> holds (saved as <paramref name="name"/>); fails naming the step, with the last picture saved.</summary>
        public async Task<PngImage> Until(string name, Func<PngImage, bool> proof, TimeSpan timeout, string what)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                Assert.False(app.HasExited, $"the app exited while waiting for {what}:\n{app.ErrorTail}");
                PngImage picture = desk.Capture();
                if (proof(picture))
                {
                    return desk.Shot(name);
                }

                if (watch.Elapsed > timeout)
                {
                    desk.Shot(name);
                    Assert.Fail($"no {what} within {timeout.TotalSeconds} s (see {XDesk.ArtifactPath(name)}). App log:\n{app.ErrorTail}");
                }

                await Task.Delay(150);
            }
        }
    }
}
