/*
 * Renders small scenes through the GL backend in a real window and checks single pixels of the
 * frame that comes back. Tests build a FixtureScene, add a camera, pass the scene's World to the
 * shared GlWindowFixture, and look up pixels by world point, by index or, for the ray test, by
 * scanning the frame. Thresholds compare colour channels or allow a small tolerance, since shading
 * and rounding move exact values. Tests that listen to the shared log subscribe before rendering
 * and unsubscribe in a finally block. The blit test swaps in BlitToScreenPipeline; the others use
 * the default pipeline.
 */
using System.Numerics;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Raylib.Tests.Rendering;

/// <summary>Pixels read back from the GL backend in a real window; every frame is saved under artefacts/render.</summary>
[Collection(GlWindowCollection.Name)]
public sealed class GlRenderBackendTests
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Ground = new(0.6f, 0.6f, 0.6f);
    /// <summary>
    /// The wall is mostly blue and the capsule mostly red, so the depth test can tell which one it
    /// sees by comparing B with R, whatever the lighting does to the brightness.
    /// </summary>
    private static readonly Color Wall = new(0.3f, 0.4f, 0.8f);
    private static readonly Color CapsuleRed = new(0.9f, 0.1f, 0.1f);

    /// <summary>
    /// One window serves the whole collection, which runs without parallel tests. Worlds, cameras
    /// and extra backends belong to the test that makes them.
    /// </summary>
    private readonly GlWindowFixture _window;

    public GlRenderBackendTests(GlWindowFixture window) => _window = window;

    [Fact]
    public void Depth_TheWallHidesTheCapsuleBehindIt_ExceptWhereItRisesAbove()
    {
        var scene = new FixtureScene();
        Camera camera = scene.AddCamera(new Vector3(0, 1.5f, -10), new Vector3(4, 0, 0));

        Color32[] pixels = _window.Render(scene.World, "depth-wall-hides-capsule");

        // Both points lie at the capsule's depth. The wall's top is at 1.5, and the line from the
        // camera (height 1.5, z -10) to height 0.9 crosses the wall's front at about 1.05, so the
        // wall is hit first.
        Color32 hidden = _window.PixelAt(pixels, camera, new Vector3(0, 0.9f, 3));
        // The line to height 1.85 passes the wall at about 1.76, above its top, so nothing stands
        // in front of the capsule here.
        Color32 above = _window.PixelAt(pixels, camera, new Vector3(0, 1.85f, 3));
        Assert.True(hidden.B > hidden.R, $"behind the wall the wall shows, got {hidden}");
        Assert.True(above.R > 2 * above.B && above.R > 100, $"above the wall the capsule shows, got {above}");
    }

    [Fact]
    public void Shadow_TheWallShadesTheGroundAwayFromTheLight()
    {
        var scene = new FixtureScene();
        // Nearly overhead, so the ground behind the wall (where its shadow falls) is in view.
        Camera camera = scene.AddCamera(new Vector3(0, 14, -3), new Vector3(75, 0, 0));

        Color32[] pixels = _window.Render(scene.World, "shadow-of-the-wall");

        // The light falls at 35 degrees, so a wall 1.5 high throws a shadow 1.5 / tan 35, about
        // 2.1 long; with the 30 degree turn that is about 1.9 along z. A ground point at z 1.4 is
        // inside it.
        int shaded = Luminance(_window.PixelAt(pixels, camera, new Vector3(-1f, 0, 1.4f)));
        int litFront = Luminance(_window.PixelAt(pixels, camera, new Vector3(-1f, 0, -2f)));
        // At z 4.5 the ray back to the light passes over the wall at a height of about 3.5, so
        // this ground is lit although it lies behind the wall. It shows that the dark patch is a
        // shadow and not merely the far side.
        int litBehind = Luminance(_window.PixelAt(pixels, camera, new Vector3(-2.5f, 0, 4.5f)));
        Assert.True(shaded < litFront * 0.7, $"shaded {shaded} vs lit {litFront}");
        Assert.True(shaded < litBehind * 0.7, $"shaded {shaded} vs lit {litBehind}");
    }

    [Fact]
    public void Stencil_APassTestingEqualDrawsOnlyWhereAnEarlierPassWroteTheReference()
    {
        var scene = new FixtureScene(withFixture: false);
        Camera camera = scene.AddCamera(Vector3.Zero, Vector3.Zero);
        BuildStencilScene(scene);

        Color32[] pixels = _window.Render(scene.World, "stencil-equal");

        // The tested cube stands at z 8, behind the mask at z 5. Green here needs both the stencil
        // match and the tested material's ZTest of Always.
        Color32 inside = _window.PixelAt(pixels, camera, new Vector3(-1, 0, 5));
        // Seen from the origin, this point lies right of the mask and left of the plain cube,
        // though on the tested cube's face. Only the stencil test keeps green away, so the bare
        // background must show.
        Color32 outside = _window.PixelAt(pixels, camera, new Vector3(1.5f, 0.5f, 8));
        Assert.True(inside.G > 200 && inside.R < 40, $"where the mask wrote 3 the tested pass draws, got {inside}");
        AssertNear(Color32.FromColor(Background), outside, 4);
    }

    [Fact]
    public void Stencil_WithoutTheGlStencilFunctions_StencilPassesAreSkippedWithOneWarning()
    {
        var scene = new FixtureScene(withFixture: false);
        Camera camera = scene.AddCamera(Vector3.Zero, Vector3.Zero);
        BuildStencilScene(scene);
        var warnings = new List<string>();
        // Listening starts before the backend is built, so a warning raised during construction
        // counts as well as one raised while drawing.
        void Listen(LogType type, string message)
        {
            if (type == LogType.Warning)
            {
                warnings.Add(message);
            }
        }

        // The backend is built inside Run, as its disposal is below, because GL calls need the
        // thread on which the window's context is current.
        GlRenderBackend backend = _window.Run(() =>
        {
            Func<string, nint> system = GlApi.SystemLoader(out _)!;
            Log.MessageLogged += Listen;
            // Wraps the real loader and answers 0, meaning not found, for the stencil functions
            // only. glClearStencil needs its own test because it does not begin with glStencil.
            return new GlRenderBackend(GlWindowFixture.Shaders, name => name.StartsWith("glStencil", StringComparison.Ordinal) || name == "glClearStencil" ? 0 : system(name));
        });
        try
        {
            Color32[] pixels = _window.Render(scene.World, "stencil-missing", backend: backend);
            // The second frame is drawn only for the log: a warning repeated per frame would make
            // the Assert.Single below fail.
            _window.Render(scene.World, "stencil-missing-again", backend: backend);

            Assert.False(backend.HasStencil);
            Color32 mask = _window.PixelAt(pixels, camera, new Vector3(-1, 0, 5));
            // Had the tested pass run, G would be near 255. The mask's grey gives about 77 and the
            // background about 26, so the limit of 100 holds for either.
            Assert.True(mask.G < 100, $"the tested pass is skipped, got {mask}");
            // The tested cube also covers this spot on screen and ignores depth, so blue proves
            // two things: the plain pass ran, and the tested pass did not paint over it.
            Assert.True(_window.PixelAt(pixels, camera, new Vector3(2.5f, 0, 5)).B > 150, "a plain pass still draws");
            // The filter lets unrelated warnings through; only those that mention the stencil must
            // number exactly one.
            Assert.Single(warnings, w => w.Contains("stencil", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            Log.MessageLogged -= Listen;
            _window.Run(() =>
            {
                backend.Dispose();
                return 0;
            });
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blending_AlphaMixesAndAdditiveAdds(bool additive)
    {
        var scene = new FixtureScene(withFixture: false);
        var backgroundColor = new Color(0.2f, 0.4f, 0.6f);
        Camera camera = scene.AddCamera(Vector3.Zero, Vector3.Zero);
        camera.BackgroundColor = backgroundColor;
        // Alpha 0.5 with SrcAlpha as the source factor contributes 0.5 of linear red. The
        // destination factor then decides whether the background is halved (alpha) or kept whole
        // (additive).
        Material glass = scene.Unlit(new Color(1f, 0f, 0f, 0.5f), RenderQueue.Transparent);
        glass.SetFloat("_SrcBlend", (float)BlendFactor.SrcAlpha);
        glass.SetFloat("_DstBlend", (float)(additive ? BlendFactor.One : BlendFactor.OneMinusSrcAlpha));
        glass.SetFloat("_ZWrite", 0f);
        scene.Add("glass", MeshPrimitives.Cube(), new Vector3(0, 0, 5), Vector3.One * 2f, glass);

        Color32[] pixels = _window.Render(scene.World, additive ? "blend-additive" : "blend-alpha");

        // Encodes a linear channel as an sRGB byte: a straight line near black, a power curve
        // above it. Clamping first keeps sums above 1 at 255.
        static byte Enc(float c)
        {
            c = Math.Clamp(c, 0f, 1f);
            return (byte)MathF.Round((c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f) * 255f);
        }

        // Blending is expected in linear space, so the background is converted before the sum and
        // encoded after it. For alpha this gives about (190, 73, 111). For additive, green and
        // blue keep the background's 102 and 153 while red rises to about 193.
        Color linear = backgroundColor.ToLinear();
        var bg = new Vector3(linear.R, linear.G, linear.B);
        Vector3 mixed = additive ? bg + new Vector3(0.5f, 0f, 0f) : (bg * 0.5f) + new Vector3(0.5f, 0f, 0f);
        var expected = new Color32(Enc(mixed.X), Enc(mixed.Y), Enc(mixed.Z), 255);
        AssertNear(expected, _window.PixelAt(pixels, camera, new Vector3(0, 0, 5)), 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TargetTexture_ACameraDrawsIntoItsTexture_ThenABlitCopiesItToTheScreen(int samples)
    {
        var scene = new FixtureScene(withFixture: false);
        // The texture is square and smaller than the 320 x 240 window, so the blit has to scale
        // it. The theory runs with one sample and with four, to cover a multisampled target too.
        var texture = new RenderTexture(new RenderTargetDescriptor(128, 128, MsaaSamples: samples)) { Name = "side-view" };
        Camera side = scene.AddCamera(new Vector3(20, 0, 0), Vector3.Zero);
        side.TargetTexture = texture;
        side.BackgroundColor = new Color(1f, 1f, 0f);
        // Layers are bits in the mask: 1 << 3 selects layer 3, the layer given to the blue cube
        // below.
        side.CullingMask = 1 << 3;
        scene.Add("blue", MeshPrimitives.Cube(), new Vector3(20, 0, 4), Vector3.One, scene.Unlit(new Color(0f, 0f, 1f)), layer: 3);
        Camera screen = scene.AddCamera(Vector3.Zero, Vector3.Zero, "screen");
        // The pipeline blits to the last camera in its list, so this camera must come after the
        // side camera. With a culling mask of 0 it draws no objects of its own, and what reaches
        // the screen comes from the blit.
        screen.Depth = 1f;
        screen.CullingMask = 0;

        Color32[] pixels = _window.Render(scene.World, $"target-texture-blit-x{samples}", new BlitToScreenPipeline(texture));

        // Pixels are stored row by row from the bottom, so column 10 of row 10 is index 10 * 320 +
        // 10 = 3210. Yellow that near the corner shows the copy fills the window; the screen
        // camera's own clear colour is dark grey.
        AssertNear(new Color32(255, 255, 0, 255), pixels[(10 * GlWindowFixture.Width) + 10], 4);
        Color32 middle = pixels[(GlWindowFixture.Height / 2 * GlWindowFixture.Width) + (GlWindowFixture.Width / 2)];
        Assert.True(middle.B > 200 && middle.R < 40, $"the blue cube is in the middle, got {middle}");
    }

    [Fact]
    public void ScreenPointToRay_FromWhereAGroundMarkerWasDrawn_HitsTheGroundAtTheMarker()
    {
        var scene = new FixtureScene(withFixture: false);
        Camera camera = scene.AddCamera(new Vector3(0, 8, -8), new Vector3(45, 10, 0));
        camera.BackgroundColor = Color.Black;
        scene.Add("ground", MeshPrimitives.Plane(20f), Vector3.Zero, Vector3.One, scene.Unlit(Ground));
        // The marker is 0.3 high and centred at 0.15, so it rests on the ground.
        var marker = new Vector3(1.2f, 0.15f, 2.4f);
        scene.Add("marker", MeshPrimitives.Cube(), marker, Vector3.One * 0.3f, scene.Unlit(new Color(0f, 1f, 0f)));

        Color32[] pixels = _window.Render(scene.World, "ray-to-marker");

        double sx = 0, sy = 0;
        int count = 0;
        for (int y = 0; y < GlWindowFixture.Height; y++)
        {
            for (int x = 0; x < GlWindowFixture.Width; x++)
            {
                Color32 p = pixels[(y * GlWindowFixture.Width) + x];
                // The grey ground has equal channels of about 153, so it fails both conditions and
                // only the green marker is counted.
                if (p.G > 200 && p.R < 60)
                {
                    // Adding a half takes the centre of the pixel rather than its lower left
                    // corner; without it the average would be off by half a pixel on both axes.
                    sx += x + 0.5;
                    sy += y + 0.5;
                    count++;
                }
            }
        }

        // This must come before the averages below, which divide by count and would be NaN at
        // zero.
        Assert.True(count > 4, "the marker is drawn");
        Ray ray = camera.ScreenPointToRay(new Vector2((float)(sx / count), (float)(sy / count)));
        // A Plane holds the points where normal · p + D = 0, so D = -marker.Y puts it at the
        // height of the marker's centre, not at the ground. The averaged pixel stands for that
        // centre only roughly, hence the tolerance of 0.2.
        Assert.True(ray.TryIntersect(new Plane(Vector3.UnitY, -marker.Y), out float distance));
        Assert.True(Vector3.Distance(marker, ray.GetPoint(distance)) < 0.2f, $"hit {ray.GetPoint(distance)}, marker at {marker}");
    }

    [Fact]
    public void BrokenShader_LogsOneErrorNamingFileAndPass_AndDrawsMagenta_WhileTheFrameGoesOn()
    {
        var scene = new FixtureScene(withFixture: false);
        Camera camera = scene.AddCamera(Vector3.Zero, Vector3.Zero);
        ShaderPass good = GlWindowFixture.Shaders.Load("unlit").Passes[0];
        // Pairs a working vertex source with a fragment source that cannot compile, so the
        // fragment stage is the one that fails. The file and pass names given here are those the
        // error must repeat.
        var broken = new Shader(
            "Test/Broken",
            new[] { new ShaderPass(new PassTag("KorShading"), "broken.vert", good.VertexSource, "broken.frag", "void main() { this is not glsl; }", new PassStateTemplate(), Array.Empty<string>()) },
            new PropertyBag());
        scene.Add("broken", MeshPrimitives.Cube(), new Vector3(-1.5f, 0, 5), Vector3.One, new Material(broken));
        scene.Add("fine", MeshPrimitives.Cube(), new Vector3(1.5f, 0, 5), Vector3.One, scene.Unlit(new Color(0f, 1f, 0f)));
        var errors = new List<string>();
        void Listen(LogType type, string message)
        {
            if (type == LogType.Error)
            {
                errors.Add(message);
            }
        }

        Log.MessageLogged += Listen;
        Color32[] pixels;
        try
        {
            pixels = _window.Render(scene.World, "broken-shader");
            // Drawn again only to show that a shader which has already failed does not log a
            // second error.
            _window.Render(scene.World, "broken-shader-again");
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }

        // No filter is applied here: any other error logged during the two frames fails the test
        // as well.
        string error = Assert.Single(errors);
        Assert.Contains("broken.frag", error, StringComparison.Ordinal);
        Assert.Contains("KorShading", error, StringComparison.Ordinal);
        AssertNear(new Color32(255, 0, 255, 255), _window.PixelAt(pixels, camera, new Vector3(-1.5f, 0, 5)), 4);
        Assert.True(_window.PixelAt(pixels, camera, new Vector3(1.5f, 0, 5)).G > 200);
    }

    /// <summary>
    /// Builds the scene of both stencil tests. The mask writes 3 where it draws, and a large cube
    /// behind it passes only where the stencil equals 3. Both references must stay the same, or
    /// nothing green appears.
    /// </summary>
    private static void BuildStencilScene(FixtureScene scene)
    {
        Material mask = scene.Unlit(new Color(0.3f, 0.3f, 0.3f), RenderQueue.Geometry);
        mask.SetFloat("_StencilRef", 3f);
        mask.SetFloat("_StencilComp", (float)CompareFunction.Always);
        mask.SetFloat("_StencilPass", (float)StencilOperation.Replace);
        scene.Add("mask", MeshPrimitives.Cube(), new Vector3(-1, 0, 5), Vector3.One * 1.5f, mask);
        scene.Add("plain", MeshPrimitives.Cube(), new Vector3(2.5f, 0, 5), Vector3.One, scene.Unlit(new Color(0f, 0f, 1f)));
        // One queue later than the mask, so the reference is already written when this material is
        // tested.
        Material tested = scene.Unlit(new Color(0f, 1f, 0f), RenderQueue.Geometry + 1);
        tested.SetFloat("_StencilRef", 3f);
        tested.SetFloat("_StencilComp", (float)CompareFunction.Equal);
        // The cube lies behind the mask, whose depth would otherwise reject it; with Always, the
        // stencil alone decides.
        tested.SetFloat("_ZTest", (float)CompareFunction.Always);
        scene.Add("tested", MeshPrimitives.Cube(), new Vector3(0, 0, 8), new Vector3(12, 12, 1), tested);
    }

    private static int Luminance(Color32 c) => (c.R + c.G + c.B) / 3;

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance)
    {
        Assert.True(GlTestWindow.Near(expected, actual, tolerance), $"expected {expected}, got {actual}");
    }

    /// <summary>The ground, a wall and a red capsule standing behind it, lit low from the front left.</summary>
    private sealed class FixtureScene
    {
        private readonly Scene _scene;

        public FixtureScene(bool withFixture = true)
        {
            // Runtime is set by its property initializer, which runs before this body, so the
            // scene can be created here. Each FixtureScene therefore has its own runtime and
            // world.
            _scene = Runtime.Scenes.CreateScene("gl-fixture");
            if (!withFixture)
            {
                return;
            }

            var light = new SceneObject("sun", _scene);
            light.Transform.EulerAngles = new Vector3(35, 30, 0);
            light.AddComponent<Light>();
            Shader lit = GlWindowFixture.Shaders.Load("lit");
            Add("ground", MeshPrimitives.Plane(30f), Vector3.Zero, Vector3.One, new Material(lit) { Color = Ground });
            Add("wall", MeshPrimitives.Cube(), new Vector3(0, 0.75f, 0), new Vector3(6, 1.5f, 0.4f), new Material(lit) { Color = Wall });
            Add("capsule", MeshPrimitives.Capsule(), new Vector3(0, 1f, 3f), Vector3.One, new Material(lit) { Color = CapsuleRed });
        }

        public EngineRuntime Runtime { get; } = new();

        public RenderWorld World => Runtime.Rendering;

        public Camera AddCamera(Vector3 position, Vector3 euler, string name = "camera")
        {
            var o = new SceneObject(name, _scene);
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            // A solid clear to a known colour gives every uncovered pixel a predictable value;
            // tests that need another colour set it on the returned camera.
            Camera camera = o.AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Background;
            return camera;
        }

        /// <summary>
        /// Makes a new material on each call, so floats set on one, such as blend or stencil
        /// values, do not reach another object.
        /// </summary>
        public Material Unlit(Color color, int queue = RenderQueue.Geometry) =>
            new(GlWindowFixture.Shaders.Load("unlit")) { Color = color, RenderQueue = queue };

        public MeshRenderer Add(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, int layer = 0)
        {
            var o = new SceneObject(name, _scene) { Layer = layer };
            o.Transform.Position = position;
            o.Transform.LocalScale = scale;
            MeshRenderer renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            return renderer;
        }
    }

    /// <summary>Draws every camera with the default pipeline, then copies a texture to the last camera's screen.</summary>
    private sealed class BlitToScreenPipeline(RenderTexture texture) : RenderPipeline
    {
        private readonly DefaultRenderPipeline _inner = new();
        private readonly CommandBuffer _buffer = new("blit to screen");

        /// <summary>
        /// Needs at least one camera, since it takes the last of the list.
        /// </summary>
        public override void Render(RenderContext context, IReadOnlyList<Camera> cameras)
        {
            _inner.Render(context, cameras);
            // Makes the last camera current, so that CameraTarget in the blit means its target and
            // not that of whichever camera the inner pipeline drew last.
            context.SetupCameraProperties(cameras[^1]);
            _buffer.Blit(RenderTargetIdentifier.Of(texture), RenderTargetIdentifier.CameraTarget);
            context.ExecuteCommandBuffer(_buffer);
            // The buffer is kept between frames; without this, each frame would replay the blits
            // recorded by those before it.
            _buffer.Clear();
            context.Submit();
        }
    }
}
