namespace Tolvane.Engine.UI;

/// <summary>Hears its element becoming or ceasing to be the event system's selected element (keyboard focus).</summary>
public interface IUISelectHandler
{
    /// <summary>Called when selected.</summary>
    void OnSelect(UIEventSystem eventSystem);

    /// <summary>Called when another element is selected or the selection is cleared.</summary>
    void OnDeselect(UIEventSystem eventSystem);

    /// <summary>Called once per frame while selected, after the keyboard state was updated.</summary>
    void OnUpdateSelected(UIEventSystem eventSystem);
}
