namespace Tolvane.Engine.Rendering;

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    /// <summary>Queues 0 to 2500.</summary>
    public static RenderQueueRange Opaque => new(0, RenderQueue.GeometryLast);

    /// <summary>Queues 2501 to 5000.</summary>
    public static RenderQueueRange Transparent => new(RenderQueue.GeometryLast + 1, 5000);

    public static RenderQueueRange All => new(0, 5000);

    public bool Contains(int queue) => queue >= LowerBound && queue <= UpperBound;
}
