/*
 * Draws a filled battle HUD in a real window, saves a screenshot and reads its pixels back to
 * check what a player would see. One test checks the layout and labels at two window sizes, the
 * other compares squad icons and capture rings. Both follow one path: size the window, build and
 * fill a FakeHud on the fixture's runtime, settle the animations, save and reload the picture,
 * then measure it. The window and runtime outlive each test, so each sets its own size and removes
 * its objects at the end, even after a failed assertion.
 */
using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Client.UI.Fakes;
using Tolvane.Engine;
using Tolvane.Engine.Raylib.Tests.UI;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Client.Tests.UI;

/// <summary>The window of the interface pixel tests, here run alone after the headless tests (they share the default font).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HudWindowCollection : ICollectionFixture<UIWindowFixture>
{
    /// <summary>
    /// xUnit pairs the definition with the test class by this string, so both attributes must use
    /// the same constant.
    /// </summary>
    public const string Name = "Battle HUD window";
}

[Collection(HudWindowCollection.Name)]
public sealed class BattleHudScreenshotTests
{
    private readonly UIWindowFixture _window;

    public BattleHudScreenshotTests(UIWindowFixture window) => _window = window;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void BattleHud_WithAFakeMatch_IsReadableAndNothingOverlaps(int width, int height)
    {
        // The window keeps the size the previous case left, so it is set before the HUD is built.
        RaylibApi.SetWindowSize(width, height);
        var hud = new FakeHud(_window.Runtime, _window.Ui.Sprites, ground: true);
        try
        {
            hud.Fill();

            // The pictures show the settled screen, not the first steps of the fill animations.
            _window.Runtime.Tweens.Update(5f, 5f);
            for (int i = 0; i < 3; i++)
            {
                _window.Driver.RunFrame();
                hud.Stack.Update(0f);
            }

            // The bounds checks and the row flip below use the requested size, so they mean
            // something only if the window really took it.
            Assert.Equal((width, height), (RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight()));
            string path = UIWindowFixture.ArtifactPath($"battle-hud-{width}x{height}.png");
            Assert.True(_window.Driver.SaveScreenshot(path));

            // The fixed parts of the screen keep apart from each other at every size.
            UIRect[] parts = hud.FixedParts();
            for (int i = 0; i < parts.Length; i++)
            {
                // InRange includes both ends, so a part may touch the window's edge but not cross
                // it.
                Assert.InRange(parts[i].X, 0f, width);
                Assert.InRange(parts[i].XMax, 0f, width);
                Assert.InRange(parts[i].Y, 0f, height);
                Assert.InRange(parts[i].YMax, 0f, height);
                // Starting at i + 1 tests each pair once and never a part against itself: five
                // parts give ten pairs.
                for (int j = i + 1; j < parts.Length; j++)
                {
                    Assert.False(Overlap(parts[i], parts[j]), $"parts {i} and {j} overlap: {parts[i]} and {parts[j]}");
                }
            }

            // The labels are drawn: strokes of each label's own colour cover part of its box, not all of it.
            Raylib_cs.Image shot = RaylibApi.LoadImage(path);
            try
            {
                foreach (UILabel label in new[] { hud.AliveCount, hud.HeroHp, hud.ManaCost })
                {
                    UIRect r = label.Rectangle.ScreenRect;
                    uint rgba = label.Color.ToRgba32();
                    int bright = 0, dark = 0;
                    for (int y = (int)r.Y; y < (int)r.YMax; y++)
                    {
                        for (int x = (int)r.X; x < (int)r.XMax; x++)
                        {
                            // Rectangles measure y upwards from the bottom and image rows run down
                            // from the top, so at height 720 y = 0 reads row 719.
                            Raylib_cs.Color c = RaylibApi.GetImageColor(shot, x, height - 1 - y);
                            // The packed colour holds red in its lowest byte, then green, then
                            // blue. The int casts keep the differences signed; unsigned ones would
                            // wrap below zero. A channel of 255 accepts 216 to 255, which lets
                            // slightly blended strokes count.
                            if (Math.Abs(c.R - (int)(rgba & 0xFF)) < 40 && Math.Abs(c.G - (int)((rgba >> 8) & 0xFF)) < 40 && Math.Abs(c.B - (int)((rgba >> 16) & 0xFF)) < 40)
                            {
                                bright++;
                            }
                            else
                            {
                                dark++;
                            }
                        }
                    }

                    // A missing text leaves too few matching pixels, and a box flooded with the
                    // label's colour leaves too few others. Here "dark" means any pixel that does
                    // not match, whatever its brightness.
                    Assert.True(bright > 30 && dark > bright, $"'{label.Text}' at {r} shows {bright} pixels of its colour of {bright + dark}");
                }
            }
            finally
            {
                // The loaded pixels are native memory that the garbage collector does not free.
                RaylibApi.UnloadImage(shot);
            }
        }
        finally
        {
            hud.Dispose();
            _window.Driver.RunFrame();
        }
    }

