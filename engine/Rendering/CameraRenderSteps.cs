using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The steps a pipeline takes for every camera, written once: the screen and main-light globals, the directional
/// shadow map's matrices and target, the off-screen high-dynamic-range camera target cleared by the camera's mode, and
/// the copy back to the camera's own target. Each step only records commands into the caller's buffer (executing it
/// stays the caller's choice) and allocates nothing.
/// </summary>
public static class CameraRenderSteps
{
    /// <summary>The keyword under which shaders sample the shadow map.</summary>
    public const string MainLightShadowsKeyword = "_MAIN_LIGHT_SHADOWS";

    public static readonly int ShadowMapId = ShaderProperty.Id("_ShadowMap");
    public static readonly int ShadowMatrixId = ShaderProperty.Id("_ShadowMatrix");
    public static readonly int CameraTargetId = ShaderProperty.Id("_CameraTarget");
    public static readonly int MainLightPositionId = ShaderProperty.Id("_MainLightPosition");
    public static readonly int MainLightColorId = ShaderProperty.Id("_MainLightColor");
    public static readonly int ScreenParamsId = ShaderProperty.Id("_ScreenParams");

    private static readonly Vector4 DefaultLightPosition = new(0.5f, 0.5f, 0f, 1f);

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

    /// <summary>Sets "_ScreenParams": the camera's pixel width and height and 1 plus their reciprocals.</summary>
    public static void SetScreenParams(CommandBuffer cmd, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        ArgumentNullException.ThrowIfNull(camera);
        float w = camera.PixelWidth, h = camera.PixelHeight;
        cmd.SetGlobalVector(ScreenParamsId, new Vector4(w, h, 1f + (1f / w), 1f + (1f / h)));
    }

    /// <summary>Sets the main light's globals from <paramref name="light"/>: its forward axis and final colour.</summary>
    public static void SetMainLight(CommandBuffer cmd, in VisibleLight light) => SetMainLight(cmd, light.Forward, light.FinalColor.ToVector4());

    /// <summary>Sets the main light's globals for a frame without one: white light from a fixed direction.</summary>
    public static void SetDefaultMainLight(CommandBuffer cmd) => SetMainLight(cmd, DefaultLightPosition, Vector4.One);

    /// <summary>
    /// The view and projection of the first visible light's directional shadow over a map of <paramref name="size"/>
    /// texels; false when no light is visible or it casts no shadow here.
    /// </summary>
    public static bool TryShadowMatrices(CullingResults culling, int size, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split)
    {
        if (culling.VisibleLights.Count == 0)
        {
            view = projection = default;
            split = default;
            return false;
        }

        return culling.TryComputeDirectionalShadowMatrices(0, 0, 1, new Vector3(0f, 1f, 0f), size, 0f, out view, out projection, out split);
    }

    /// <summary>
    /// Sets the shadow matrix (world to shadow-map texture space) and the shadow keyword, then makes the shadow map
    /// <see cref="ShadowMapId"/> of <paramref name="size"/> texels the target, cleared to the far depth, with the
    /// light's view and projection. The caller executes the buffer and draws the casters.
    /// </summary>
    public static void BeginShadowMap(CommandBuffer cmd, GraphicsDeviceType deviceType, int size, Matrix4x4 view, Matrix4x4 projection)
    {
        ArgumentNullException.ThrowIfNull(cmd);

        // Column-vector T x G x V, written in row-vector order.
        Matrix4x4 gpuProjection = RenderContext.GetGpuProjectionMatrix(projection, true);
        cmd.SetGlobalMatrix(ShadowMatrixId, view * gpuProjection * ShadowTextureMatrix(deviceType));
        cmd.EnableShaderKeyword(MainLightShadowsKeyword);
        SetShadowMapTarget(cmd, size);
        cmd.SetViewport(new PixelRect(0f, 0f, size, size));
        cmd.SetViewProjectionMatrices(view, projection);
    }

    /// <summary>Makes the shadow map <see cref="ShadowMapId"/> of <paramref name="size"/> texels the target, cleared to the far depth.</summary>
    public static void SetShadowMapTarget(CommandBuffer cmd, int size)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.GetTemporaryRenderTarget(ShadowMapId, size, size, 16, FilterMode.Bilinear, RenderTextureFormat.Shadowmap);
        cmd.SetRenderTarget(ShadowMapId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        cmd.ClearRenderTarget(true, false, Color.Clear, 1f);
    }

    /// <summary>
    /// Makes the off-screen camera target <see cref="CameraTargetId"/> (the camera's pixel size, 11-11-10 float where the
    /// backend has it, else the default HDR format, 24-bit depth, <paramref name="msaa"/> samples) the target, clears
    /// it as the camera's clear mode says, and sets the viewport and the camera's view and projection.
    /// </summary>
    public static void SetCameraTarget(CommandBuffer cmd, RenderContext context, Camera camera, int msaa = 1)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(camera);
        int width = camera.PixelWidth, height = camera.PixelHeight;
        RenderTextureFormat format = context.Backend.SupportsRenderTextureFormat(RenderTextureFormat.Rgb111110Float)
            ? RenderTextureFormat.Rgb111110Float
            : RenderTextureFormat.DefaultHdr;

        cmd.GetTemporaryRenderTarget(CameraTargetId, new RenderTargetDescriptor(width, height, format, 24, FilterMode.Bilinear, msaa));
        cmd.SetRenderTarget(CameraTargetId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);

        CameraClearMode mode = camera.ClearMode;
        bool clearDepth = mode is CameraClearMode.Skybox or CameraClearMode.SolidColor or CameraClearMode.DepthOnly;
        bool clearColor = mode is CameraClearMode.Skybox or CameraClearMode.SolidColor;
        cmd.ClearRenderTarget(clearDepth, clearColor, clearColor ? camera.BackgroundColor.ToLinear() : Color.Clear);

        // The camera's pixel rectangle, placed at the origin of its own target: the target is exactly that size, and
        // the copy to the screen puts it back where the rectangle lies.
        cmd.SetViewport(new PixelRect(0f, 0f, width, height));
        cmd.SetViewProjectionMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
    }

    /// <summary>Copies the off-screen camera target to the camera's own target.</summary>
    public static void BlitToCamera(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.Blit(CameraTargetId, RenderTargetIdentifier.CameraTarget);
    }

    /// <summary>Releases the shadow map and the camera target and closes the camera's profiling sample.</summary>
    public static void EndCamera(CommandBuffer cmd, string sampleName)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.ReleaseTemporaryRenderTarget(ShadowMapId);
        cmd.ReleaseTemporaryRenderTarget(CameraTargetId);
        cmd.EndSample(sampleName);
    }

    private static void SetMainLight(CommandBuffer cmd, Vector4 position, Vector4 color)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.SetGlobalVector(MainLightPositionId, position);
        cmd.SetGlobalVector(MainLightColorId, color);
    }
}
