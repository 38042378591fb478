namespace Tolvane.Client.Render;

/// <summary>Flags in the upper four stencil bits (the lower four hold the silhouette colour id).</summary>
[Flags]
public enum StencilFlags
{
    None = 0,

    /// <summary>The object's pixels block screen outlines: outlines are drawn only where this bit is not set.</summary>
    ScreenOutlineMask = 16,
}
