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

            Assert.Equal((width, height), (RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight()));
            string path = UIWindowFixture.ArtifactPath($"battle-hud-{width}x{height}.png");
            Assert.True(_window.Driver.SaveScreenshot(path));

            // The fixed parts of the screen keep apart from each other at every size.
            UIRect[] parts = hud.FixedParts();
            for (int i = 0; i < parts.Length; i++)
            {
                Assert.InRange(parts[i].X, 0f, width);
                Assert.InRange(parts[i].XMax, 0f, width);
                Assert.InRange(parts[i].Y, 0f, height);
                Assert.InRange(parts[i].YMax, 0f, height);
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
                            Raylib_cs.Color c = RaylibApi.GetImageColor(shot, x, height - 1 - y);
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

                    Assert.True(bright > 30 && dark > bright, $"'{label.Text}' at {r} shows {bright} pixels of its colour of {bright + dark}");
                }
            }
            finally
            {
                RaylibApi.UnloadImage(shot);
            }
        }
        finally
        {
            hud.Dispose();
            _window.Driver.RunFrame();
        }
    }

    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
