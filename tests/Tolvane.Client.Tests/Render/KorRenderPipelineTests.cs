/*
 * Runs the game's render pipeline against a backend that records commands instead of drawing, then
 * checks their order, targets, states and global values. Most tests fill a RenderScene, call
 * Render for one frame, and read the result through Describe, Single, Global or DrawsOf. Describe
 * yields one text per command, so an index in its result is also an index into the recorded
 * commands, and several tests rely on that. Draw groups are recognised by their position after
 * SetupCamera, not by anything in the command. The last tests cover the settings asset: its
 * defaults, its shipped values and the errors from parsing.
 */
using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

/// <summary>The command list one frame of the game's pipeline hands to a recording backend.</summary>
public sealed class KorRenderPipelineTests
{
    /// <summary>
    /// The full sequence for one camera with one shadow-casting light. The shadow map is drawn
    /// before the camera target is bound, because the later groups sample it, and both temporaries
    /// are released after the final blit. Another test compares against this list with one entry
    /// removed, so a change here affects both.
    /// </summary>
    private static readonly string[] OneLightFrame =
    [
        "SetupCamera",
        "BeginSample Camera.Render",
        "SetGlobalVector _ScreenParams",
        "SetGlobalVector _MainLightPosition",
        "SetGlobalVector _MainLightColor",
        "SetGlobalFloat _ScreenOutlineWidth",
        "SetGlobalFloat _ScreenOutlinePow",
        "SetGlobalMatrix _ShadowMatrix",
        "EnableKeyword _MAIN_LIGHT_SHADOWS",
        "GetTemporaryRenderTarget _ShadowMap",
        "SetRenderTarget _ShadowMap",
        "ClearRenderTarget",
        "SetViewport",
        "SetViewProjection",
        "DrawShadows",
        "GetTemporaryRenderTarget _CameraTarget",
        "SetRenderTarget _CameraTarget",
        "ClearRenderTarget",
        "SetViewport",
        "SetViewProjection",
        "DrawRenderers Silhouette mask",
        "DrawRenderers Opaques",
        "DrawRenderers Units",
        "DrawRenderers Outline",
        "DrawSkybox",
        "DrawRenderers Transparent",
        "DrawRenderers Screen outline",
        "Blit _CameraTarget -> CameraTarget",
        "ReleaseTemporaryRenderTarget _ShadowMap",
        "ReleaseTemporaryRenderTarget _CameraTarget",
        "EndSample Camera.Render",
    ];

    /// <summary>
    /// The order must equal the order in which the pipeline draws, since Describe hands these names
    /// out by position. The screen outline comes last, so switching it off does not shift the names
    /// of the others.
    /// </summary>
    private static readonly string[] GroupNames = ["Silhouette mask", "Opaques", "Units", "Outline", "Transparent", "Screen outline"];

    [Fact]
    public void OneLight_DrawsTheShadowMapThenTheSixGroupsWithTheSkyBetweenOpaqueAndTransparent()
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        Light light = scene.AddLight(new Vector3(50, 30, 0), new Color(1f, 0.5f, 0.25f), intensity: 2f);

        RecordingBackend backend = Render(scene, RenderScene.Settings());

