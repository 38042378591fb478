namespace Tolvane.Engine.UI;

/// <summary>
/// Applies to its element and every descendant: alpha multiplies their colours, <see cref="Interactable"/> false
/// disables their widgets, <see cref="BlocksRaycasts"/> false lets pointers pass through them. Values combine with
/// those of groups above unless <see cref="IgnoreParentGroups"/>. Changes take effect at the next canvas rebuild
/// without any layout or mesh work.
/// </summary>
public sealed class UICanvasGroup : SceneComponent
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 to 1 (clamped; NaN counts as 0).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Whether widgets below can be used.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below can be hit by pointers.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether groups above are ignored.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnEnabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    protected override void OnDisabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();
}
