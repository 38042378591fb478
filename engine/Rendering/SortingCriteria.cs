namespace Tolvane.Engine.Rendering;

/// <summary>How a draw list is ordered; combined criteria apply in the order listed (queue first).</summary>
[Flags]
public enum SortingCriteria
{
    None = 0,
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,
    QuantizedFrontToBack = 8,
    OptimizeStateChanges = 16,
    CanvasOrder = 32,

    /// <summary>Opaque objects: by queue, then front to back, then by shader and material.</summary>
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack | OptimizeStateChanges | CanvasOrder,

    /// <summary>Transparent objects: by queue, then back to front.</summary>
    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,
}
