namespace Tolvane.Engine.UI;

/// <summary>Hears wheel scrolling over its element.</summary>
public interface IUIScrollHandler
{
    /// <summary>ScrollDelta holds the wheel's move.</summary>
    void OnScroll(UIPointerEventData eventData);
}
