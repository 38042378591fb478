/*
 * Draws the lobby, its popups, the search screen and the start menu in a real window and judges
 * the saved pictures by colour. Each test passes its body to Run, which first brings the shared
 * window to 1280x720; the body builds a bed on the window's runtime, takes a shot and samples it
 * at rectangles read from the interface. Colours are tested as ranges and text as a share of
 * matching pixels, so the checks do not depend on exact glyph shapes. AssertOpaque goes further
 * and compares a popup's picture with the plain lobby's.
 */
using Raylib_cs;
using Tolvane.Client.UI;
using Tolvane.Engine.Raylib.Tests.UI;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;
using Shot = Tolvane.Client.Tests.UI.Lobby.LobbyShot;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>
/// The lobby, each popup, the search screen and the start menu drawn at 1280x720 in the interface tests' shared
/// window, saved under "artifacts/lobby/" and read back pixel by pixel.
/// </summary>
[Collection(HudWindowCollection.Name)]
public sealed class LobbyScreenshotTests
{
    private readonly UIWindowFixture _window;

    public LobbyScreenshotTests(UIWindowFixture window) => _window = window;

    [Fact]
    public void TheLobby_AndEachPopupOverIt()
    {
        Run(() =>
        {
            // 150 experience fills a quarter of the progress bar, which the samples at 10% and 80%
            // of its width rely on. The Cyrillic name sends non-Latin text through the drawn
            // label.
            using var bed = new LobbyBed(experience: 150, name: "Игрок", runtime: _window.Runtime, surveyHash: "ABC123");
            bed.Press(bed.Lobby, "Player/Level");
            Shot lobby = Shot.Take(_window.Driver, "lobby.png");
            UIRect battle = Rect(bed.Lobby, "Battle");
            Assert.True(IsOrange(lobby.At(battle.X + 12f, battle.Center.Y)), "the battle button reads " + lobby.At(battle.X + 12f, battle.Center.Y));
            // The lower bound shows that text was drawn at all, the upper one that the area is not
            // simply a light block.
            Assert.InRange(lobby.Fraction(Rect(bed.Lobby, "Player/Name"), IsLight), 0.03f, 0.6f);
            Assert.InRange(lobby.Fraction(Rect(bed.Lobby, "ToolTip/Exp"), IsLight), 0.03f, 0.6f);
            UIRect fill = Rect(bed.Lobby, "Player/Progress");
            Assert.True(IsGold(lobby.At(fill.X + (fill.Width * 0.1f), fill.Center.Y)), "the filled quarter of the bar reads " + lobby.At(fill.X + (fill.Width * 0.1f), fill.Center.Y));
            Assert.False(IsGold(lobby.At(fill.X + (fill.Width * 0.8f), fill.Center.Y)), "the empty part of the bar reads gold");
            // A point 60 pixels left of the battle button, taken before any popup opens, is the
            // brightness each popup's dimming is measured against.
            Color backdrop = lobby.At(battle.X - 60f, battle.Center.Y);

            (string Button, IExtendedWindow Window, string Panel, string File)[] popups =
            [
                ("Player/Rename", bed.Rename, "Panel", "lobby-rename.png"),
                ("Settings", bed.Settings, "Bar", "lobby-settings.png"),
                ("Tips", bed.Advices, "Panel", "lobby-tips.png"),
                ("Carousel/Hero0/Info", bed.HeroInfo, "Panel", "lobby-hero-info.png"),
            ];
            foreach ((string button, IExtendedWindow window, string panel, string file) in popups)
            {
                bed.Press(bed.Lobby, button);
                Assert.True(StateBed.Shown(window), file);
                Shot shot = Shot.Take(_window.Driver, file);
                Color shaded = shot.At(battle.X - 60f, battle.Center.Y);
                Assert.True(shaded.R + shaded.G + shaded.B < backdrop.R + backdrop.G + backdrop.B, file + ": the lobby behind is not dimmed");
                Assert.InRange(shot.Fraction(Rect(window, panel), IsLight), 0.005f, 0.5f);
                // The first lobby shot serves as the map of what lies beneath, since in the
                // popup's own shot the panel hides it.
                AssertOpaque(lobby, shot, Rect(window, panel), file);
                // The popup is hidden and a frame drawn so that the next button is pressed on an
                // uncovered lobby.
                window.Hide();
                bed.Frame();
            }
        });
    }

    [Fact]
    public void TheSearchScreen_ShowsItsClock()
    {
        Run(() =>
        {
            using var bed = new LobbyBed(searchSeconds: 100f, runtime: _window.Runtime);
            bed.Press(bed.Lobby, "Battle");
            // 75 frames of one second give 01 : 15, which exercises the minutes too, and stay
            // below the 100 s search time so the screen is still open.
            for (int i = 0; i < 75; i++)
            {
                bed.Frame(1f);
            }

            Assert.Equal("01 : 15", StateBed.Find<UILabel>(bed.Search, "Panel/Timer").Text);
            Shot shot = Shot.Take(_window.Driver, "search.png");
            Assert.InRange(shot.Fraction(Rect(bed.Search, "Panel/Timer"), IsGold), 0.05f, 0.6f);
            UIRect cancel = Rect(bed.Search, "Panel/Cancel");
            Color red = shot.At(cancel.X + 10f, cancel.Center.Y);
            Assert.True(red.R > 150 && red.G < 90 && red.B < 90, "the cancel button reads " + red);
        });
    }

