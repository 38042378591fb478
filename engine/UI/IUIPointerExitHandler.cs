namespace Tolvane.Engine.UI;

/// <summary>Hears a pointer leaving its element.</summary>
public interface IUIPointerExitHandler
{
    /// <summary>Called once per exit, also when the pointer goes away.</summary>
    void OnPointerExit(UIPointerEventData eventData);
}
