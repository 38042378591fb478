/*
 * Tells a backend how to read a RenderCommand; for DrawRenderers and DrawShadows, RecordingBackend
 * also copies the draws and repoints DrawStart at its own list.
 */
namespace Tolvane.Engine.Rendering;

/// <summary>The device-neutral commands a backend executes.</summary>
public enum RenderCommandType
{
    SetupCamera,
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalMatrix,
    EnableKeyword,
    DisableKeyword,
    GetTemporaryRenderTarget,
    ReleaseTemporaryRenderTarget,
    SetRenderTarget,
    ClearRenderTarget,
    SetViewport,
    SetViewProjection,
    Blit,
    BeginSample,
    EndSample,
    DrawRenderers,
    DrawSkybox,
    DrawShadows,
}
