namespace Tolvane.Engine.UI;

/// <summary>Hears the end of a drag.</summary>
public interface IUIEndDragHandler
{
    /// <summary>Called when the dragging pointer is released or goes away.</summary>
    void OnEndDrag(UIPointerEventData eventData);
}