        Assert.Equal(OneLightFrame, Describe(backend));
        // The light's direction is compared with a small tolerance because it comes out of a
        // rotation.
        Assert.Equal(light.Transform.Forward, Xyz(Global(backend, KorRenderPipeline.MainLightPositionId)), new Vector3Comparer());
        Assert.Equal(0f, Global(backend, KorRenderPipeline.MainLightPositionId).W);
        // The light's colour is multiplied by its intensity of 2: (1, 0.5, 0.25) becomes (2, 1,
        // 0.5), with w fixed at 1.
        Assert.Equal(new Vector4(2f, 1f, 0.5f, 1f), Global(backend, KorRenderPipeline.MainLightColorId));
        RenderCommand shadowMap = Single(backend, c => c.Type == RenderCommandType.GetTemporaryRenderTarget && c.Id == KorRenderPipeline.ShadowMapId);
        Assert.Equal(new RenderTargetDescriptor(2048, 2048, RenderTextureFormat.Shadowmap, 16, FilterMode.Bilinear, 1), shadowMap.Descriptor);
        Assert.True(backend.Globals.Keywords.IsEnabled(KorRenderPipeline.MainLightShadowsKeyword));
        // An empty list means that each temporary target taken during the frame was given back.
        Assert.Empty(backend.State.HeldTemporaries);
    }

    /// <summary>
    /// The last two screen parameters are one plus the inverse of the size, for example 1 + 1 /
    /// 1280 for the width. The smoothness is an integer in the settings and reaches the shader as a
    /// float.
    /// </summary>
    [Fact]
    public void Globals_ScreenParamsAndOutlineValuesFollowTheCameraAndSettings()
    {
        var scene = new RenderScene();
        scene.World.SetDisplaySize(0, 1280, 720);
        scene.AddCamera(Vector3.Zero, Vector3.Zero);

        RecordingBackend backend = Render(scene, new KorRenderPipelineAsset { ScreenOutlineWidth = 2.5f, ScreenOutlineSmoothness = 3 });

        Assert.Equal(new Vector4(1280f, 720f, 1f + (1f / 1280f), 1f + (1f / 720f)), Global(backend, KorRenderPipeline.ScreenParamsId));
        Assert.True(backend.Globals.Values.TryGetFloat(KorRenderPipeline.ScreenOutlineWidthId, out float width));
        Assert.True(backend.Globals.Values.TryGetFloat(KorRenderPipeline.ScreenOutlinePowId, out float pow));
        Assert.Equal((2.5f, 3f), (width, pow));
    }

    /// <summary>
    /// Neither light's colour or direction is used once there are two: the globals fall back to the
    /// fixed direction (0.5, 0.5, 0, 1) and white. The shadow pass does not follow that rule and
    /// still draws for the light at index 0.
    /// </summary>
    [Fact]
    public void TwoLights_MainLightTakesTheDefaults_WhileTheShadowMapIsStillDrawnForLightZero()
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        scene.AddLight(new Vector3(50, 30, 0), new Color(1f, 0f, 0f));
        scene.AddLight(new Vector3(20, 0, 0), new Color(0f, 1f, 0f));

        RecordingBackend backend = Render(scene, RenderScene.Settings());

        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 1f), Global(backend, KorRenderPipeline.MainLightPositionId));
        Assert.Equal(Vector4.One, Global(backend, KorRenderPipeline.MainLightColorId));
        Assert.Equal(0, Single(backend, c => c.Type == RenderCommandType.DrawShadows).Id);
    }

    /// <summary>
    /// Without a light no shadow map is requested, yet the release command for it is still issued,
    /// so releasing is not conditional on having taken it.
    /// </summary>
    [Fact]
    public void NoLight_NoShadowMap_DefaultLight_BothTemporariesStillReleased()
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));

        RecordingBackend backend = Render(scene, RenderScene.Settings());

        string[] commands = Describe(backend);
        Assert.DoesNotContain("DrawShadows", commands);
        Assert.DoesNotContain("SetGlobalMatrix _ShadowMatrix", commands);
        Assert.DoesNotContain("EnableKeyword _MAIN_LIGHT_SHADOWS", commands);
        Assert.DoesNotContain("GetTemporaryRenderTarget _ShadowMap", commands);
        Assert.Contains("ReleaseTemporaryRenderTarget _ShadowMap", commands);
        Assert.Contains("ReleaseTemporaryRenderTarget _CameraTarget", commands);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 1f), Global(backend, KorRenderPipeline.MainLightPositionId));
    }

    [Fact]
    public void ALaterCameraWithoutShadowMap_KeepsTheKeyword_AndReadsAClearedMapRatherThanAStaleOne()
    {
        var scene = new RenderScene();
        Camera first = scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0), "first");
        Camera second = scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0), "second");
        // The higher depth makes this camera render after the first, which has by then enabled the
        // keyword and drawn a shadow map.
        second.Depth = 1f;
        // Its view starts beyond the shadow distance: no shadow map can be fitted for it.
        second.NearClipPlane = 45f;
        scene.AddLight(new Vector3(50, 30, 0));
        _ = first;

        RecordingBackend backend = Render(scene, RenderScene.Settings());

        string[] commands = Describe(backend);
        // The last SetupCamera marks where the second camera's commands begin.
        int secondStart = Array.LastIndexOf(commands, "SetupCamera");
        string[] secondCamera = commands[secondStart..];
        Assert.DoesNotContain("DrawShadows", secondCamera);
        Assert.DoesNotContain("DisableKeyword _MAIN_LIGHT_SHADOWS", commands);
        int get = Array.IndexOf(secondCamera, "GetTemporaryRenderTarget _ShadowMap");
        Assert.True(get > 0, "the second camera gets a shadow map of its own");
        Assert.Equal(["SetRenderTarget _ShadowMap", "ClearRenderTarget"], secondCamera[(get + 1)..(get + 3)]);
        // The clear is two places after the request, and adding secondStart turns the position in
        // the slice back into one in the whole command list.
        RenderCommand clear = backend.Commands[secondStart + get + 2];
        // Depth 1 is the far end of the map, so a lookup finds no occluder; the shadow keyword can
        // then stay on without casting the first camera's shadows.
        Assert.True(clear.ClearDepth && !clear.ClearColor && clear.Float == 1f);
        Assert.True(backend.Globals.Keywords.IsEnabled(KorRenderPipeline.MainLightShadowsKeyword));
    }

    [Fact]
    public void ShowScreenOutlineFalse_TheScreenOutlineGroupIsNeverDrawn_EverythingElseUnchanged()
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        scene.AddLight(new Vector3(50, 30, 0));

        RecordingBackend backend = Render(scene, RenderScene.Settings(showScreenOutline: false));

        // Removing one entry is enough because the group is the last of the six and the remaining
        // names keep their positions.
        Assert.Equal(OneLightFrame.Where(c => c != "DrawRenderers Screen outline"), Describe(backend));
    }

    /// <summary>
    /// Both modes multiply the source by its alpha and differ in the destination factor:
    /// OneMinusSrcAlpha fades the ground, One keeps it. The other parts of the state are compared
    /// with what the pass and material resolve to by themselves, so an override that also touched
    /// depth, stencil or culling would fail.
    /// </summary>
    [Theory]
    [InlineData(KorRenderBlendMode.AlphaBlend, BlendFactor.OneMinusSrcAlpha)]
    [InlineData(KorRenderBlendMode.Additive, BlendFactor.One)]
    public void ScreenOutlineBlending_OverridesOnlyTheBlendOfThePass(KorRenderBlendMode mode, BlendFactor destination)
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 3, -8), new Vector3(15, 0, 0));
        scene.AddCharacter("unit", new Vector3(0, 1, 0), new Color(0.2f, 0.6f, 0.2f), RenderScene.UnitLayer, outline: true);

        RecordingBackend backend = Render(scene, RenderScene.Settings(blend: mode));

        DrawItem outline = Assert.Single(DrawsOf(backend, "Screen outline"));
        RenderState authored = outline.Pass!.State.Resolve(outline.Material);
        Assert.Equal(new BlendState(true, BlendFactor.SrcAlpha, destination, BlendFactor.One, BlendFactor.Zero), outline.State.Blend);
        Assert.Equal(authored.Depth, outline.State.Depth);
        Assert.Equal(authored.Stencil, outline.State.Stencil);
        Assert.Equal(authored.Cull, outline.State.Cull);
    }

    /// <summary>
    /// The scene has no light, so there is no shadow map clear and Single can demand exactly one
    /// clear command. The Skybox mode clears colour too, before the sky is drawn over it. The
    /// background is expected in linear space; when colour is not cleared the command carries
    /// Color.Clear.
    /// </summary>
    [Theory]
    [InlineData(CameraClearMode.Skybox, true, true, true)]
    [InlineData(CameraClearMode.SolidColor, true, true, false)]
    [InlineData(CameraClearMode.DepthOnly, true, false, false)]
    [InlineData(CameraClearMode.Nothing, false, false, false)]
    public void ClearMode_DecidesWhatTheCameraTargetClears_AndWhetherTheSkyDraws(CameraClearMode mode, bool depth, bool color, bool sky)
    {
        var scene = new RenderScene();
        Camera camera = scene.AddCamera(Vector3.Zero, Vector3.Zero);
        camera.ClearMode = mode;
        camera.BackgroundColor = new Color(0.5f, 0.25f, 1f, 0.5f);

        RecordingBackend backend = Render(scene, RenderScene.Settings());

        RenderCommand clear = Single(backend, c => c.Type == RenderCommandType.ClearRenderTarget);
        Assert.Equal((depth, color), (clear.ClearDepth, clear.ClearColor));
        Assert.Equal(color ? camera.BackgroundColor.ToLinear() : Color.Clear, clear.Color);
        Assert.Equal(sky, Describe(backend).Contains("DrawSkybox"));
    }

    [Theory]
    [InlineData(true, 4, RenderTextureFormat.Rgb111110Float)]
    [InlineData(false, 1, RenderTextureFormat.DefaultHdr)]
    public void CameraTarget_IsPackedFloatWhereTheDeviceRendersToIt_ElseTheDefaultHdrFormat(bool packedSupported, int msaa, RenderTextureFormat expected)
    {
        var scene = new RenderScene();
        scene.World.SetDisplaySize(0, 640, 360);
        scene.AddCamera(Vector3.Zero, Vector3.Zero);
        var backend = new RecordingBackend();
        // The format must be marked as unsupported before the frame runs, which is why this test
        // passes its own backend to Render.
        if (!packedSupported)
        {
            backend.SetUnsupported(RenderTextureFormat.Rgb111110Float);
        }

        Render(scene, RenderScene.Settings(msaa: msaa), backend);

        RenderCommand target = Single(backend, c => c.Type == RenderCommandType.GetTemporaryRenderTarget && c.Id == KorRenderPipeline.CameraTargetId);
        Assert.Equal(new RenderTargetDescriptor(640, 360, expected, 24, FilterMode.Bilinear, msaa), target.Descriptor);
        // The last viewport in the frame is the camera's, as the shadow pass sets its own earlier
        // when there is one.
        RenderCommand viewport = backend.Commands[Describe(backend).ToList().LastIndexOf("SetViewport")];
        Assert.Equal(new PixelRect(0, 0, 640, 360), viewport.Rect);
    }

    /// <summary>
    /// The hero's layer is in both masks, so its body is drawn by the mask, unit and outline
    /// groups. Opaques must leave it out, or it would be drawn twice in the main pass. The wall is
    /// in neither mask and shows that Opaques still draws ordinary objects.
    /// </summary>
    [Fact]
    public void Layers_AnObjectOnBothSilhouetteAndOutlineLayers_IsDrawnByMaskUnitsAndScreenOutline_NeverByOpaques()
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 3, -8), new Vector3(15, 0, 0));
        scene.AddWall(new Vector3(0, 1, -2), new Vector3(4, 2, 0.3f), new Color(0.3f, 0.4f, 0.8f));
        SceneObject hero = scene.AddCharacter("hero", new Vector3(0, 1, 0), new Color(0.8f, 0.2f, 0.2f), RenderScene.HeroLayer, silhouette: new Color(1f, 0.9f, 0f), outline: true);
        // The body is expected to be the first child of the character.
        Renderer body = hero.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        var settings = new KorRenderPipelineAsset
        {
            SilhouetteLayers = KorRenderPipelineAsset.MaskOf(RenderScene.HeroLayer),
            ScreenOutlineLayers = KorRenderPipelineAsset.MaskOf(RenderScene.HeroLayer),
        };

        RecordingBackend backend = Render(scene, settings);

        Assert.Single(DrawsOf(backend, "Silhouette mask"), d => d.Renderer == body);
        Assert.Single(DrawsOf(backend, "Units"), d => d.Renderer == body);
        Assert.Single(DrawsOf(backend, "Screen outline"), d => d.Renderer == body);
        Assert.DoesNotContain(DrawsOf(backend, "Opaques"), d => d.Renderer == body);
        Assert.Contains(DrawsOf(backend, "Opaques"), d => d.Renderer.SceneObject.Name == "wall");
        Assert.Contains(DrawsOf(backend, "Transparent"), d => d.Renderer.SceneObject.Name == "hero-silhouette");
    }

    /// <summary>
    /// A viewport of zero size yields no culling parameters, and the camera is then left out before
    /// its first command: not even SetupCamera or the sample markers are recorded.
    /// </summary>
    [Fact]
    public void ACameraWithoutCullingParameters_IsSkipped()
    {
        var scene = new RenderScene();
        Camera camera = scene.AddCamera(Vector3.Zero, Vector3.Zero);
        camera.Rect = new PixelRect(0, 0, 0, 0);

        RecordingBackend backend = Render(scene, RenderScene.Settings());

        Assert.Empty(Describe(backend));
    }

    /// <summary>
    /// Clip coordinates run from -1 to 1 and texture coordinates from 0 to 1, so each axis is
    /// halved and moved by a half: -1 gives 0, 0 gives 0.5, 1 gives 1. The matrix is written for
    /// row vectors, as Vector4.Transform applies them, with the offset in the last row.
    /// </summary>
    [Theory]
    [InlineData(GraphicsDeviceType.OpenGLCore)]
    [InlineData(GraphicsDeviceType.OpenGLES3)]
    [InlineData(GraphicsDeviceType.Null)]
    public void ShadowTextureMatrix_MapsGlClipSpaceOntoTheUnitCube(GraphicsDeviceType device)
    {
        Matrix4x4 t = KorRenderPipeline.ShadowTextureMatrix(device);

        Assert.Equal(Vector4.Zero with { W = 1f }, Vector4.Transform(new Vector4(-1f, -1f, -1f, 1f), t));
        Assert.Equal(Vector4.One, Vector4.Transform(new Vector4(1f, 1f, 1f, 1f), t));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1f), Vector4.Transform(new Vector4(0f, 0f, 0f, 1f), t));
    }

    [Fact]
    public void ShadowMatrix_PutsAPointOnTheLightsNearPlaneAtDepthZeroAndInsideTheMap()
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        scene.AddLight(new Vector3(90, 0, 0));

        RecordingBackend backend = Render(scene, RenderScene.Settings());

        Assert.True(backend.Globals.Values.TryGetMatrix(KorRenderPipeline.ShadowMatrixId, out Matrix4x4 shadow));
        // The shadow pass sets its matrices directly before it draws, so the command just ahead of
        // DrawShadows holds the light's view and projection.
        RenderCommand viewProjection = backend.Commands[Array.IndexOf(Describe(backend), "DrawShadows") - 1];
        // The view matrix stands on the left because row vectors meet it first.
        Vector4 centre = Vector4.Transform(new Vector4(0f, 0f, 5f, 1f), viewProjection.Matrix * viewProjection.Matrix2);
        Vector4 texture = Vector4.Transform(new Vector4(0f, 0f, 5f, 1f), shadow);
        Assert.InRange(texture.X, 0f, 1f);
        Assert.InRange(texture.Y, 0f, 1f);
        // The depth stored for sampling must be the light's clip depth moved from -1..1 to 0..1;
        // otherwise the comparison with the map would be wrong for all surfaces.
        Assert.Equal((centre.Z + 1f) * 0.5f, texture.Z, 4);
    }

    [Fact]
    public void AFrame_AllocatesNothing_OnceListsHaveGrown()
    {
        var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        scene.AddLight(new Vector3(50, 30, 0));
        scene.AddWall(new Vector3(0, 1, 3), new Vector3(4, 2, 0.3f), new Color(0.3f, 0.4f, 0.8f));
        for (int i = 0; i < 8; i++)
        {
            scene.AddCharacter("unit" + i, new Vector3(i - 4, 1, 0), new Color(0.2f, 0.6f, 0.2f), RenderScene.UnitLayer, outline: true);
        }

        var backend = new RecordingBackend();
        var renderer = new FrameRenderer(scene.World, backend) { Asset = RenderScene.Settings() };
        // Early frames may allocate while lists and caches grow, so these five run before
        // measuring, with the same backend and renderer that are measured.
        for (int i = 0; i < 5; i++)
        {
            backend.Clear();
            renderer.Render();
        }

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 50; i++)
        {
            // Clearing lies inside the measured window, so it has to keep its storage as well;
            // without it the recorded commands would pile up and force new allocations.
            backend.Clear();
            renderer.Render();
        }

        Assert.Equal(0, allocations.Allocated);
    }

    /// <summary>
    /// Reads the settings the game ships with, so editing them can fail this test. The layers must
    /// match exactly, while the outline width merely has to be above zero and the shadow size has
    /// to be a member of ShadowSize.
    /// </summary>
    [Fact]
    public void ShippedSettings_LoadWithTheLayersAndValuesTheMatchUses()
    {
        KorRenderPipelineAsset asset = KorRenderPipelineAsset.LoadShipped(new Resources(Resources.DefaultRoot));

        Assert.Equal(KorRenderPipelineAsset.MaskOf(RenderScene.HeroLayer), asset.SilhouetteLayers);
        Assert.Equal(KorRenderPipelineAsset.MaskOf(RenderScene.UnitLayer, RenderScene.HeroLayer), asset.ScreenOutlineLayers);
        Assert.True(asset.ScreenOutlineWidth > 0f);
        Assert.True(asset.ShowScreenOutline);
        Assert.Contains(asset.ShadowSize, Enum.GetValues<ShadowSize>().Select(s => (int)s));
        Assert.IsType<KorRenderPipeline>(asset.CreatePipeline());
    }

    /// <summary>
    /// Each row breaks one rule: a size that is not in the enum, an unknown sample count, a layer
    /// beyond the 32 bits of a mask (0 to 31), a negative distance, and JSON that is cut off. The
    /// message must name both the source and the fault, so that a bad settings file can be found
    /// from the error.
    /// </summary>
    [Theory]
    [InlineData("{ \"ShadowSize\": 1000 }", "ShadowSize")]
    [InlineData("{ \"Msaa\": \"_3x\" }", "Msaa")]
    [InlineData("{ \"SilhouetteLayers\": [32] }", "Layer 32")]
    [InlineData("{ \"ShadowDistance\": -1 }", "ShadowDistance")]
    [InlineData("{ \"BlendMode\": ", "malformed")]
    public void Settings_ThatDoNotParse_AreRefusedNamingTheFault(string json, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => KorRenderPipelineAsset.Parse(json, "test.json"));

        Assert.Contains("test.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both layer masks start at 0, so a new asset puts no layer in the silhouette or outline
    /// groups until they are set. The tuples are compared by position, so keep the two sides in the
    /// same order.
    /// </summary>
    [Fact]
    public void NewAsset_HasTheDefaults()
    {
        var asset = new KorRenderPipelineAsset();

        Assert.Equal((1024, 100f, 1, 0, 0, 0f, 0, KorRenderBlendMode.AlphaBlend, true), (asset.ShadowSize, asset.ShadowDistance, asset.Msaa, asset.SilhouetteLayers, asset.ScreenOutlineLayers, asset.ScreenOutlineWidth, asset.ScreenOutlineSmoothness, asset.BlendMode, asset.ShowScreenOutline));
    }

    /// <summary>
    /// Renders a single frame and returns the backend that recorded it. Pass a backend when its
    /// supported formats must be set up first; otherwise a fresh one is used.
    /// </summary>
    private static RecordingBackend Render(RenderScene scene, KorRenderPipelineAsset asset, RecordingBackend? backend = null)
    {
        backend ??= new RecordingBackend();
        var renderer = new FrameRenderer(scene.World, backend) { Asset = asset };
        renderer.Render();
        return backend;
    }

    /// <summary>The recorded commands as text; draw commands carry the name of the group that issued them (by position).</summary>
    private static string[] Describe(RecordingBackend backend)
    {
        var result = new List<string>();
        int group = 0;
        // Each command adds exactly one entry. Skipping or merging commands here would break the
        // callers that use an index from this array on the backend.
        ReadOnlySpan<RenderCommand> commands = backend.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            RenderCommand c = commands[i];
            switch (c.Type)
            {
                case RenderCommandType.SetupCamera:
                    // Each camera draws its groups from the beginning, so the count restarts with
                    // it.
                    group = 0;
                    result.Add("SetupCamera");
                    break;
                case RenderCommandType.DrawRenderers:
                    result.Add("DrawRenderers " + GroupOf(c, ref group));
                    break;
                case RenderCommandType.DrawShadows:
                    result.Add("DrawShadows");
                    break;
                // These are reduced to their type, so sizes, matrices and clear values do not make
                // the expected list depend on the scene; tests that need them read the command
                // itself.
                case RenderCommandType.ClearRenderTarget or RenderCommandType.SetViewport or RenderCommandType.SetViewProjection or RenderCommandType.DrawSkybox:
                    result.Add(c.Type.ToString());
                    break;
                default:
                    result.Add(c.ToString());
                    break;
            }
        }

        return result.ToArray();
    }

    /// <summary>
    /// Returns the next name and advances the caller's counter. A seventh draw for one camera would
    /// run past the array and throw, so a new group needs its name added to GroupNames at the right
    /// place.
    /// </summary>
    private static string GroupOf(in RenderCommand command, ref int group)
    {
        // Groups draw in their fixed order; a switched-off screen outline simply leaves the last name unused.
        _ = command;
        return GroupNames[group++];
    }

    /// <summary>
    /// Finds the first draw with this name, so with several cameras it reports the earliest one
    /// that drew the group. The assertion gives a readable failure instead of passing on an index
    /// of -1.
    /// </summary>
    private static IEnumerable<DrawItem> DrawsOf(RecordingBackend backend, string groupName)
    {
        string[] described = Describe(backend);
        int index = Array.IndexOf(described, "DrawRenderers " + groupName);
        Assert.True(index >= 0, $"group {groupName} was not drawn");
        return backend.DrawsOf(index).ToList();
    }

    private static RenderCommand Single(RecordingBackend backend, Func<RenderCommand, bool> match)
    {
        RenderCommand? found = null;
        foreach (RenderCommand c in backend.Commands)
        {
            if (match(c))
            {
                // A second match fails here at once, and no match fails after the loop, so the
                // returned command is the only one that fits.
                Assert.Null(found);
                found = c;
            }
        }

        Assert.NotNull(found);
        return found.Value;
    }

    /// <summary>
    /// Reads the value left at the end of the frame, so with several cameras the last write counts.
    /// It fails if the vector was never set.
    /// </summary>
    private static Vector4 Global(RecordingBackend backend, int id)
    {
        Assert.True(backend.Globals.Values.TryGetVector(id, out Vector4 value));
        return value;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps equal values from getting different codes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
