/*
 * Renders small scenes through the game's pipeline in a shared window and judges silhouettes and
 * outlines by the colours of single pixels. A test fills an Arena, has the fixture render it, then
 * projects world points through the same camera to find the pixels to read. Colours are compared
 * by ranges and ratios rather than exact values, because lighting and smoothing alter them.
 * RingPixel and CountRing locate the outline from the projected half width of 0.5 of a character,
 * so they depend on that body size.
 */
using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

/// <summary>The game's pipeline in a real window: pixels read back; every frame is saved under artefacts/render.</summary>
[Collection(RenderWindowCollection.Name)]
public sealed class KorRenderPipelinePixelTests
{
    private static readonly Color Ground = new(0.55f, 0.55f, 0.5f);
    private static readonly Color WallColor = new(0.25f, 0.35f, 0.8f);
    private static readonly Color HeroColor = new(0.85f, 0.2f, 0.15f);
    private static readonly Color SilhouetteColor = new(1f, 0.85f, 0f);

    private readonly RenderWindowFixture _window;

    public KorRenderPipelinePixelTests(RenderWindowFixture window) => _window = window;

    /// <summary>
    /// The camera stands at y 7, z -8 and looks down over a wall that is 2.6 high at z -1.5. The
    /// sight line to the hero at y 1 crosses the wall's plane at about 2.4 and is blocked, while
    /// the one to y 1.8 crosses at about 3.0 and passes over. Moving the camera, wall or hero
    /// changes which probe is hidden.
    /// </summary>
    [Fact]
    public void Silhouette_ACharacterBehindAWallShowsItsSilhouetteColour_AnUnmarkedOneStaysHidden()
    {
        var scene = Arena(out Camera camera);
        scene.AddWall(new Vector3(0, 1.3f, -1.5f), new Vector3(7f, 2.6f, 0.4f), WallColor);
        scene.AddCharacter("hero", new Vector3(-1.5f, 1f, 0.5f), HeroColor, RenderScene.HeroLayer, silhouette: SilhouetteColor);
        scene.AddCharacter("unit", new Vector3(1.5f, 1f, 0.5f), HeroColor, RenderScene.UnitLayer);

        Color32[] pixels = _window.Render(scene.World, RenderScene.Settings(), "silhouette-behind-wall");

        Color32 hidden = _window.PixelAt(pixels, camera, new Vector3(-1.5f, 1f, 0.5f));
        Color32 above = _window.PixelAt(pixels, camera, new Vector3(-1.5f, 1.8f, 0.5f));
        Color32 unitHidden = _window.PixelAt(pixels, camera, new Vector3(1.5f, 1f, 0.5f));
        // z -1.7 is the wall's face towards the camera: its centre at -1.5 less half its thickness
        // of 0.4.
        Color32 wall = _window.PixelAt(pixels, camera, new Vector3(0f, 1.3f, -1.7f));
        Assert.True(hidden.R > 200 && hidden.G > 170 && hidden.B < 60, $"behind the wall the hero shows yellow, got {hidden}");
        Assert.True(above.R > 2 * above.G && above.R > 100, $"above the wall the hero's own colour shows, got {above}");
        Assert.True(unitHidden.B > unitHidden.R && GlTestWindow.Near(unitHidden, wall, 12), $"the unit without silhouette stays behind the wall, got {unitHidden} vs wall {wall}");
    }

    [Fact]
    public void ScreenOutline_AnOutlinedUnitHasARingInItsColour_ANonOutlinedOneNone()
    {
        var scene = Arena(out Camera camera);
        var outlineColor = new Color(0f, 1f, 1f);
        scene.AddCharacter("outlined", new Vector3(-1.5f, 1f, 0f), HeroColor, RenderScene.UnitLayer, outline: true, outlineColor: outlineColor);
        scene.AddCharacter("plain", new Vector3(1.5f, 1f, 0f), HeroColor, RenderScene.UnitLayer);

        // Softened as the shipped settings soften it.
        Color32[] pixels = _window.Render(scene.World, RenderScene.Settings(smoothness: 1), "screen-outline-vs-none");

        // At least four matching pixels are asked for on the row, so a stray one does not count as
        // a ring.
        Assert.True(CountRing(pixels, camera, new Vector3(-1.5f, 1f, 0f), c => c.G > 150 && c.B > 150 && c.R < 110) >= 4, "the outlined unit has a cyan ring");
        Assert.Equal(0, CountRing(pixels, camera, new Vector3(1.5f, 1f, 0f), c => c.G > 180 && c.B > 180 && c.R < 90));
        Color32 body = _window.PixelAt(pixels, camera, new Vector3(-1.5f, 1f, 0f));
        Assert.True(body.R > 2 * body.G, $"the outline stays off the unit's own pixels, got {body}");
    }

