namespace Tolvane.Engine.UI;

/// <summary>How a canvas scaler chooses its factor.</summary>
public enum UIScaleMode
{
    /// <summary>A fixed factor.</summary>
    ConstantPixelSize = 0,

    /// <summary>Fit the reference resolution to the screen.</summary>
    ScaleWithScreenSize = 1,
}
