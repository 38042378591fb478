using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.App.Native;

/// <summary>
/// The anchors of a UI object's <see cref="UIRectangle"/> as safe-area fitting sees them. Its size notices come from
/// the canvas rebuild, which tells the fitting component on the same object directly, so this adapter raises none.
/// </summary>
internal sealed class UIRectangleAnchors(UIRectangle rectangle) : IAnchoredRect
{
    public Vector2 AnchorMin
    {
        get => rectangle.AnchorMin;
        set => rectangle.AnchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => rectangle.AnchorMax;
        set => rectangle.AnchorMax = value;
    }

    public event Action? SizeChanged
    {
        add { }
        remove { }
    }
}