    [Fact]
    public void TheStartMenu_ShowsTheCreateTabActive()
    {
        Run(() =>
        {
            using var bed = new StartMenuBed(["Local@127.0.0.1", "Test@10.0.0.5"], runtime: _window.Runtime);
            Shot shot = Shot.Take(_window.Driver, "start-menu.png");
            Color create = Centre(shot, bed.Menu, "Panel/CreateTab", 0.1f);
            Color connect = Centre(shot, bed.Menu, "Panel/ConnectTab", 0.1f);
            // The active tab is recognised by blue well above red, the inactive one by the two
            // being close, as in a grey. Sampling at a tenth of the width keeps to the tab's left
            // side.
            Assert.True(create.B > create.R + 80, "the active tab reads " + create);
            Assert.True(Math.Abs(connect.B - connect.R) < 50, "the inactive tab reads " + connect);
            // Here the text is dark, so dark pixels are counted instead of light ones.
            Assert.InRange(shot.Fraction(Rect(bed.Menu, "Panel/NameRow/Field"), c => c.R < 80 && c.G < 80 && c.B < 80), 0.02f, 0.5f);

            bed.Press(bed.Menu, "Panel/ConnectTab");
            Shot connectShot = Shot.Take(_window.Driver, "start-menu-connect.png");
            Assert.True(Centre(connectShot, bed.Menu, "Panel/ConnectTab", 0.1f).B > 150);
        });
    }

    /// <summary>Runs <paramref name="draw"/> with the window at 1280x720 and its screen following it.</summary>
    private void Run(Action draw)
    {
        // The window is shared, so its size is set anew for each test; the frame has to run before
        // UIScreen reports the new size, and the beds' layout depends on it.
        RaylibApi.SetWindowSize(1280, 720);
        _window.Driver.RunFrame();
        Assert.Equal((1280, 720), (UIScreen.Main.Width, UIScreen.Main.Height));
        draw();
    }

    private static UIRect Rect(IExtendedWindow window, string path) => StateBed.Find<UIRectangle>(window, path).ScreenRect;

    private static Color Centre(Shot shot, IExtendedWindow window, string path, float across)
    {
        UIRect rect = Rect(window, path);
        return shot.At(rect.X + (rect.Width * across), rect.Center.Y);
    }

    /// <summary>
    /// Wherever the popup's plain background lies over something of the lobby that is not its dark backdrop (a
    /// button, a card, a label), the background is the panel's own colour to the byte: nothing shows through.
    /// </summary>
    private static void AssertOpaque(Shot lobby, Shot popup, UIRect panel, string file)
    {
        // Red is in the lowest byte: 0xFF332211 would unpack to R 0x11, G 0x22, B 0x33. Alpha is
        // set to 255 because the drawn result is expected to be opaque.
        uint rgba = LobbyBuild.Panel.ToRgba32();
        var expected = new Color((byte)(rgba & 0xFF), (byte)((rgba >> 8) & 0xFF), (byte)((rgba >> 16) & 0xFF), (byte)255);
        int over = 0, exact = 0;
        // Samples every second pixel in both directions and stays 20 pixels inside the panel, away
        // from its edges.
        for (float y = panel.Y + 20f; y < panel.YMax - 20f; y += 2f)
        {
            for (float x = panel.X + 20f; x < panel.XMax - 20f; x += 2f)
            {
                Color under = lobby.At(x, y), c = popup.At(x, y);
                bool lobbyContent = under.R + under.G + under.B > 200;
                // Two tolerances work together: a total difference below 40 counts as plain
                // background and leaves out text and buttons, while at most 3 counts as exact. A
                // pixel tinted by 10 is therefore counted in over but not in exact, which is how a
                // slight show-through is noticed.
                bool background = Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) < 40;
                if (lobbyContent && background)
                {
                    over++;
                    exact += Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) <= 3 ? 1 : 0;
                }
            }
        }

        // Without enough samples the ratio below would prove nothing; with over at 0 it would even
        // pass. At 200 samples, at least 198 must be exact.
        Assert.True(over > 100, $"{file}: the panel lies over only {over} sampled pixels of lobby content");
        Assert.True(exact >= over * 0.99, $"{file}: the lobby shows through the panel at {over - exact} of {over} sampled pixels");
    }

    private static bool IsLight(Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    /// <summary>
    /// Gold and orange differ mainly in green: (255, 200, 60) is gold, but its green is too high
    /// for IsOrange, which stops below 170.
    /// </summary>
    private static bool IsGold(Color c) => c.R > 200 && c.G > 150 && c.B < 110;

    private static bool IsOrange(Color c) => c.R > 190 && c.G is > 90 and < 170 && c.B < 90;
}
