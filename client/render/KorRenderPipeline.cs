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
public sealed class KorRenderPipeline : CameraRenderPipeline
{
    public const string BufferName = "Camera.Render";

    /// <summary>The keyword under which shaders sample the shadow map.</summary>
    public const string MainLightShadowsKeyword = CameraRenderSteps.MainLightShadowsKeyword;

    public static readonly PassTag KorShadingTagId = new("KorShading");
    public static readonly PassTag KorOutlineTagId = new("KorOutline");
    public static readonly PassTag KorScreenOutlineTagId = new("KorScreenOutline");
    public static readonly PassTag KorSilhouetteMaskTagId = new("KorSilhouetteMask");

    public static readonly int ShadowMapId = CameraRenderSteps.ShadowMapId;
    public static readonly int ShadowMatrixId = CameraRenderSteps.ShadowMatrixId;
    public static readonly int CameraTargetId = CameraRenderSteps.CameraTargetId;
    public static readonly int MainLightPositionId = CameraRenderSteps.MainLightPositionId;
    public static readonly int MainLightColorId = CameraRenderSteps.MainLightColorId;
    public static readonly int ScreenParamsId = CameraRenderSteps.ScreenParamsId;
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

    /// <summary>The matrix from the light's clip space to shadow-map texture space (see <see cref="CameraRenderSteps.ShadowTextureMatrix"/>).</summary>
    public static Matrix4x4 ShadowTextureMatrix(GraphicsDeviceType deviceType) => CameraRenderSteps.ShadowTextureMatrix(deviceType);

    /// <inheritdoc />
    protected override void RenderCamera(RenderContext context, Camera camera)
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

        CameraRenderSteps.SetScreenParams(_cmd, camera);
        InitLights(culling);
        InitScreenOutline();
        ExecuteAndClear(context);

        RenderShadowmap(context, culling);

        CameraRenderSteps.SetCameraTarget(_cmd, context, camera, _asset.Msaa);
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

        CameraRenderSteps.EndCamera(_cmd, BufferName);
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

    private void InitLights(CullingResults culling)
    {
        // Only a single visible light is the main light; with none or several the default stands in.
        IReadOnlyList<VisibleLight> lights = culling.VisibleLights;
        if (lights.Count == 1)
        {
            CameraRenderSteps.SetMainLight(_cmd, lights[0]);
        }
        else
        {
            CameraRenderSteps.SetDefaultMainLight(_cmd);
        }
    }

    private void InitScreenOutline()
    {
        _cmd.SetGlobalFloat(ScreenOutlineWidthId, _asset.ScreenOutlineWidth);
        _cmd.SetGlobalFloat(ScreenOutlinePowId, _asset.ScreenOutlineSmoothness);
    }

    private void RenderShadowmap(RenderContext context, CullingResults culling)
    {
        int size = _asset.ShadowSize;
        if (!CameraRenderSteps.TryShadowMatrices(culling, size, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split))
        {
            ClearStaleShadowmap();
            return;
        }

        CameraRenderSteps.BeginShadowMap(_cmd, context.Backend.DeviceType, size, view, projection);
        _shadowKeywordEnabled = true;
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

        CameraRenderSteps.SetShadowMapTarget(_cmd, 1);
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
        CameraRenderSteps.BlitToCamera(_cmd);
        ExecuteAndClear(context);
    }

    private void ExecuteAndClear(RenderContext context)
    {
        context.ExecuteCommandBuffer(_cmd);
        _cmd.Clear();
    }
}
