namespace Tolvane.Engine.UI;

/// <summary>Lays its children out left to right.</summary>
public sealed class UIHorizontalLayoutGroup : UIStackLayoutGroup
{
    protected override bool IsVertical => false;
}
