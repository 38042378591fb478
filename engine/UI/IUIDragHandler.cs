namespace Tolvane.Engine.UI;

/// <summary>Hears every move of a drag that began on its element.</summary>
public interface IUIDragHandler
{
    /// <summary>Called for each move while dragging; Delta holds the move in pixels.</summary>
    void OnDrag(UIPointerEventData eventData);
}
