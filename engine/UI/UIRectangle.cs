using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position (pivot offset from the anchor point) and a size
/// delta (size beyond the anchors' span). Units are interface units of the canvas, y growing upwards.
/// </summary>
/// <remarks>
/// Setting a value only marks the canvas's layout invalid; the rectangle itself is recomputed by the canvas
/// (<see cref="UICanvas.Rebuild"/>) or at once by <see cref="ForceRebuildLayoutImmediate"/>. Components on the
/// same object that implement <see cref="IUIRectangleSizeChanged"/> hear when a rebuild changed its size. Negative
/// or NaN sizes come out as zero. The object's local scale (x, y) scales the rectangle and its children around its
/// pivot when drawn and hit; layout ignores it.
/// </remarks>
public sealed class UIRectangle : SceneComponent
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of this rectangle that the anchored position places, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point (the anchors' span at the pivot's fractions).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>How much larger than the anchors' span the rectangle is.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The rectangle in its own space: the pivot at the origin. Valid after the canvas's last rebuild.</summary>
    public UIRect Rect { get; private set; }

    /// <summary>The pivot's position in the parent's own space (its pivot at the origin); settable, moving the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get => _localPosition;
        set => AnchoredPosition = _anchoredPosition + (value - _localPosition);
    }

    /// <summary>The rectangle in canvas space, scale included. Valid after the canvas's last rebuild.</summary>
    public UIRect WorldRect => new(
        WorldPivot.X + (Rect.X * WorldScale.X),
        WorldPivot.Y + (Rect.Y * WorldScale.Y),
        Rect.Width * WorldScale.X,
        Rect.Height * WorldScale.Y);

    /// <summary>The rectangle in screen pixels (origin lower-left), as drawn and hit.</summary>
    public UIRect ScreenRect
    {
        get
        {
            float s = Canvas?.ScaleFactor ?? 1f;
            UIRect w = WorldRect;
            return new UIRect(w.X * s, w.Y * s, w.Width * s, w.Height * s);
        }
    }

    /// <summary>The canvas that laid this rectangle out last; null before its first rebuild.</summary>
    public UICanvas? Canvas { get; internal set; }

    /// <summary>The parent element's rectangle, or null at a canvas root.</summary>
    public UIRectangle? ParentRectangle { get; internal set; }

    internal Vector2 _localPosition;
    internal Vector2 LaidOutAnchoredPosition;
    /// <summary>The pivot's position in canvas space, as placed by the last rebuild.</summary>
    public Vector2 WorldPivot { get; internal set; }

    /// <summary>The accumulated scale of this element and its parents, as of the last rebuild.</summary>
    public Vector2 WorldScale { get; internal set; } = Vector2.One;

    /// <summary>The product of the canvas groups' alpha over this element.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>Whether no canvas group above forbids interaction.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Whether no canvas group above lets pointers pass through.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>Whether a mask above clips this element.</summary>
    public bool HasClip { get; internal set; }

    /// <summary>The clipping rectangle in canvas space, when <see cref="HasClip"/>.</summary>
    public UIRect ClipRect { get; internal set; }

    /// <summary>The enabled graphic on this object, as of the last rebuild.</summary>
    public UIGraphic? Graphic { get; internal set; }

    // Per-rebuild caches of the components on this object, refreshed when the canvas's element list changes.
    internal UILayoutGroup? LayoutGroup;
    internal UILayoutElement? LayoutElement;
    internal UIContentSizeFitter? SizeFitter;
    internal UICanvasGroup? CanvasGroup;
    internal UIRectMask? Mask;
    internal IUILayoutSource? LayoutSource;

    // Layout results: min, preferred and flexible sizes per axis, and the group's placement when driven.
    internal Vector2 MinSize;
    internal Vector2 PreferredSize;
    internal Vector2 FlexibleSize;
    internal bool Driven;
    internal UIRect DrivenRect;

    /// <summary>Sets anchors, pivot and offsets so that the rectangle fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        float span = axis == 0 ? Rect.Width - _sizeDelta.X : Rect.Height - _sizeDelta.Y;
        SizeDelta = axis == 0 ? _sizeDelta with { X = size - span } : _sizeDelta with { Y = size - span };
    }

    /// <summary>Lays out this rectangle's whole canvas now, so that rectangles read right after a change are current.</summary>
    public void ForceRebuildLayoutImmediate()
    {
        UICanvas? canvas = Canvas ?? SceneObject.GetComponentInParent<UICanvas>(includeInactive: true);
        canvas?.Rebuild();
    }

    /// <summary>Converts a screen point (pixels, origin lower-left) into this rectangle's own space. False when scaled to nothing.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        float s = Canvas?.ScaleFactor ?? 1f;
        Vector2 canvasPoint = screenPoint / s;
        if (WorldScale.X == 0f || WorldScale.Y == 0f)
        {
            local = Vector2.Zero;
            return false;
        }

        local = (canvasPoint - WorldPivot) / WorldScale;
        return true;
    }

    /// <summary>Marks the canvas's layout invalid, for components whose sizes feed the layout.</summary>
    public void MarkLayoutDirty() => Canvas?.MarkLayoutDirty();

    internal void SetLayoutResult(UIRect rect, Vector2 localPosition)
    {
        bool sizeChanged = rect.Width != Rect.Width || rect.Height != Rect.Height;
        Rect = rect;
        _localPosition = localPosition;
        if (sizeChanged)
        {
            Graphic?.SetVerticesDirty();
            NotifySizeChanged();
        }
        else if (Graphic is not null && Graphic.NeedsRebuildOnMove)
        {
            Graphic.SetVerticesDirty();
        }
    }

    protected override void OnEnabled() => MarkStructureDirty();

    protected override void OnDisabled() => MarkStructureDirty();

    internal void MarkStructureDirty()
    {
        UICanvas? canvas = Canvas ?? (SceneObject.Parent is null ? SceneObject.GetComponent<UICanvas>() : SceneObject.GetComponentInParent<UICanvas>(includeInactive: true));
        canvas?.MarkStructureDirty();
    }

    private void NotifySizeChanged()
    {
        SceneObject owner = SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is IUIRectangleSizeChanged listener && owner.GetComponentAt(i).IsAlive)
            {
                try
                {
                    listener.OnRectangleSizeChanged();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Canvas?.MarkLayoutDirty();
    }
}
