using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Places the children of its element (those not ignoring layout, in sibling order) inside the element's rectangle
/// less <see cref="Padding"/>, and reports the sizes it needs to its own parent group or size fitter. Children it
/// places keep their own anchors for nothing: the group sets their rectangles outright.
/// </summary>
public abstract class UILayoutGroup : SceneComponent
{
    private UIPadding _padding;
    private UIAlignment _childAlignment;

    /// <summary>Space kept free inside the rectangle.</summary>
    public UIPadding Padding { get => _padding; set => Set(ref _padding, value); }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public UIAlignment ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    /// <summary>Sets min, preferred and flexible sizes of the element at <paramref name="index"/> from its children's.</summary>
    internal abstract void CalculateLayout(UICanvas canvas, int index);

    /// <summary>Sets the driven rectangles of the children of the element at <paramref name="index"/>, in its own space.</summary>
    internal abstract void SetChildRects(UICanvas canvas, int index);

    /// <summary>Fraction of the surplus placed before the content along an axis (0 x from the left, 1 y from the top).</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Marks the layout invalid when a value changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SceneObject.GetComponent<UIRectangle>()?.MarkLayoutDirty();
        }
    }

    /// <summary>Places a child along one axis: <paramref name="offset"/> from the left (x) or the top (y) of the rectangle.</summary>
    protected static void PlaceAlong(UIRectangle child, UIRect parentRect, int axis, float offset, float size)
    {
        UIRect r = child.DrivenRect;
        child.DrivenRect = axis == 0
            ? new UIRect(parentRect.XMin + offset, r.Y, size, r.Height)
            : new UIRect(r.X, parentRect.YMax - offset - size, r.Width, size);
        child.Driven = true;
    }

    protected override void OnEnabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    protected override void OnDisabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
