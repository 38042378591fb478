namespace Tolvane.Engine.Rendering;

/// <summary>The settings a render pipeline is made from.</summary>
public abstract class RenderPipelineAsset
{
    /// <summary>A new pipeline bound to these settings; called when the asset becomes the active pipeline.</summary>
    public abstract RenderPipeline CreatePipeline();
}
