using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The pipeline frames are drawn with until a pipeline asset is set: per camera one directional shadow map from the
/// first visible light, an off-screen high-dynamic-range camera target cleared by the camera's clear mode, the opaque
/// queues front to back, the sky, the transparent queues back to front, and a copy to the camera's own target.
/// Draws the passes tagged <see cref="ShadingTag"/>. Allocates nothing per frame.
/// </summary>
public sealed class DefaultRenderPipeline : RenderPipeline
{
    public static readonly PassTag ShadingTag = new("KorShading");

    public static readonly int ShadowMapId = ShaderProperty.Id("_ShadowMap");
    public static readonly int ShadowMatrixId = ShaderProperty.Id("_ShadowMatrix");
    public static readonly int CameraTargetId = ShaderProperty.Id("_CameraTarget");
    public static readonly int MainLightPositionId = ShaderProperty.Id("_MainLightPosition");
    public static readonly int MainLightColorId = ShaderProperty.Id("_MainLightColor");
    public static readonly int ScreenParamsId = ShaderProperty.Id("_ScreenParams");

    /// <summary>The keyword shaders sample the shadow map under.</summary>
    public const string MainLightShadowsKeyword = "_MAIN_LIGHT_SHADOWS";

    private const string SampleName = "Camera.Render";

    private readonly CommandBuffer _buffer = new(SampleName);

    /// <summary>Texels per side of the shadow map.</summary>
    public int ShadowSize { get; set; } = 2048;

    /// <summary>How far from the camera shadows reach.</summary>
    public float ShadowDistance { get; set; } = 60f;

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

        _buffer.BeginSample(SampleName);
        parameters.ShadowDistance = ShadowDistance;
        CullingResults culling = context.Cull(ref parameters);
        int width = camera.PixelWidth, height = camera.PixelHeight;
        _buffer.SetGlobalVector(ScreenParamsId, new Vector4(width, height, 1f + (1f / width), 1f + (1f / height)));
        IReadOnlyList<VisibleLight> lights = culling.VisibleLights;
        Vector4 lightPosition = lights.Count > 0 ? lights[0].Forward : new Vector4(0.5f, 0.5f, 0f, 1f);
        Vector4 lightColor = lights.Count > 0 ? lights[0].FinalColor.ToVector4() : Vector4.One;
        _buffer.SetGlobalVector(MainLightPositionId, lightPosition);
        _buffer.SetGlobalVector(MainLightColorId, lightColor);
        Flush(context);

        RenderShadows(context, culling);

        RenderTextureFormat format = context.Backend.SupportsRenderTextureFormat(RenderTextureFormat.Rgb111110Float)
            ? RenderTextureFormat.Rgb111110Float
            : RenderTextureFormat.DefaultHdr;
        _buffer.GetTemporaryRenderTarget(CameraTargetId, width, height, 24, FilterMode.Bilinear, format);
        _buffer.SetRenderTarget(CameraTargetId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
        CameraClearMode mode = camera.ClearMode;
        bool clearColor = mode is CameraClearMode.Skybox or CameraClearMode.SolidColor;
        _buffer.ClearRenderTarget(mode != CameraClearMode.Nothing, clearColor, clearColor ? camera.BackgroundColor.ToLinear() : Color.Clear);
        _buffer.SetViewport(new PixelRect(0f, 0f, width, height));
        _buffer.SetViewProjectionMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
        Flush(context);

        var sorting = new SortingSettings(camera) { Criteria = SortingCriteria.CommonOpaque };
        var drawing = new DrawingSettings(ShadingTag, sorting);
        var filtering = new FilteringSettings(RenderQueueRange.Opaque, camera.CullingMask);
        context.DrawRenderers(culling, ref drawing, ref filtering);
        if (mode == CameraClearMode.Skybox)
        {
            context.DrawSkybox(camera);
        }

        drawing.SortingSettings.Criteria = SortingCriteria.CommonTransparent;
        filtering.RenderQueueRange = RenderQueueRange.Transparent;
        context.DrawRenderers(culling, ref drawing, ref filtering);

        _buffer.Blit(CameraTargetId, RenderTargetIdentifier.CameraTarget);
        _buffer.ReleaseTemporaryRenderTarget(ShadowMapId);
        _buffer.ReleaseTemporaryRenderTarget(CameraTargetId);
        _buffer.EndSample(SampleName);
        Flush(context);
        context.Submit();
    }

    private void RenderShadows(RenderContext context, CullingResults culling)
    {
        if (culling.VisibleLights.Count == 0
            || !culling.TryComputeDirectionalShadowMatrices(0, 0, 1, new Vector3(0f, 1f, 0f), ShadowSize, 0f, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split))
        {
            return;
        }

        // World to shadow-map texture space: the light's clip space moved from -1..1 to 0..1 on every axis.
        Matrix4x4 toTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        _buffer.SetGlobalMatrix(ShadowMatrixId, view * RenderContext.GetGpuProjectionMatrix(projection, true) * toTexture);
        _buffer.EnableShaderKeyword(MainLightShadowsKeyword);
        _buffer.GetTemporaryRenderTarget(ShadowMapId, ShadowSize, ShadowSize, 16, FilterMode.Bilinear, RenderTextureFormat.Shadowmap);
        _buffer.SetRenderTarget(ShadowMapId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        _buffer.ClearRenderTarget(true, false, Color.Clear);
        _buffer.SetViewport(new PixelRect(0f, 0f, ShadowSize, ShadowSize));
        _buffer.SetViewProjectionMatrices(view, projection);
        Flush(context);
        var shadows = new ShadowDrawingSettings(culling, 0) { SplitData = split };
        context.DrawShadows(ref shadows);
    }

    private void Flush(RenderContext context)
    {
        context.ExecuteCommandBuffer(_buffer);
        _buffer.Clear();
    }
}
