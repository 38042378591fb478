/*
 * Runs culling, sorting and command recording against a backend that keeps commands and draws for
 * inspection. Some tests take the direct route, from a camera's culling parameters through Cull
 * and DrawRenderers to Submit; others let a FrameRenderer draw a whole world. Draws are looked up
 * by the index of the command that caused them, and commands by their position in the frame, so a
 * command added to the pipeline shifts the numbers used here. Each test builds its own world and
 * backend.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class RenderContextTests
{
    /// <summary>
    /// Must match the tag of a pass in the shader the test materials use; with a tag that no pass
    /// carries, nothing is drawn.
    /// </summary>
    private static readonly PassTag Shading = new("KorShading");

    [Fact]
    public void DrawRenderers_TakesQueueRangeAndLayers_OpaqueFrontToBack_TransparentBackToFront()
    {
        var t = new RenderTestWorld();
        // With zero angles at the origin the camera looks along +Z, so the Z of each renderer
        // below is its distance, and the one at -6 lies behind it.
        Camera camera = t.AddCamera(Vector3.Zero, Vector3.Zero);
        Mesh cube = MeshPrimitives.Cube();
        t.AddRenderer("far", cube, new Vector3(0, 0, 30), t.Material("opaque"));
        t.AddRenderer("near", cube, new Vector3(0, 0, 5), t.Material("opaque"));
        t.AddRenderer("alpha-test", cube, new Vector3(0, 0, 40), t.Material("cutout", RenderQueue.AlphaTest));
        t.AddRenderer("glass-near", cube, new Vector3(0, 0, 8), t.Material("glass", RenderQueue.Transparent));
        t.AddRenderer("glass-far", cube, new Vector3(0, 0, 20), t.Material("glass", RenderQueue.Transparent));
        t.AddRenderer("other-layer", cube, new Vector3(0, 0, 6), t.Material("opaque"), layer: 9);
        t.AddRenderer("behind", cube, new Vector3(0, 0, -6), t.Material("opaque"));
        var backend = new RecordingBackend();
        var context = new RenderContext(backend);

        Assert.True(camera.TryGetCullingParameters(out CullingParameters parameters));
        // Culling runs once and its results serve both draw calls; the settings alone decide which
        // of the visible renderers each call takes.
        CullingResults culling = context.Cull(ref parameters);
        var drawing = new DrawingSettings(Shading, new SortingSettings(camera) { Criteria = SortingCriteria.CommonOpaque });
        // ~(1 << 9) clears bit 9 and leaves the other bits set, so only the renderer on layer 9 is
        // filtered out, although it is visible and opaque.
        var filtering = new FilteringSettings(RenderQueueRange.Opaque, ~(1 << 9));
        context.DrawRenderers(culling, ref drawing, ref filtering);
        // The same settings objects are changed between the two calls, so each DrawRenderers must
        // keep the values it was called with. If they were read at Submit, both calls would draw
        // the transparent range.
        drawing.SortingSettings.Criteria = SortingCriteria.CommonTransparent;
        filtering.RenderQueueRange = RenderQueueRange.Transparent;
        context.DrawRenderers(culling, ref drawing, ref filtering);
        context.Submit();

        Assert.DoesNotContain(culling.VisibleRenderers, r => r.SceneObject.Name == "behind");
        // Nearest first gives 5 before 30, and the alpha-test queue follows the plain opaque one.
        // Command 1 reverses the distances for glass: 20 before 8.
        Assert.Equal(new[] { "near", "far", "alpha-test" }, Names(backend.DrawsOf(0)));
        Assert.Equal(new[] { "glass-far", "glass-near" }, Names(backend.DrawsOf(1)));
    }

    [Fact]
    public void DrawRenderers_SkipsPassesSwitchedOffAndDrawsEveryNamedTagInOrder()
    {
        var t = new RenderTestWorld();
        Camera camera = t.AddCamera(Vector3.Zero, Vector3.Zero);
        MeshRenderer renderer = t.AddRenderer("box", MeshPrimitives.Cube(), new Vector3(0, 0, 5), t.Material("m"));
        var backend = new RecordingBackend();
        var context = new RenderContext(backend);
        camera.TryGetCullingParameters(out CullingParameters parameters);
        CullingResults culling = context.Cull(ref parameters);
        // The constructor fills pass slot 0 with a tag that no pass has. It must draw nothing and
        // still let slot 1 have its turn.
        var drawing = new DrawingSettings(new PassTag("Missing"), new SortingSettings(camera));
        drawing.SetShaderPassName(1, Shading);
        var filtering = new FilteringSettings(RenderQueueRange.All);

        context.DrawRenderers(culling, ref drawing, ref filtering);
        // Switched off after the first call and before Submit: command 0 must keep its draw while
        // command 1 gets none.
        renderer.Material!.SetShaderPassEnabled("KorShading", false);
        context.DrawRenderers(culling, ref drawing, ref filtering);
        context.Submit();

        Assert.Single(backend.DrawsOf(0));
        Assert.Equal(Shading, backend.Draws[0].Pass!.Tag);
        Assert.Empty(backend.DrawsOf(1));
    }

    /// <summary>
    /// Both flags describe the clear of the camera's own target, not that of the shadow map. Skybox
    /// clears colour just as SolidColor does and also adds one command; DepthOnly keeps the colour,
    /// and Nothing keeps both.
    /// </summary>
    [Theory]
    [InlineData(CameraClearMode.Skybox, true, true)]
    [InlineData(CameraClearMode.SolidColor, true, true)]
    [InlineData(CameraClearMode.DepthOnly, true, false)]
    [InlineData(CameraClearMode.Nothing, false, false)]
    public void DefaultPipeline_CameraPass_RecordsItsCommandsInOrder(CameraClearMode mode, bool clearsDepth, bool clearsColor)
    {
        var t = new RenderTestWorld();
        Camera camera = t.AddCamera(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        camera.ClearMode = mode;
        camera.BackgroundColor = new Color(0.5f, 0.25f, 1f, 1f);
        Light light = t.AddLight(new Vector3(50, -30, 0));
        light.Color = new Color(1f, 0.5f, 0.25f);
        light.Intensity = 2f;
        t.AddRenderer("ground", MeshPrimitives.Plane(), Vector3.Zero, t.Material("ground"));
        var backend = new RecordingBackend();
        var renderer = new FrameRenderer(t.World, backend);

        renderer.Render();

        // The order is the contract, and the positions are used again below. Commands 2 to 6 set
        // the globals and the shadow keyword, 7 to 12 create, set up and fill the shadow map, and
        // 13 to 18 do the same for the camera's target, ending with the first DrawRenderers.
        RenderCommandType[] expected =
        {
            RenderCommandType.SetupCamera, RenderCommandType.BeginSample,
            RenderCommandType.SetGlobalVector, RenderCommandType.SetGlobalVector, RenderCommandType.SetGlobalVector,
            RenderCommandType.SetGlobalMatrix, RenderCommandType.EnableKeyword, RenderCommandType.GetTemporaryRenderTarget,
            RenderCommandType.SetRenderTarget, RenderCommandType.ClearRenderTarget, RenderCommandType.SetViewport, RenderCommandType.SetViewProjection,
            RenderCommandType.DrawShadows,
            RenderCommandType.GetTemporaryRenderTarget, RenderCommandType.SetRenderTarget, RenderCommandType.ClearRenderTarget,
            RenderCommandType.SetViewport, RenderCommandType.SetViewProjection,
            RenderCommandType.DrawRenderers,
        };
        ReadOnlySpan<RenderCommand> commands = backend.Commands;
        // A span cannot be used with LINQ, hence the copy to an array. The slice itself throws if
        // fewer than 19 commands were recorded.
        Assert.Equal(expected, commands[..expected.Length].ToArray().Select(c => c.Type));
        int next = expected.Length;
        if (mode == CameraClearMode.Skybox)
        {
            // The sky sits between the two DrawRenderers commands. Moving next from 19 to 20 only
            // in this mode lets one tail serve all four modes.
            Assert.Equal(RenderCommandType.DrawSkybox, commands[next++].Type);
        }

        RenderCommandType[] tail =
        {
            RenderCommandType.DrawRenderers, RenderCommandType.Blit, RenderCommandType.ReleaseTemporaryRenderTarget,
            RenderCommandType.ReleaseTemporaryRenderTarget, RenderCommandType.EndSample,
        };
        // The slice runs to the end of the recording, so a surplus command fails as well as a
        // missing one. The two releases answer the two temporary targets taken above, and follow
        // the blit.
        Assert.Equal(tail, commands[next..].ToArray().Select(c => c.Type));

        // Command 15 is the second ClearRenderTarget; the first, at 9, belongs to the shadow map.
        RenderCommand clear = commands[15];
        Assert.Equal(clearsDepth, clear.ClearDepth);
        Assert.Equal(clearsColor, clear.ClearColor);
        // The background colour is expected in linear space. When colour is not cleared, the
        // command carries Color.Clear instead of the camera's colour.
        Assert.Equal(clearsColor ? camera.BackgroundColor.ToLinear() : Color.Clear, clear.Color);
        Assert.Equal(new PixelRect(0, 0, 1280, 720), commands[16].Rect);
        Assert.Equal(camera.WorldToCameraMatrix, commands[17].Matrix);
        Assert.Equal(camera.ProjectionMatrix, commands[17].Matrix2);
        Assert.Equal(light.Transform.Forward.X, commands[3].Vector.X, 5);
        Assert.Equal(0f, commands[3].Vector.W);
        // Colour times intensity: (1, 0.5, 0.25) times 2 gives (2, 1, 0.5), while W stays 1.
        // Unlike the background, the light's colour is not converted to linear first.
        Assert.Equal(new Vector4(2f, 1f, 0.5f, 1f), commands[4].Vector);
        // Commands 7 and 13 are the two GetTemporaryRenderTarget commands: the shadow map first,
        // then the camera's colour target.
        Assert.Equal(RenderTextureFormat.Shadowmap, commands[7].Descriptor.Format);
        Assert.Equal(RenderTextureFormat.Rgb111110Float, commands[13].Descriptor.Format);
        // Command 12 is DrawShadows, so this shows that the ground also casts a shadow.
        Assert.Equal("ground", Assert.Single(backend.DrawsOf(12)).Renderer.SceneObject.Name);
        Assert.Empty(backend.State.HeldTemporaries);
        // The frame enables the keyword at command 6 and has no command to disable it, so it is
        // still on afterwards.
        Assert.True(backend.Globals.Keywords.IsEnabled(CameraRenderSteps.MainLightShadowsKeyword));
    }

    [Fact]
    public void DefaultPipeline_WithoutTheHdrFormat_FallsBackAndWithoutLight_DrawsNoShadowMap()
    {
        var t = new RenderTestWorld();
        t.AddCamera(Vector3.Zero, Vector3.Zero);
        var backend = new RecordingBackend();
        // Has to be set before the frame is rendered, since the pipeline picks its target format
        // while recording.
        backend.SetUnsupported(RenderTextureFormat.Rgb111110Float);

        new FrameRenderer(t.World, backend).Render();

        Assert.DoesNotContain(backend.Commands.ToArray(), c => c.Type == RenderCommandType.DrawShadows);
        // Single throws on a second match, so this also proves that no shadow map target was
        // requested.
        RenderCommand target = backend.Commands.ToArray().Single(c => c.Type == RenderCommandType.GetTemporaryRenderTarget);
        Assert.Equal(RenderTextureFormat.DefaultHdr, target.Descriptor.Format);
        // Command 3 carries a vector even without a light, here with W 1, where a directional
        // light gives W 0.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 1f), backend.Commands[3].Vector);
    }

    [Fact]
    public void Cameras_DrawInDepthOrder_AndOnlyOnActiveDisplaysOrIntoTextures()
    {
        var t = new RenderTestWorld();
        // Cameras are created out of drawing order, so the expected list can only come from
        // sorting by Depth. The texture camera keeps its default depth, which falls between -1 and
        // 5.
        Camera late = t.AddCamera(Vector3.Zero, Vector3.Zero, "late");
        late.Depth = 5f;
        Camera early = t.AddCamera(Vector3.Zero, Vector3.Zero, "early");
        early.Depth = -1f;
        Camera hidden = t.AddCamera(Vector3.Zero, Vector3.Zero, "hidden");
        hidden.TargetDisplay = 2;
        Camera texture = t.AddCamera(Vector3.Zero, Vector3.Zero, "texture");
        texture.TargetDisplay = 2;
        // Shares the inactive display 2 with the hidden camera; having a target texture is what
        // still gets it drawn.
        texture.TargetTexture = new RenderTexture(64, 64);
        var cameras = new List<Camera>();

        t.World.GetCamerasToDraw(cameras);

        Assert.Equal(new[] { "early", "texture", "late" }, cameras.Select(c => c.SceneObject.Name));
        // Switching the display on is the only change, so the hidden camera appears for that
        // reason alone.
        t.World.SetDisplayActive(2, true);
        t.World.GetCamerasToDraw(cameras);
        Assert.Contains(hidden, cameras);
    }

    [Fact]
    public void ShadowMatrices_CoverTheViewUpToTheShadowDistance()
    {
        var t = new RenderTestWorld();
        Camera camera = t.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        camera.FarClipPlane = 500f;
        t.AddLight(new Vector3(60, 30, 0));
        var context = new RenderContext(new RecordingBackend());
        camera.TryGetCullingParameters(out CullingParameters parameters);
        // Set between reading the parameters and culling, because Cull takes the distance from
        // them. At 40 it is far shorter than the far plane at 500, so the matrices have to follow
        // the shadow distance.
        parameters.ShadowDistance = 40f;
        CullingResults culling = context.Cull(ref parameters);

        Assert.True(culling.TryComputeDirectionalShadowMatrices(0, 0, 1, new Vector3(0, 1, 0), 1024, 0f, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split));

        // Points of the view within the shadow distance land inside the shadow map's clip box.
        Matrix4x4 toClip = view * projection;
        // The third component is the depth in front of the camera: 20 at the screen centre, then
        // 39 and 1 at opposite corners, all within the distance of 40.
        foreach (Vector3 point in new[] { camera.ScreenToWorldPoint(new Vector3(640, 360, 20)), camera.ScreenToWorldPoint(new Vector3(0, 0, 39)), camera.ScreenToWorldPoint(new Vector3(1280, 720, 1)) })
        {
            // System.Numerics multiplies row vectors from the left, so view * projection applies
            // the view first. Dividing by W then gives the clip-box coordinates.
            Vector4 clip = Vector4.Transform(new Vector4(point, 1f), toClip);
            Assert.InRange(clip.X / clip.W, -1f, 1f);
            Assert.InRange(clip.Y / clip.W, -1f, 1f);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }

        Assert.True(split.CullingSphere.W > 0f);
        // The world has one light, at index 0; index 1 must answer false instead of throwing.
        Assert.False(culling.TryComputeDirectionalShadowMatrices(1, 0, 1, Vector3.UnitY, 1024, 0f, out _, out _, out _));
    }

    [Fact]
    public void RecordingFrame_AfterWarmUp_AllocatesNothing()
    {
        var t = new RenderTestWorld();
        t.AddCamera(new Vector3(0, 10, -10), new Vector3(40, 0, 0));
        t.AddLight(new Vector3(50, 30, 0));
        Mesh cube = MeshPrimitives.Cube();
        Material opaque = t.Material("opaque"), glass = t.Material("glass", RenderQueue.Transparent);
        for (int i = 0; i < 100; i++)
        {
            // Lays out a grid ten wide and ten deep, with every fourth renderer made of glass. For
            // example, i = 37 lands at X 2, Z 3 and is opaque because 37 % 4 is 1. In all, 25 are
            // glass and 75 opaque.
            t.AddRenderer("r", cube, new Vector3((i % 10) - 5, 0, i / 10), i % 4 == 0 ? glass : opaque);
        }

        var backend = new RecordingBackend();
        var renderer = new FrameRenderer(t.World, backend);
        // Ten frames let lists and pools reach their working size before anything is counted.
        for (int i = 0; i < 10; i++)
        {
            backend.Clear();
            renderer.Render();
        }

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 20; i++)
        {
            // Clearing before each frame leaves only the last frame's draws for the count below.
            // It runs inside the window, so it must not allocate either.
            backend.Clear();
            renderer.Render();
        }

        Assert.Equal(0, allocations.Allocated);
        Assert.Equal(100 + 75, backend.Draws.Count); // every renderer drawn once, the opaque ones cast shadows too
    }

    /// <summary>
    /// Keeps the recorded order, which is what the sorting tests compare.
    /// </summary>
    private static string[] Names(IEnumerable<DrawItem> draws) => draws.Select(d => d.Renderer.SceneObject.Name).ToArray();
}
