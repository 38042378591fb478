using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The pipeline frames are drawn with until a pipeline asset is set: per camera one directional shadow map from the
/// first visible light, an off-screen high-dynamic-range camera target cleared by the camera's clear mode, the opaque
/// queues front to back, the sky, the transparent queues back to front, and a copy to the camera's own target.
/// Draws the passes tagged <see cref="ShadingTag"/>. Allocates nothing per frame.
/// </summary>
public sealed class DefaultRenderPipeline : CameraRenderPipeline
{
    public static readonly PassTag ShadingTag = new("KorShading");

    private const string SampleName = "Camera.Render";

    private readonly CommandBuffer _buffer = new(SampleName);

    /// <summary>Texels per side of the shadow map.</summary>
    public int ShadowSize { get; set; } = 2048;

    /// <summary>How far from the camera shadows reach.</summary>
    public float ShadowDistance { get; set; } = 60f;

    /// <inheritdoc />
    protected override void RenderCamera(RenderContext context, Camera camera)
    {
        context.SetupCameraProperties(camera);
        if (!camera.TryGetCullingParameters(out CullingParameters parameters))
        {
            return;
        }

        _buffer.BeginSample(SampleName);
        parameters.ShadowDistance = ShadowDistance;
        CullingResults culling = context.Cull(ref parameters);
        CameraRenderSteps.SetScreenParams(_buffer, camera);
        IReadOnlyList<VisibleLight> lights = culling.VisibleLights;
        if (lights.Count > 0)
        {
            CameraRenderSteps.SetMainLight(_buffer, lights[0]);
        }
        else
        {
            CameraRenderSteps.SetDefaultMainLight(_buffer);
        }

        Flush(context);

        RenderShadows(context, culling);

        CameraRenderSteps.SetCameraTarget(_buffer, context, camera);
        Flush(context);

        var sorting = new SortingSettings(camera) { Criteria = SortingCriteria.CommonOpaque };
        var drawing = new DrawingSettings(ShadingTag, sorting);
        var filtering = new FilteringSettings(RenderQueueRange.Opaque, camera.CullingMask);
        context.DrawRenderers(culling, ref drawing, ref filtering);
        if (camera.ClearMode == CameraClearMode.Skybox)
        {
            context.DrawSkybox(camera);
        }

        drawing.SortingSettings.Criteria = SortingCriteria.CommonTransparent;
        filtering.RenderQueueRange = RenderQueueRange.Transparent;
        context.DrawRenderers(culling, ref drawing, ref filtering);

        CameraRenderSteps.BlitToCamera(_buffer);
        CameraRenderSteps.EndCamera(_buffer, SampleName);
        Flush(context);
        context.Submit();
    }

    private void RenderShadows(RenderContext context, CullingResults culling)
    {
        if (!CameraRenderSteps.TryShadowMatrices(culling, ShadowSize, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split))
        {
            return;
        }

        CameraRenderSteps.BeginShadowMap(_buffer, context.Backend.DeviceType, ShadowSize, view, projection);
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
