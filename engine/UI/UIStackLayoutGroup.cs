/*
 * Measures and places a stack's children in two steps, running the same code for width (axis 0)
 * and height (axis 1). CalculateLayout folds the children's stored sizes into this group's own
 * min, preferred and flexible sizes, so nested groups must be calculated before the group that
 * holds them. SetChildRects then divides the group's current rectangle among those children, so
 * that rectangle must be settled first. Both steps take each child's numbers from ChildSizes,
 * which keeps measuring and placing in agreement.
 */
using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A row (horizontal) or column (vertical, top to bottom) of children with <see cref="Spacing"/> between them.
/// Along each axis the group either controls the children's sizes (between their min and preferred sizes, plus a
/// share of the spare room by flexible size) or leaves their own sizes; force-expand gives every child a flexible
/// share of at least 1.
/// </summary>
public abstract class UIStackLayoutGroup : UILayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    /// <summary>Space between neighbouring children.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Whether the group sets the children's widths.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }

    /// <summary>Whether the group sets the children's heights.</summary>
    public bool ChildControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }

    /// <summary>Whether children share spare width even without a flexible width.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }

    /// <summary>Whether children share spare height even without a flexible height.</summary>
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool IsVertical { get; }

    internal override void CalculateLayout(UICanvas canvas, int index)
    {
        UIRectangle self = canvas.ElementAt(index);
        Vector2 min = default, preferred = default, flexible = default;
        for (int axis = 0; axis < 2; axis++)
        {
            CalculateAxis(canvas, index, axis, out float m, out float p, out float f);
            if (axis == 0)
            {
                min.X = m;
                preferred.X = p;
                flexible.X = f;
            }
            else
            {
                min.Y = m;
                preferred.Y = p;
                flexible.Y = f;
            }
        }

        self.MinSize = min;
        self.PreferredSize = preferred;
        self.FlexibleSize = flexible;
    }

    internal override void SetChildRects(UICanvas canvas, int index)
    {
        SetAxis(canvas, index, 0);
        SetAxis(canvas, index, 1);
    }

    private float PaddingOn(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    private float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    private void ChildSizes(UIRectangle child, UIRect parentRect, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = Axis(child.MinSize, axis);
            preferred = Axis(child.PreferredSize, axis);
            flexible = Axis(child.FlexibleSize, axis);
        }
        else
        {
            // Min and preferred are both the natural size, so the interpolation in SetAxis has no
            // range to shrink the child within.
            min = preferred = Axis(UICanvas.NaturalSize(child, parentRect), axis);
            flexible = 0f;
        }

        if (Expands(axis))
        {
            // Raises only shares below 1, so a flexible size of 3 still counts three times.
            // Uncontrolled children are raised too, and their computed size can then exceed the
            // natural one.
            flexible = MathF.Max(flexible, 1f);
        }
    }

    private void CalculateAxis(UICanvas canvas, int index, int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        UIRect rect = canvas.ElementAt(index).Rect;
        float padding = PaddingOn(axis);
        // True when this axis runs across the stack: width for a column, height for a row. Across,
        // the largest child decides the totals; along, the children add up.
        bool across = IsVertical ^ (axis == 1);
        totalMin = padding;
        totalPreferred = padding;
        totalFlexible = 0f;
        int count = 0;
        for (int c = canvas.FirstChild(index); c >= 0; c = canvas.NextSibling(c))
        {
            if (!canvas.IsLayoutChild(c))
            {
                continue;
            }

            ChildSizes(canvas.ElementAt(c), rect, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }

            count++;
        }

        // Every counted child added a spacing, but three children have only two gaps. Without the
        // count check, an empty group would report its padding minus a spacing.
        if (!across && count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        // Keeps preferred from falling below min; a parent stack passes both to Math.Clamp, which
        // throws when the lower bound exceeds the upper.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
    }

    private void SetAxis(UICanvas canvas, int index, int axis)
    {
        UIRect rect = canvas.ElementAt(index).Rect;
        float size = Axis(rect.Size, axis);
        bool across = IsVertical ^ (axis == 1);
        float alignment = AlignmentOnAxis(axis);
        if (across)
        {
            float inner = size - PaddingOn(axis);
            for (int c = canvas.FirstChild(index); c >= 0; c = canvas.NextSibling(c))
            {
                if (!canvas.IsLayoutChild(c))
                {
                    continue;
                }

                UIRectangle child = canvas.ElementAt(c);
                ChildSizes(child, rect, axis, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, while others stop at preferred. With size
                // 100, padding 10 on each side, min 20 and preferred 50, a flexible child gets 80
                // and an inflexible one 50, which at alignment 0.5 starts at 10 + 15 = 25.
                float required = Math.Clamp(inner, min, flexible > 0f ? MathF.Max(min, size) : preferred);
                float offset = PaddingStart(axis) + ((inner - required) * alignment);
                PlaceAlong(child, rect, axis, offset, required);
            }

            return;
        }

        // Measured again from the current rectangle, which the sizes of uncontrolled children are
        // worked out against.
        CalculateAxis(canvas, index, axis, out float totalMin, out float totalPreferred, out float totalFlexible);
        float position = PaddingStart(axis);
        float flexibleMultiplier = 0f;
        float minMaxLerp = 0f;
        if (size > totalPreferred)
        {
            // Flexible children use up all the spare room, so alignment shifts the stack only when
            // none is flexible.
            if (totalFlexible > 0f)
            {
                flexibleMultiplier = (size - totalPreferred) / totalFlexible;
            }
            else
            {
                position += (size - totalPreferred) * alignment;
            }

            minMaxLerp = 1f;
        }
        else if (totalPreferred > totalMin)
        {
            // Below totalMin the fraction stays at 0, so children keep their min sizes and overrun
            // the available space. Equal totals skip this branch, which avoids a division by zero.
            minMaxLerp = MathF.Max(0f, (size - totalMin) / (totalPreferred - totalMin));
        }

        for (int c = canvas.FirstChild(index); c >= 0; c = canvas.NextSibling(c))
        {
            if (!canvas.IsLayoutChild(c))
            {
                continue;
            }

            UIRectangle child = canvas.ElementAt(c);
            ChildSizes(child, rect, axis, out float min, out float preferred, out float flexible);
            // Two children of min 50, preferred 100 and flexible 1, with spacing 10 and no
            // padding, total 110 and 210. At size 160 the fraction is 0.5 and each gets 75; at 300
            // the multiplier is 45 and each gets 145.
            float childSize = min + ((preferred - min) * minMaxLerp) + (flexible * flexibleMultiplier);
            PlaceAlong(child, rect, axis, position, childSize);
            position += childSize + _spacing;
        }
    }
}
