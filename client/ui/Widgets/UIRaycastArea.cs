using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// A graphic that catches pointers over its rectangle and draws nothing: the touch zones of the controller cover
/// much of the screen, and an invisible image there would still be filled pixel by pixel every frame.
/// </summary>
public sealed class UIRaycastArea : UIGraphic
{
    protected override void OnPopulateMesh(UIMesh mesh)
    {
    }
}
