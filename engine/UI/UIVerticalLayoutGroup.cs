namespace Tolvane.Engine.UI;

/// <summary>Lays its children out top to bottom.</summary>
public sealed class UIVerticalLayoutGroup : UIStackLayoutGroup
{
    protected override bool IsVertical => true;
}
