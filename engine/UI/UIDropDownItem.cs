namespace Tolvane.Engine.UI;

/// <summary>One item of an open drop-down list: a click chooses its option.</summary>
public sealed class UIDropDownItem : UIButton
{
    internal UIDropDown? Owner { get; set; }

    /// <summary>The option index this item stands for.</summary>
    public int Index { get; internal set; }

    /// <inheritdoc/>
    public override void OnPointerClick(UIPointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (IsInteractable())
        {
            Owner?.Choose(Index);
        }
    }
}
