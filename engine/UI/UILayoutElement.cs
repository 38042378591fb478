namespace Tolvane.Engine.UI;

/// <summary>
/// Overrides the sizes its element reports to a layout group: each value below 0 keeps what the content reports.
/// <see cref="IgnoreLayout"/> takes the element out of its parent's group (it keeps its own anchors).
/// </summary>
public sealed class UILayoutElement : SceneComponent
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    /// <summary>Whether the parent's layout group skips this element.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    /// <summary>Minimum width, or below 0 for the content's.</summary>
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }

    /// <summary>Minimum height, or below 0 for the content's.</summary>
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }

    /// <summary>Preferred width, or below 0 for the content's.</summary>
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    /// <summary>Preferred height, or below 0 for the content's.</summary>
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    /// <summary>Share of the spare width, or below 0 for none.</summary>
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }

    /// <summary>Share of the spare height, or below 0 for none.</summary>
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    protected override void OnEnabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    protected override void OnDisabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SceneObject.GetComponent<UIRectangle>()?.MarkLayoutDirty();
        }
    }
}
