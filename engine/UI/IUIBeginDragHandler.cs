namespace Tolvane.Engine.UI;

/// <summary>Hears the start of a drag that began on its element.</summary>
public interface IUIBeginDragHandler
{
    /// <summary>Called once the pointer moved past the drag threshold while pressed.</summary>
    void OnBeginDrag(UIPointerEventData eventData);
}
