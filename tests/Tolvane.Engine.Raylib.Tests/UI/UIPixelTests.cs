/*
 * Draws a fixture canvas in the shared window, saves frames as PNG files and judges them by
 * reading pixels back. The usual path is to change something, run a frame through the driver, take
 * a screenshot and test colours at points taken from the viewport's or label's rectangle. Other
 * tests read the driver's or the draw layer's own state, such as buffer refills and allocations.
 * Window, scene and runtime are shared between the tests, so each one undoes its changes in a
 * finally block; a canvas left behind would show up in later pictures.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Tests.UI;

/// <summary>
/// xUnit hands one window fixture to the whole collection and runs its tests one after another, so
/// a test may change shared state as long as it restores it.
/// </summary>
[Collection(UIWindowCollection.Name)]
public sealed class UIPixelTests
{
    private readonly UIWindowFixture _window;

    public UIPixelTests(UIWindowFixture window) => _window = window;

    [Fact]
    public void FixtureCanvas_DrawsGlyphsWidgetsAndClipsTheMask()
    {
        var fixture = new UIFixtureCanvas(_window.Scene, _window.Ui.Sprites);
        try
        {
            _window.Ui.Events.SetSelected(fixture.Field.SceneObject);
            _window.Driver.RunFrame();
            string path = UIWindowFixture.ArtifactPath("ui-fixture.png");
            Assert.True(_window.Driver.SaveScreenshot(path));

            using var shot = new Screenshot(path);
            float scale = fixture.Canvas.ScaleFactor;

            // The Cyrillic letters are the font's own glyphs, and they cover part of their boxes, not all of it.
            UIFont face = _window.Ui.Fonts.GetFont(false, (int)MathF.Round(fixture.HpLabel.FontSize * scale));
            // The face was fetched at the label's size in screen pixels, font size times canvas
            // scale, rounded to a whole number.
            Assert.True(face.HasGlyph('Х') && face.HasGlyph('Р'));
            UIRect text = GlyphBounds(fixture.HpLabel, scale);
            float inked = shot.Fraction(text, c => c.R > 180 && c.G > 180 && c.B > 180);
            // Text that was not drawn would give a share near 0, and solid boxes in place of
            // letters a share near 1; both fall outside this range.
            Assert.InRange(inked, 0.12f, 0.6f);
            Assert.True(shot.Transitions(text, 0.5f) >= 14, "the row through the text's middle should cross at least 7 strokes");

            // The red content fills its viewport and is cut exactly at the viewport's edges.
            UIRect view = fixture.Viewport.ScreenRect;
            // ScreenRect is already in pixels and Y grows upward, so YMax is the top edge. The
            // four probes lie inside the upper left and lower right corners, then just past the
            // right edge and just below the bottom edge.
            Assert.True(IsRed(shot.At(view.X + 10f, view.YMax - 10f)));
            Assert.True(IsRed(shot.At(view.XMax - 3f, view.Y + 3f)));
            Assert.False(IsRed(shot.At(view.XMax + 4f, view.YMax - 10f)));
            Assert.False(IsRed(shot.At(view.X + 10f, view.Y - 4f)));
        }
        finally
        {
            SceneObject.DestroyImmediate(fixture.Root);
        }
    }

    [Fact]
    public void TheNeverSleepSetting_HoldsTheScreenAwake_UntilTheSystemsSettingIsAskedForAgain()
    {
        ApplicationSettings settings = _window.Runtime.Application;
        int before = settings.SleepTimeout;
        try
        {
            settings.SleepTimeout = ApplicationSettings.NeverSleep;
            _window.Driver.RunFrame();
            // On Linux a hold is expected only if DISPLAY is set and the X11 library can be
            // loaded; Windows is expected to hold, and other systems are not.
            bool x11 = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && NativeLibrary.TryLoad("libX11.so.6", out _);
            Assert.Equal(x11 || OperatingSystem.IsWindows(), _window.Driver.ScreenSleepHeld);

            settings.SleepTimeout = ApplicationSettings.SystemSetting;
            _window.Driver.RunFrame();
            Assert.False(_window.Driver.ScreenSleepHeld);
        }
        finally
        {
            settings.SleepTimeout = before;
            // The driver's hold is read only after a frame has run, so one more frame lets the
            // restored setting take effect before the next test.
            _window.Driver.RunFrame();
        }
    }

    [Fact]
    public void ACanvasTargetingAnotherDisplay_LeavesTheWindow_AndComesBackWhenPointedAtIt()
    {
        var fixture = new UIFixtureCanvas(_window.Scene, _window.Ui.Sprites);
        try
        {
            _window.Driver.RunFrame();
            UIRect view = fixture.Viewport.ScreenRect;
            // This first reading proves that the probe point is red while the canvas is shown;
            // without it, the later check for "not red" could pass on a badly chosen point.
            Assert.True(IsRed(PixelOf("ui-display-0.png", view.X + 10f, view.YMax - 10f)));

            fixture.Canvas.TargetDisplay = 1;
            _window.Driver.RunFrame();
            Assert.Equal(0, _window.Ui.Layer.DrawCalls);
            Assert.False(IsRed(PixelOf("ui-display-1.png", view.X + 10f, view.YMax - 10f)));

            fixture.Canvas.TargetDisplay = 0;
            _window.Driver.RunFrame();
            Assert.True(IsRed(PixelOf("ui-display-back.png", view.X + 10f, view.YMax - 10f)));
        }
        finally
        {
            SceneObject.DestroyImmediate(fixture.Root);
        }
    }

    [Fact]
    public void KeptBuffers_RefillOnlyForChanges_AndNeverShowAStalePicture()
    {
        var fixture = new UIFixtureCanvas(_window.Scene, _window.Ui.Sprites);
        try
        {
            UIDrawLayer layer = _window.Ui.Layer;
            _window.Driver.RunFrame();
            // The new canvas gets two frames to settle, because a refill left over from its
            // creation would upset the counts compared below.
            _window.Driver.RunFrame();
            var content = (UIRawImage)fixture.Content.Graphic!;
            UIRect view = fixture.Viewport.ScreenRect;

            // Nothing changed: the frame draws from the buffers as they are.
            long refills = layer.BufferRefills;
            _window.Driver.RunFrame();
            Assert.Equal(refills, layer.BufferRefills);
            using (Screenshot idle = Shot("ui-kept-1.png"))
            {
                Assert.True(IsRed(idle.At(view.X + 10f, view.YMax - 10f)));
            }

            // A changed run-time texture is uploaded again; the triangles stay as they were.
            content.Texture!.SetPixel(0, 0, new UIColor(0.5f, 0.5f, 0.5f));
            content.Texture.Apply();
            _window.Driver.RunFrame();
            Assert.Equal(refills, layer.BufferRefills);
            Color dimmed = PixelOf("ui-kept-2.png", view.X + 10f, view.YMax - 10f);
            // Half of 255 is about 128, so red must land within 8 of it. Green and blue stay near
            // zero although the texel is grey, which shows that the content's red tint still
            // multiplies it.
            Assert.InRange(dimmed.R, (byte)120, (byte)136);
            Assert.True(dimmed.G < 10 && dimmed.B < 10);

            // A tint that fades the content out changes no mesh, yet the picture must follow it.
            content.CrossFadeColor(new UIColor(1f, 1f, 1f, 0f), 0f);
            _window.Driver.RunFrame();
            // The count has not moved since it was first read, so the single extra refill belongs
            // to the fade. Its duration of 0 means one frame is enough to show the end colour.
            Assert.Equal(refills + 1, layer.BufferRefills);
            Color faded = PixelOf("ui-kept-3.png", view.X + 10f, view.YMax - 10f);
            Assert.True(faded.R < 20 && faded.G < 20 && faded.B < 20, $"the viewport's own dark colour should show, not {faded}");
        }
        finally
        {
            SceneObject.DestroyImmediate(fixture.Root);
        }
    }

    [Fact]
    public void WindowFrames_AllocateNothing_IdleOrWithAChangedLabel()
    {
        var fixture = new UIFixtureCanvas(_window.Scene, _window.Ui.Sprites);
        // The texts are made before measuring and differ in one digit, so swapping them changes
        // the label without creating strings inside the measured loop.
        string[] texts = { "ХР 10 / 20", "ХР 11 / 20" };
        try
        {
            // Warm up both texts so glyphs, meshes and buffers have their final sizes.
            for (int i = 0; i < 6; i++)
            {
                // The index alternates 0, 1, 0, 1 and the warm-up ends on the second text. The
                // measured loop starts by setting the first, so each assignment there is a real
                // change.
                fixture.HpLabel.Text = texts[i & 1];
                _window.Driver.RunFrame();
            }

            AllocationWindow allocations = AllocationWindow.Open();
            for (int i = 0; i < 10; i++)
            {
                // Nothing has changed since the previous frame here, so this is the idle case; the
                // frame after the assignment is the changed one.
                _window.Driver.RunFrame();
                fixture.HpLabel.Text = texts[i & 1];
                _window.Driver.RunFrame();
            }

            Assert.Equal(0, allocations.Allocated);
        }
        finally
        {
            SceneObject.DestroyImmediate(fixture.Root);
        }
    }

    /// <summary>
    /// Captures the window as the last frame left it, so run a frame first. The caller must dispose
    /// the result, which holds native memory.
    /// </summary>
    private Screenshot Shot(string name)
    {
        string path = UIWindowFixture.ArtifactPath(name);
        Assert.True(_window.Driver.SaveScreenshot(path));
        return new Screenshot(path);
    }

    private Color PixelOf(string name, float x, float y)
    {
        using Screenshot shot = Shot(name);
        // The colour is copied out before the using declaration frees the pixels.
        return shot.At(x, y);
    }

    /// <summary>
    /// The limits leave room for blending at the edges, yet reject both the window's dark clear
    /// colour and the half-dimmed red of about 128.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 200 && c.G < 60 && c.B < 60;

    private static UIRect GlyphBounds(UILabel label, float scale)
    {
        UIMesh mesh = label.Mesh;
        // The extremes start inverted so that the first vertex replaces both. A mesh without
        // vertices would leave them inverted, so the label needs some visible text.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 p in mesh.Positions)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        UIRectangle rect = label.Rectangle;
        // Vertices are offsets from the pivot in canvas units. With a pivot X of 100, a smallest
        // offset of -20 and a scale of 2, the left edge is at pixel 160.
        Vector2 lower = (rect.WorldPivot + min) * scale;
        Vector2 upper = (rect.WorldPivot + max) * scale;
        return UIRect.FromMinMax(lower.X, lower.Y, upper.X, upper.Y);
    }

    /// <summary>A saved screenshot read back pixel by pixel; coordinates from the lower left like the interface's.</summary>
    private sealed unsafe class Screenshot : IDisposable
    {
        private readonly Image _image;
        /// <summary>
        /// Points to Width times Height colours stored row by row from the top, valid until
        /// Dispose.
        /// </summary>
        private readonly Color* _pixels;

        public Screenshot(string path)
        {
            _image = RaylibApi.LoadImage(path);
            _pixels = RaylibApi.LoadImageColors(_image);
        }

        public Color At(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, _image.Width - 1);
            // Image rows count from the top, so Y is flipped: in an image 720 high, y = 0 reads
            // row 719. Clamping makes a point outside the image read the nearest edge pixel
            // instead of memory beyond the array.
            int py = Math.Clamp(_image.Height - 1 - (int)y, 0, _image.Height - 1);
            return _pixels[(py * _image.Width) + px];
        }

        public float Fraction(UIRect r, Func<Color, bool> test)
        {
            int hits = 0, total = 0;
            // Sampling starts half a pixel in, so each step reads the middle of a pixel: a
            // rectangle from 10 to 13 is read at 10.5, 11.5 and 12.5.
            for (float y = r.Y + 0.5f; y < r.YMax; y++)
            {
                for (float x = r.X + 0.5f; x < r.XMax; x++)
                {
                    total++;
                    if (test(At(x, y)))
                    {
                        hits++;
                    }
                }
            }

            // An empty rectangle has no samples and gives 0 instead of dividing by zero.
            return total == 0 ? 0f : (float)hits / total;
        }

        public int Transitions(UIRect r, float rowFraction)
        {
            float y = r.Y + (r.Height * rowFraction);
            int transitions = 0;
            // The row counts as dark before its first pixel, so a bright stroke at the very left
            // adds a change. Dark, bright, bright, dark gives 2, one for entering the stroke and
            // one for leaving it.
            bool last = false;
            for (float x = r.X; x < r.XMax; x++)
            {
                Color c = At(x, y);
                bool bright = c.R > 180 && c.G > 180 && c.B > 180;
                if (bright != last)
                {
                    transitions++;
                }

                last = bright;
            }

            return transitions;
        }

        public void Dispose()
        {
            // The colour array is a separate native allocation from the image, so each needs its
            // own release.
            RaylibApi.UnloadImageColors(_pixels);
            RaylibApi.UnloadImage(_image);
        }
    }
}
