namespace Tolvane.Engine.UI;

/// <summary>Sizes its own rectangle to its content (a label, an image or a layout group on the same object), per axis.</summary>
public sealed class UIContentSizeFitter : SceneComponent
{
    private UIFitMode _horizontalFit;
    private UIFitMode _verticalFit;

    /// <summary>What the width follows.</summary>
    public UIFitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            MarkLayout();
        }
    }

    /// <summary>What the height follows.</summary>
    public UIFitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            MarkLayout();
        }
    }

    protected override void OnEnabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    protected override void OnDisabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    private void MarkLayout() => SceneObject.GetComponent<UIRectangle>()?.MarkLayoutDirty();
}
