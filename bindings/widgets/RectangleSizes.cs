using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Sizing rectangles along one axis while keeping their anchors.</summary>
internal static class RectangleSizes
{
    /// <summary>
    /// Sets the size of <paramref name="rectangle"/> along <paramref name="axis"/> (0 x, 1 y) keeping its anchors: the
    /// size delta absorbs what the anchors' span does not give. The span comes from the anchors and the parent's
    /// rectangle, not from the rectangle's own last layout, so several sizes set between two layouts never add up.
    /// </summary>
    internal static void SetSizeKeepingAnchors(UIRectangle rectangle, int axis, float size)
    {
        float anchors = axis == 0 ? rectangle.AnchorMax.X - rectangle.AnchorMin.X : rectangle.AnchorMax.Y - rectangle.AnchorMin.Y;
        float span = 0f;
        if (anchors != 0f)
        {
            UIRectangle? parent = rectangle.SceneObject.Parent?.GetComponent<UIRectangle>();
            span = parent is null ? 0f : anchors * (axis == 0 ? parent.Rect.Width : parent.Rect.Height);
        }

        rectangle.SizeDelta = axis == 0 ? rectangle.SizeDelta with { X = size - span } : rectangle.SizeDelta with { Y = size - span };
    }
}
