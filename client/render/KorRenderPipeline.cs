using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>
/// The game's pipeline. Per camera: one directional shadow map, an off-screen high-dynamic-range target cleared by
/// the camera's mode, then six draw groups in a fixed order (silhouette mask, opaques, units, outline, the sky,
/// transparent, screen outline) and a copy to the camera's own target. The order is what makes characters show as
/// silhouettes behind walls: the mask marks every character pixel in the stencil before anything hides it.
/// One command buffer serves every camera and is emptied at fixed points, so no list grows across cameras or
/// frames; a frame allocates nothing beyond the group values. Main thread only.
/// </summary>
public sealed class KorRenderPipeline : RenderPipeline
{
    public const string BufferName = "Camera.Render";

    /// <summary>The keyword under which shaders sample the shadow map.</summary>
    public const string MainLightShadowsKeyword = "_MAIN_LIGHT_SHADOWS";

    public static readonly PassTag KorShadingTagId = new("KorShading");
    public static readonly PassTag KorOutlineTagId = new("KorOutline");
    public static readonly PassTag KorScreenOutlineTagId = new("KorScreenOutline");
    public static readonly PassTag KorSilhouetteMaskTagId = new("KorSilhouetteMask");

    public static readonly int ShadowMapId = ShaderProperty.Id("_ShadowMap");
    public static readonly int ShadowMatrixId = ShaderProperty.Id("_ShadowMatrix");
    public static readonly int CameraTargetId = ShaderProperty.Id("_CameraTarget");
    public static readonly int MainLightPositionId = ShaderProperty.Id("_MainLightPosition");
    public static readonly int MainLightColorId = ShaderProperty.Id("_MainLightColor");
    public static readonly int ScreenParamsId = ShaderProperty.Id("_ScreenParams");
    public static readonly int ScreenOutlineWidthId = ShaderProperty.Id("_ScreenOutlineWidth");
    public static readonly int ScreenOutlinePowId = ShaderProperty.Id("_ScreenOutlinePow");

    /// <summary>The pass tags of older shaders, drawn after the main tag by the groups that take them.</summary>
    public static readonly PassTag[] LegacyShaderTagIds =
    [
        new("Always"),
        new("ForwardBase"),
        new("PrepassBase"),
        new("Vertex"),
        new("VertexLMRGBM"),
        new("VertexLM"),
        new("SRPDefaultUnlit"),
    ];

    private static readonly Vector4 DefaultLightPosition = new(0.5f, 0.5f, 0f, 1f);

    private readonly KorRenderPipelineAsset _asset;
    private readonly CommandBuffer _cmd = new(BufferName);
    private readonly KorRenderGroup[] _groups = new KorRenderGroup[6];
    private bool _shadowKeywordEnabled;

    public KorRenderPipeline(KorRenderPipelineAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _asset = asset;
    }

    /// <summary>The settings this pipeline was made from.</summary>
    public KorRenderPipelineAsset Asset => _asset;

    /// <summary>
    /// The matrix from the light's clip space to shadow-map texture space. GL and GL ES clip depth runs from -1 to 1
    /// and texture rows from the bottom, so every axis moves from -1..1 to 0..1; a device with 0..1 clip depth and
    /// rows from the top (none of ours) would keep depth and flip v. Row-vector form (applied after the projection).
    /// </summary>
    public static Matrix4x4 ShadowTextureMatrix(GraphicsDeviceType deviceType) => deviceType switch
    {
        // The recording backend has no device; the render context's clip space is GL's, so it takes GL's branch.
        GraphicsDeviceType.OpenGLCore or GraphicsDeviceType.OpenGLES3 or GraphicsDeviceType.Null => new Matrix4x4(
            0.5f, 0f, 0f, 0f,
            0f, 0.5f, 0f, 0f,
            0f, 0f, 0.5f, 0f,
            0.5f, 0.5f, 0.5f, 1f),
        _ => new Matrix4x4(
            0.5f, 0f, 0f, 0f,
            0f, -0.5f, 0f, 0f,
            0f, 0f, 1f, 0f,
            0.5f, 0.5f, 0f, 1f),
    };

