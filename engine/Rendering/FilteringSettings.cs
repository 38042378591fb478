namespace Tolvane.Engine.Rendering;

/// <summary>Which renderers a draw call takes: by render queue of their material, by layer and by rendering layer.</summary>
public struct FilteringSettings
{
    public FilteringSettings(RenderQueueRange range, int layerMask = -1)
    {
        RenderQueueRange = range;
        LayerMask = layerMask;
        RenderingLayerMask = uint.MaxValue;
        ExcludeMotionVectorObjects = false;
    }

    public RenderQueueRange RenderQueueRange;

    public int LayerMask;

    public uint RenderingLayerMask;

    /// <summary>Kept for the pipeline's settings; nothing here draws motion vectors, so it filters nothing.</summary>
    public bool ExcludeMotionVectorObjects;

    public readonly bool Accepts(Renderer renderer, int queue) =>
        RenderQueueRange.Contains(queue)
        && (LayerMask & (1 << renderer.Layer)) != 0
        && (RenderingLayerMask & renderer.RenderingLayerMask) != 0;
}
