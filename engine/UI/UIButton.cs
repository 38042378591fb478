namespace Tolvane.Engine.UI;

/// <summary>A selectable that raises <see cref="Clicked"/> when pressed and released over it while interactable.</summary>
public class UIButton : UISelectable, IUIPointerClickHandler
{
    /// <summary>Raised on every click.</summary>
    public UIEvent Clicked { get; } = new();

    /// <inheritdoc/>
    public virtual void OnPointerClick(UIPointerEventData eventData)
    {
        if (IsInteractable())
        {
            Clicked.Invoke();
        }
    }
}
