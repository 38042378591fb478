/*
 * Turns the canvas's flat element list into sizes and rectangles when Rebuild finds the layout
 * invalid. CalculateSizes first gathers minimum, preferred and flexible sizes from the children
 * up, then PlaceRectangles sets rectangles from the root down, using those sizes for fitters and
 * layout groups. Both rely on the order left by the tree walk, where a parent's index is lower
 * than its children's, and on the component caches being refreshed beforehand. All lengths are
 * interface units, not pixels.
 */
using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>The layout pass: sizes bottom-up, rectangles top-down.</summary>
public sealed partial class UICanvas
{
    /// <summary>
    /// Set by PlaceOnce and read by PlaceRectangles to decide whether sizes measured against the
    /// old widths must be taken again.
    /// </summary>
    private bool _sourceWidthChanged;

    /// <summary>The size an element would have from its own anchors inside <paramref name="parentRect"/>, clamped to zero or more.</summary>
    internal static Vector2 NaturalSize(UIRectangle element, UIRect parentRect)
    {
        // With equal anchors the span is zero and SizeDelta is the size itself; with anchors 0 to
        // 1 in a parent 200 wide, a SizeDelta of -20 gives 180.
        Vector2 span = (element.AnchorMax - element.AnchorMin) * parentRect.Size;
        return Sanitize(span + element.SizeDelta);
    }

    /// <summary>Negative and NaN sizes become zero: a broken value must never take the layout down.</summary>
    internal static Vector2 Sanitize(Vector2 size) => new(Sanitize(size.X), Sanitize(size.Y));

    /// <summary>
    /// Infinity becomes zero too, since IsFinite rejects it along with NaN.
    /// </summary>
    internal static float Sanitize(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    /// <summary>Whether the element at <paramref name="index"/> takes part in its parent group's layout.</summary>
    internal bool IsLayoutChild(int index)
    {
        UILayoutElement? element = _elements[index].LayoutElement;
        return element is null || !element.IgnoreLayout;
    }

    internal UIRectangle ElementAt(int index) => _elements[index];

    private void CalculateSizes()
    {
        // Runs backwards so that children have their sizes before their parent's group adds them
        // up.
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            UIRectangle element = _elements[i];
            // A layout group takes precedence over a layout source on the same object.
            if (element.LayoutGroup is not null)
            {
                element.LayoutGroup.CalculateLayout(this, i);
            }
            else if (element.LayoutSource is not null)
            {
                element.MinSize = element.LayoutSource.MinSize;
                // Before the first placement the width is zero, so the content is measured as if
                // it had unlimited room.
                float width = element.Rect.Width > 0f ? element.Rect.Width : float.PositiveInfinity;
                element.PreferredSize = element.LayoutSource.GetPreferredSize(width);
                element.FlexibleSize = Vector2.Zero;
            }
            else
            {
                element.MinSize = Vector2.Zero;
                element.PreferredSize = Vector2.Zero;
                element.FlexibleSize = Vector2.Zero;
            }

            UILayoutElement? overrides = element.LayoutElement;
            if (overrides is not null)
            {
                element.MinSize = Override(element.MinSize, overrides.MinWidth, overrides.MinHeight);
                element.PreferredSize = Override(element.PreferredSize, overrides.PreferredWidth, overrides.PreferredHeight);
                element.FlexibleSize = Override(element.FlexibleSize, overrides.FlexibleWidth, overrides.FlexibleHeight);
            }

            element.MinSize = Sanitize(element.MinSize);
            // The preferred size is raised to the minimum, so groups and fitters can count on
            // preferred >= min on both axes.
            element.PreferredSize = Vector2.Max(element.MinSize, Sanitize(element.PreferredSize));
            element.FlexibleSize = Sanitize(element.FlexibleSize);
        }
    }

    /// <summary>
    /// A negative or NaN override leaves that axis as measured, while zero counts as a set value.
    /// </summary>
    private static Vector2 Override(Vector2 value, float x, float y) => new(x >= 0f ? x : value.X, y >= 0f ? y : value.Y);

