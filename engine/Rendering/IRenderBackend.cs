namespace Tolvane.Engine.Rendering;

/// <summary>
/// Executes recorded rendering commands on a device. The render context hands it one camera's commands at a time
/// (at each <see cref="RenderContext.Submit"/>), with the draw list their draw commands index into; both spans are
/// valid only during the call. Main thread only.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The global shader values and keywords the commands write and every draw reads.</summary>
    ShaderGlobals Globals { get; }

    GraphicsDeviceType DeviceType { get; }

    /// <summary>Whether the device can render into <paramref name="format"/>; a request for one it cannot falls back.</summary>
    bool SupportsRenderTextureFormat(RenderTextureFormat format);

    /// <summary>Starts a frame.</summary>
    void BeginFrame();

    /// <summary>Runs <paramref name="commands"/> in order.</summary>
    void Execute(ReadOnlySpan<RenderCommand> commands, ReadOnlySpan<DrawItem> draws);

    /// <summary>Ends a frame: temporary targets still held are released.</summary>
    void EndFrame();
}