    /// <inheritdoc />
    public override void Render(RenderContext context, IReadOnlyList<Camera> cameras)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(cameras);
        context.BatchingEnabled = true;
        for (int i = 0; i < cameras.Count; i++)
        {
            RenderCamera(context, cameras[i]);
        }
    }

    private void RenderCamera(RenderContext context, Camera camera)
    {
        context.SetupCameraProperties(camera);
        if (!camera.TryGetCullingParameters(out CullingParameters parameters))
        {
            return;
        }

        _cmd.BeginSample(BufferName);
        ExecuteAndClear(context);

        parameters.ShadowDistance = _asset.ShadowDistance;
        CullingResults culling = context.Cull(ref parameters);

        BuildGroups(camera);

        InitCameraUniforms(camera);
        InitLights(culling);
        InitScreenOutline();
        ExecuteAndClear(context);

        RenderShadowmap(context, culling);

        InitRenderTarget(context, camera);
        ExecuteAndClear(context);

        for (int g = 0; g < 4; g++)
        {
            Render(context, culling, ref _groups[g]);
        }

        // The sky only draws for cameras that clear to it.
        if (camera.ClearMode == CameraClearMode.Skybox)
        {
            context.DrawSkybox(camera);
        }

        Render(context, culling, ref _groups[4]);
        RenderScreenOutline(context, culling, ref _groups[5]);
        RenderPostProcessing(context);

        _cmd.ReleaseTemporaryRenderTarget(ShadowMapId);
        _cmd.ReleaseTemporaryRenderTarget(CameraTargetId);
        _cmd.EndSample(BufferName);
        ExecuteAndClear(context);
        context.Submit();
    }

    private void BuildGroups(Camera camera)
    {
        int silhouette = _asset.SilhouetteLayers;
        int outline = _asset.ScreenOutlineLayers;
        _groups[0] = Group("Silhouette mask", KorSilhouetteMaskTagId, camera, RenderQueueRange.Opaque, SortingCriteria.CommonOpaque, silhouette | outline, legacy: false);
        _groups[1] = Group("Opaques", KorShadingTagId, camera, RenderQueueRange.Opaque, SortingCriteria.CommonOpaque, ~silhouette, legacy: true);
        _groups[2] = Group("Units", KorShadingTagId, camera, RenderQueueRange.Opaque, SortingCriteria.CommonOpaque, silhouette, legacy: true);
        _groups[3] = Group("Outline", KorOutlineTagId, camera, RenderQueueRange.Opaque, SortingCriteria.CommonOpaque, -1, legacy: false);
        _groups[4] = Group("Transparent", KorShadingTagId, camera, RenderQueueRange.Transparent, SortingCriteria.CommonTransparent, -1, legacy: true);
        _groups[5] = Group("Screen outline", KorScreenOutlineTagId, camera, RenderQueueRange.Opaque, SortingCriteria.CommonOpaque, outline, legacy: false);
        _groups[5].IsEnabled = _asset.ShowScreenOutline;
    }

    private static KorRenderGroup Group(string name, PassTag tag, Camera camera, RenderQueueRange range, SortingCriteria criteria, int layers, bool legacy)
    {
        var filtering = new FilteringSettings(range, layers) { RenderingLayerMask = uint.MaxValue, ExcludeMotionVectorObjects = false };
        var drawing = new DrawingSettings(tag, new SortingSettings(camera) { Criteria = criteria });
        if (legacy)
        {
            for (int i = 0; i < LegacyShaderTagIds.Length; i++)
            {
                drawing.SetShaderPassName(i + 1, LegacyShaderTagIds[i]);
            }
        }

        return new KorRenderGroup(name, filtering, drawing);
    }

    private void InitCameraUniforms(Camera camera)
    {
        float w = camera.PixelWidth, h = camera.PixelHeight;
        _cmd.SetGlobalVector(ScreenParamsId, new Vector4(w, h, 1f + (1f / w), 1f + (1f / h)));
    }

    private void InitLights(CullingResults culling)
    {
        Vector4 position = DefaultLightPosition;
        Vector4 color = Vector4.One;
        IReadOnlyList<VisibleLight> lights = culling.VisibleLights;
        if (lights.Count == 1)
        {
            VisibleLight light = lights[0];
            position = light.Forward;
            color = light.FinalColor.ToVector4();
        }

        _cmd.SetGlobalVector(MainLightPositionId, position);
        _cmd.SetGlobalVector(MainLightColorId, color);
    }

    private void InitScreenOutline()
    {
        _cmd.SetGlobalFloat(ScreenOutlineWidthId, _asset.ScreenOutlineWidth);
        _cmd.SetGlobalFloat(ScreenOutlinePowId, _asset.ScreenOutlineSmoothness);
    }

    private void RenderShadowmap(RenderContext context, CullingResults culling)
    {
        int size = _asset.ShadowSize;
        if (culling.VisibleLights.Count == 0
            || !culling.TryComputeDirectionalShadowMatrices(0, 0, 1, new Vector3(0f, 1f, 0f), size, 0f, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split))
        {
            ClearStaleShadowmap();
            return;
        }

        // Column-vector T x G x V, written in row-vector order.
        Matrix4x4 gpuProjection = RenderContext.GetGpuProjectionMatrix(projection, true);
        _cmd.SetGlobalMatrix(ShadowMatrixId, view * gpuProjection * ShadowTextureMatrix(context.Backend.DeviceType));
        _cmd.EnableShaderKeyword(MainLightShadowsKeyword);
        _shadowKeywordEnabled = true;
        _cmd.GetTemporaryRenderTarget(ShadowMapId, size, size, 16, FilterMode.Bilinear, RenderTextureFormat.Shadowmap);
        _cmd.SetRenderTarget(ShadowMapId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        _cmd.ClearRenderTarget(true, false, Color.Clear, 1f);
        _cmd.SetViewport(new PixelRect(0f, 0f, size, size));
        _cmd.SetViewProjectionMatrices(view, projection);
        ExecuteAndClear(context);

        var shadows = new ShadowDrawingSettings(culling, 0) { SplitData = split, UseRenderingLayerMaskTest = false };
        context.DrawShadows(ref shadows);
    }

    /// <summary>
    /// Once the shadow keyword is on it stays on, so a camera that draws no shadow map still samples one: it gets a
    /// one-texel map cleared to the far depth (everything lit) instead of whatever an earlier camera left behind.
    /// </summary>
    private void ClearStaleShadowmap()
    {
        if (!_shadowKeywordEnabled)
        {
            return;
        }

        _cmd.GetTemporaryRenderTarget(ShadowMapId, 1, 1, 16, FilterMode.Bilinear, RenderTextureFormat.Shadowmap);
        _cmd.SetRenderTarget(ShadowMapId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        _cmd.ClearRenderTarget(true, false, Color.Clear, 1f);
    }

    private void InitRenderTarget(RenderContext context, Camera camera)
    {
        int width = camera.PixelWidth, height = camera.PixelHeight;
        RenderTextureFormat format = context.Backend.SupportsRenderTextureFormat(RenderTextureFormat.Rgb111110Float)
            ? RenderTextureFormat.Rgb111110Float
            : RenderTextureFormat.DefaultHdr;

        _cmd.GetTemporaryRenderTarget(CameraTargetId, new RenderTargetDescriptor(width, height, format, 24, FilterMode.Bilinear, _asset.Msaa));
        _cmd.SetRenderTarget(CameraTargetId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);

        CameraClearMode mode = camera.ClearMode;
        bool clearDepth = mode is CameraClearMode.Skybox or CameraClearMode.SolidColor or CameraClearMode.DepthOnly;
        bool clearColor = mode is CameraClearMode.Skybox or CameraClearMode.SolidColor;
        _cmd.ClearRenderTarget(clearDepth, clearColor, clearColor ? camera.BackgroundColor.ToLinear() : Color.Clear);

        // The camera's pixel rectangle, placed at the origin of its own target: the target is exactly that size, and
        // the copy to the screen puts it back where the rectangle lies.
        _cmd.SetViewport(new PixelRect(0f, 0f, width, height));
        _cmd.SetViewProjectionMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
    }

    private static void Render(RenderContext context, CullingResults culling, ref KorRenderGroup group)
    {
        if (group.IsEnabled)
        {
            context.DrawRenderers(culling, ref group.DrawingSettings, ref group.FilteringSettings);
        }
    }

    private void RenderScreenOutline(RenderContext context, CullingResults culling, ref KorRenderGroup group)
    {
        if (!group.IsEnabled)
        {
            return;
        }

        // Blending only; depth, stencil and culling stay the pass's own.
        BlendFactor destination = _asset.BlendMode == KorRenderBlendMode.Additive ? BlendFactor.One : BlendFactor.OneMinusSrcAlpha;
        var state = new RenderStateBlock
        {
            Blend = new BlendState(true, BlendFactor.SrcAlpha, destination, BlendFactor.One, BlendFactor.Zero),
        };
        context.DrawRenderers(culling, ref group.DrawingSettings, ref group.FilteringSettings, ref state);
    }

    private void RenderPostProcessing(RenderContext context)
    {
        _cmd.Blit(CameraTargetId, RenderTargetIdentifier.CameraTarget);
        ExecuteAndClear(context);
    }

    private void ExecuteAndClear(RenderContext context)
    {
        context.ExecuteCommandBuffer(_cmd);
        _cmd.Clear();
    }
}
