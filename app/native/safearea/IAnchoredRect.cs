using System.Numerics;

namespace Tolvane.App.Native;

/// <summary>
/// The rectangle of a UI object as far as safe-area fitting needs it: anchors as fractions of the parent, and a
/// notice when its size changes. A UI object's rectangle transform implements it; the fitting finds it on its own
/// object. Main thread.
/// </summary>
public interface IAnchoredRect
{
    /// <summary>The lower-left anchor, as fractions of the parent's rectangle.</summary>
    Vector2 AnchorMin { get; set; }

    /// <summary>The upper-right anchor, as fractions of the parent's rectangle.</summary>
    Vector2 AnchorMax { get; set; }

    /// <summary>Raised on the main thread after the rectangle's size changed.</summary>
    event Action? SizeChanged;
}