    private void PlaceRectangles(UIRectangle root, UIScreen screen)
    {
        // Two placements at most, so widths that keep changing cannot loop forever.
        for (int pass = 0; pass < 2; pass++)
        {
            _sourceWidthChanged = false;
            PlaceOnce(root, screen);
            if (!_sourceWidthChanged)
            {
                return;
            }

            // Text that wraps asks for a height that depends on the width it was just given: measure once more.
            CalculateSizes();
        }
    }

    private void PlaceOnce(UIRectangle root, UIScreen screen)
    {
        // Cleared for the whole list up front, because groups place their children during the loop
        // below, before those children are reached.
        for (int i = 0; i < _elements.Count; i++)
        {
            _elements[i].Driven = false;
        }

        var screenSize = new Vector2(screen.Width / _scaleFactor, screen.Height / _scaleFactor);
        for (int i = 0; i < _elements.Count; i++)
        {
            UIRectangle element = _elements[i];
            Vector2 pivot = element.Pivot;
            UIRect rect;
            Vector2 localPosition;
            if (i == 0)
            {
                // Rectangles are relative to the element's own pivot: a pivot of 0.5 and a width
                // of 960 give x from -480 to 480. The local position then puts the root's lower
                // left corner at the screen's origin.
                rect = new UIRect(-pivot.X * screenSize.X, -pivot.Y * screenSize.Y, screenSize.X, screenSize.Y);
                localPosition = pivot * screenSize;
            }
            else
            {
                UIRect parentRect = _elements[_parent[i]].Rect;
                Vector2 anchorMin = parentRect.Position + (element.AnchorMin * parentRect.Size);
                Vector2 anchorMax = parentRect.Position + (element.AnchorMax * parentRect.Size);
                Vector2 size = Sanitize(anchorMax - anchorMin + element.SizeDelta);
                UIContentSizeFitter? fitter = element.SizeFitter;
                if (fitter is not null)
                {
                    size = new Vector2(
                        Fit(fitter.HorizontalFit, size.X, element.MinSize.X, element.PreferredSize.X),
                        Fit(fitter.VerticalFit, size.Y, element.MinSize.Y, element.PreferredSize.Y));
                }

                Vector2 lowerLeft;
                // A rectangle given by the parent's group replaces the anchors, the anchored
                // position and any fitter result.
                if (element.Driven)
                {
                    UIRect driven = element.DrivenRect;
                    size = Sanitize(driven.Size);
                    lowerLeft = driven.Position;
                }
                else
                {
                    // The anchored position is measured from the point that lies at the pivot's
                    // share between the anchors. In a parent spanning -100 to 100 with full
                    // anchors, pivot 0.5, size 180 and no offset, the reference is 0 and the left
                    // edge -90.
                    Vector2 reference = anchorMin + ((anchorMax - anchorMin) * pivot);
                    lowerLeft = reference + element.AnchoredPosition - (pivot * size);
                }

                rect = new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
                localPosition = lowerLeft + (pivot * size);
            }

            // Compared before SetLayoutResult overwrites the old rectangle; a previous width of
            // zero does not ask for another measurement.
            if (element.LayoutSource is not null && rect.Width != element.Rect.Width && element.Rect.Width > 0f)
            {
                _sourceWidthChanged = true;
            }

            element.LaidOutAnchoredPosition = element.AnchoredPosition;
            element.SetLayoutResult(rect, localPosition);
            // Must follow SetLayoutResult, as the group divides up the rectangle just stored, and
            // precede the children's own turn.
            element.LayoutGroup?.SetChildRects(this, i);
        }
    }

    private static float Fit(UIFitMode mode, float size, float min, float preferred) => mode switch
    {
        UIFitMode.MinSize => min,
        UIFitMode.PreferredSize => preferred,
        _ => size,
    };
}
