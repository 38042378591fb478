namespace Tolvane.Engine.UI;

/// <summary>Hears a pointer press on its element (or a child without its own handler).</summary>
public interface IUIPointerDownHandler
{
    /// <summary>Called once per press, with the pointer's id and position.</summary>
    void OnPointerDown(UIPointerEventData eventData);
}
