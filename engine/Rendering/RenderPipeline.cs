namespace Tolvane.Engine.Rendering;

/// <summary>Draws the cameras of a frame through a render context. Made by its <see cref="RenderPipelineAsset"/>.</summary>
public abstract class RenderPipeline
{
    /// <summary>Draws <paramref name="cameras"/> (ascending depth) for this frame. Called once per frame on the main thread.</summary>
    public abstract void Render(RenderContext context, IReadOnlyList<Camera> cameras);
}
