namespace Tolvane.Engine.UI;

/// <summary>Clips every descendant of its element to the element's rectangle, for drawing (scissor) and for pointer hits.</summary>
public sealed class UIRectMask : SceneComponent
{
    protected override void OnEnabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    protected override void OnDisabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();
}