    [Fact]
    public void ScreenOutline_AdditiveAddsOverTheGround_AlphaMixes()
    {
        Color32 alpha = RingPixel(KorRenderBlendMode.AlphaBlend, out Color32 groundA);
        Color32 additive = RingPixel(KorRenderBlendMode.Additive, out Color32 groundB);

        // The two frames can be compared only if the ground beneath the outline is the same in
        // both, so this is checked before the blend results.
        Assert.True(GlTestWindow.Near(groundA, groundB, 2), "both frames have the same ground");
        // Half-transparent red: alpha halves the ground's green, additive keeps it; both add red.
        Assert.True(alpha.R > groundA.R + 20 && additive.R > groundB.R + 20, $"red added: alpha {alpha}, additive {additive}, ground {groundA}");
        Assert.True(alpha.G < groundA.G - 25, $"alpha mixes the ground away: {alpha} over {groundA}");
        Assert.True(Math.Abs(additive.G - groundB.G) <= 6, $"additive keeps the ground: {additive} over {groundB}");
        Assert.True(additive.R >= alpha.R, $"additive is at least as bright: {additive} vs {alpha}");
    }

    /// <summary>
    /// Draws a unit with a half-transparent red outline head on against a flat backdrop and returns
    /// one pixel from the ring, with the bare backdrop beside it in ground. There is no light and
    /// the backdrop is unlit, so a difference between two modes comes from the blending.
    /// </summary>
    private Color32 RingPixel(KorRenderBlendMode mode, out Color32 ground)
    {
        var scene = Arena(out Camera camera, withLight: false);
        camera.Transform.Position = new Vector3(0f, 0f, -6f);
        camera.Transform.EulerAngles = Vector3.Zero;
        scene.Add("backdrop", MeshPrimitives.Cube(), new Vector3(0f, 0f, 4f), new Vector3(20f, 20f, 0.2f), new Material(RenderScene.Shaders.Load("unlit")) { Name = "backdrop", Color = Ground });
        scene.AddCharacter("unit", Vector3.Zero, HeroColor, RenderScene.UnitLayer, outline: true, outlineColor: new Color(1f, 0f, 0f, 0.5f));
        KorRenderPipelineAsset settings = RenderScene.Settings(blend: mode);

        Color32[] pixels = _window.Render(scene.World, settings, mode == KorRenderBlendMode.Additive ? "outline-additive" : "outline-alpha");

        Vector3 edge = camera.WorldToScreenPoint(new Vector3(0.5f, 0f, 0f));
        // 30 pixels beyond the body's edge has to be clear of the outline, so the outline width in
        // the settings must stay below that.
        ground = _window.At(pixels, (int)edge.X + 30, (int)edge.Y);
        // Half the outline width past the edge is the middle of the ring, away from both of its
        // borders.
        return _window.At(pixels, (int)MathF.Round(edge.X + (settings.ScreenOutlineWidth * 0.5f)), (int)edge.Y);
    }

    /// <summary>
    /// Sets up the camera and ground that the tests share. A plain clear colour keeps the sky out
    /// of the pixels that are read.
    /// </summary>
    private static RenderScene Arena(out Camera camera, bool withLight = true)
    {
        var scene = new RenderScene();
        camera = scene.AddCamera(new Vector3(0f, 7f, -8f), new Vector3(40f, 0f, 0f));
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        if (withLight)
        {
            scene.AddLight(new Vector3(55f, 25f, 0f));
        }

        scene.Add("ground", MeshPrimitives.Plane(30f), Vector3.Zero, Vector3.One, new Material(RenderScene.Lit) { Name = "ground", Color = Ground });
        return scene;
    }

    /// <summary>Pixels matching <paramref name="match"/> on the unit's row, just outside its projected body.</summary>
    private int CountRing(Color32[] pixels, Camera camera, Vector3 centre, Func<Color32, bool> match)
    {
        // The body's half width in pixels is the projected distance between its centre and a point
        // 0.5 to the right, rounded up. The scan covers that plus 8 pixels on both sides and
        // crosses the body as well, so match must reject the body's own colour.
        Vector3 mid = camera.WorldToScreenPoint(centre);
        Vector3 right = camera.WorldToScreenPoint(centre + new Vector3(0.5f, 0f, 0f));
        int radius = (int)MathF.Ceiling(right.X - mid.X);
        int count = 0;
        for (int x = (int)mid.X - radius - 8; x <= (int)mid.X + radius + 8; x++)
        {
            if (match(_window.At(pixels, x, (int)mid.Y)))
            {
                count++;
            }
        }

        return count;
    }
}