    [Fact]
    public void SquadIcons_TellTheFourTypesApart_OnTheButtonsAndAroundTheFillingCaptureRings()
    {
        RaylibApi.SetWindowSize(1280, 720);
        var hud = new FakeHud(_window.Runtime, _window.Ui.Sprites, ground: true);
        var db = new GameDbProvider(GameDbLoader.Load(new Resources(Resources.DefaultRoot)));
        // Declared outside the try so that the cleanup reaches the rings already made when a later
        // step throws.
        var rings = new List<SpawnPointTimeoutWidget>();
        try
        {
            hud.Fill();
            uint[] types = [1, 2, 3, 4];
            UISprite[] icons = types.Select(id => _window.Ui.Sprites.Get(db.SquadVisualSettingProvider.GetSettings(id)!.Icon)!).ToArray();
            // Two types sharing one sprite fail here by name, before any pixels are compared.
            Assert.Equal(4, icons.Select(i => i.Name).Distinct().Count());
            var controls = ((PlayerControllerWindow)hud.Controller).Widget!.SquadButtons!;
            // Fill leaves one button cooling down and one with a false second argument; this puts
            // all of them in the same active state. There must be no more buttons than the four
            // icons, which are indexed alongside.
            for (int i = 0; i < hud.Controller.SquadButtons.Count; i++)
            {
                hud.Controller.SquadButtons[i].SetState(SquadButtonState.Active, true);
                controls.SquadButtons[i]!.Icon!.Sprite = icons[i];
            }

            // One capture ring per type along the middle of the screen, a quarter further round each.
            Template template = MatchViewTemplates.SpawnPointTimeout(_window.Ui.Sprites);
            for (int i = 0; i < types.Length; i++)
            {
                SpawnPointTimeoutWidget ring = SceneObject.Instantiate(template, hud.Bars.GetSpawnPointContainer()!).GetComponent<SpawnPointTimeoutWidget>()!;
                ring.RectTransform!.AnchorMin = ring.RectTransform.AnchorMax = new Vector2(0.5f);
                // Offsets from the centre anchor give x = -180, -60, 60 and 180, so the row is
                // symmetrical and the rings are 120 apart.
                ring.RectTransform.AnchoredPosition = new Vector2(-180f + (120f * i), -120f);
                ring.SetAsPickUpTimer();
                ring.Icon!.Sprite = icons[i];
                ring.ImageFiller!.Fill(0.25f * (i + 1));
                rings.Add(ring);
            }

            _window.Runtime.Tweens.Update(5f, 5f);
            for (int i = 0; i < 3; i++)
            {
                _window.Driver.RunFrame();
                hud.Stack.Update(0f);
            }

            string path = UIWindowFixture.ArtifactPath("squad-icons.png");
            Assert.True(_window.Driver.SaveScreenshot(path));
            Raylib_cs.Image shot = RaylibApi.LoadImage(path);
            try
            {
                // Each icon's bright shape, read back from the ring it sits in, differs from every other type's.
                bool[][] masks = rings.Select(r => Mask(shot, r.Icon!.Rectangle.ScreenRect, 720)).ToArray();
                for (int a = 0; a < masks.Length; a++)
                {
                    // Of the 256 samples, 31 to 204 must be bright, which rules out both a missing
                    // icon and a solid block.
                    Assert.InRange(masks[a].Count(b => b) / (float)masks[a].Length, 0.12f, 0.8f);
                    for (int b = a + 1; b < masks.Length; b++)
                    {
                        // The difference is measured against the cells bright in either icon, so
                        // shared background cannot make two icons seem alike. Two shapes of 100
                        // cells sharing 80 differ in 40 of 120, and 40 is not above 42, so they
                        // fail.
                        int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                        int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                        Assert.True(differ > either * 0.35f, $"the icons of types {types[a]} and {types[b]} look alike: {differ} of {either} pixels differ");
                    }
                }

                // The rings fill further round, one quarter at a time: count the bright green of each.
                int[] green = rings.Select(r => CountGreen(shot, r.RectTransform!.ScreenRect, 720)).ToArray();
                for (int i = 1; i < green.Length; i++)
                {
                    // If green grew exactly with the fill, the steps would be 2, 1.5 and 1.33
                    // times, so a factor of 1.3 only just admits the last one.
                    Assert.True(green[i] > green[i - 1] * 1.3f, "capture ring greens: " + string.Join(", ", green));
                }
            }
            finally
            {
                RaylibApi.UnloadImage(shot);
            }
        }
        finally
        {
            // The rings hang in a container of the bars window, so they go before the HUD that
            // holds it.
            foreach (SpawnPointTimeoutWidget ring in rings)
            {
                SceneObject.Destroy(ring.SceneObject);
            }

            hud.Dispose();
            _window.Driver.RunFrame();
        }
    }

    // Samples a 16 x 16 grid over the rectangle: bright pixels are the icon's white shape.
    private static bool[] Mask(Raylib_cs.Image shot, UIRect r, int height)
    {
        var mask = new bool[16 * 16];
        for (int j = 0; j < 16; j++)
        {
            for (int i = 0; i < 16; i++)
            {
                // Samples the middle of each cell: a rectangle 48 wide is read at offsets 1.5, 4.5
                // and so on. Cells are stored row by row, so equal indexes in two masks mean the
                // same place in both icons.
                Raylib_cs.Color c = RaylibApi.GetImageColor(shot, (int)(r.X + ((i + 0.5f) * r.Width / 16f)), height - 1 - (int)(r.Y + ((j + 0.5f) * r.Height / 16f)));
                mask[(j * 16) + i] = c.R > 170 && c.G > 170 && c.B > 170;
            }
        }

        return mask;
    }

    /// <summary>
    /// Tests every pixel of the rectangle, with the same row flip as the label check. The red and
    /// blue limits keep the white icon out, and the green limit keeps out the ground, whose green
    /// is only 84.
    /// </summary>
    private static int CountGreen(Raylib_cs.Image shot, UIRect r, int height)
    {
        int green = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                Raylib_cs.Color c = RaylibApi.GetImageColor(shot, x, height - 1 - y);
                green += c.G > 200 && c.R < 150 && c.B < 190 ? 1 : 0;
            }
        }

        return green;
    }

    /// <summary>
    /// Strict comparisons let parts share an edge: one ending at x = 100 does not overlap one
    /// starting there.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
