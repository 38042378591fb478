namespace Tolvane.Engine.UI;

/// <summary>Hears the release of a pointer that was pressed on its element.</summary>
public interface IUIPointerUpHandler
{
    /// <summary>Called on the element that got the press, wherever the pointer is released.</summary>
    void OnPointerUp(UIPointerEventData eventData);
}
