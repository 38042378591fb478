namespace Tolvane.Engine.UI;

/// <summary>Hears a pointer moving onto its element.</summary>
public interface IUIPointerEnterHandler
{
    /// <summary>Called once per entry.</summary>
    void OnPointerEnter(UIPointerEventData eventData);
}
