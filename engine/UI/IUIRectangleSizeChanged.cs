namespace Tolvane.Engine.UI;

/// <summary>Implemented by components that must hear when their object's rectangle changed size in a layout rebuild.</summary>
public interface IUIRectangleSizeChanged
{
    /// <summary>Called on the main thread during the canvas rebuild, after the new rectangle is set.</summary>
    void OnRectangleSizeChanged();
}
