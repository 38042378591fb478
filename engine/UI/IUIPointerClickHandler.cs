namespace Tolvane.Engine.UI;

/// <summary>Hears a press and release on its element without a drag in between.</summary>
public interface IUIPointerClickHandler
{
    /// <summary>Called after the up event.</summary>
    void OnPointerClick(UIPointerEventData eventData);
}
