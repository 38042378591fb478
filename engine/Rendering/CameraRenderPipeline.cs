namespace Tolvane.Engine.Rendering;

/// <summary>
/// A pipeline that draws each camera of a frame on its own, in the order given, with batching on. The per-camera steps
/// that every such pipeline shares live in <see cref="CameraRenderSteps"/>.
/// </summary>
public abstract class CameraRenderPipeline : RenderPipeline
{
    /// <inheritdoc />
    public sealed override void Render(RenderContext context, IReadOnlyList<Camera> cameras)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(cameras);
        context.BatchingEnabled = true;
        for (int i = 0; i < cameras.Count; i++)
        {
            RenderCamera(context, cameras[i]);
        }
    }

    /// <summary>Draws one camera of the frame.</summary>
    protected abstract void RenderCamera(RenderContext context, Camera camera);
}
