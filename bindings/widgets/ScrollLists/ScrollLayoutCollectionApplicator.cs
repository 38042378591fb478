using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>
/// A virtualised list that places every retained instance itself from an authored layout: item i at anchored position
/// offsets[i] along the axis, so items stack rightwards (horizontal) or upwards (vertical, the rectangle y axis) from
/// the content's anchor point. Optionally overrides each instance's anchors and pivot. Each instance needs a UI
/// rectangle.
/// </summary>
public sealed class ScrollLayoutCollectionApplicator : ScrollListApplicator
{
    [Authored]
    private Layout _layout;

    [Authored]
    private bool _overrideChildAnchor;

    [Authored]
    private Vector2 _anchorMin;

    [Authored]
    private Vector2 _anchorMax;

    [Authored]
    private bool _overrideChildPivot;

    [Authored]
    private Vector2 _pivot;

    private Vector2 _axisVector;

    /// <summary>Sets the authored layout (template building); before the object wakes.</summary>
    public void Configure(Layout layout, bool overrideChildAnchor = false, Vector2 anchorMin = default, Vector2 anchorMax = default, bool overrideChildPivot = false, Vector2 pivot = default)
    {
        _layout = layout;
        _overrideChildAnchor = overrideChildAnchor;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _overrideChildPivot = overrideChildPivot;
        _pivot = pivot;
    }

    /// <inheritdoc />
    protected override int Axis => _layout.Axis == 1 ? 1 : 0;

    /// <inheritdoc />
    protected override float Spacing => _layout.Spacing;

    /// <inheritdoc />
    protected override float HeadPadding => _layout.HeadPadding;

    /// <inheritdoc />
    protected override float TailPadding => _layout.TailPadding;

    /// <inheritdoc />
    protected override void MoveFrame(ICollection collection, float p, float viewport)
    {
        List<ISubViewModel?> frame = FrameItems;
        List<float> offsets = Offsets;
        List<float> sizes = Sizes;
        int length = sizes.Count;
        float spacing = Spacing;

        // The new frame first.
        int s = FrameStart;
        int n = frame.Count;
        while (s + n < length && p + offsets[s + n - 1] + sizes[s + n - 1] < viewport + spacing)
        {
            n++;
        }

        int k = n - 1;
        while (k > 0 && p + offsets[s + k] > viewport + spacing)
        {
            k--;
        }

        n = k + 1;
        while (s > 0 && p + offsets[s] > spacing)
        {
            s--;
            n++;
        }

        while (n > 1 && p + offsets[s] + sizes[s] < -spacing)
        {
            s++;
            n--;
        }

        // Then the instances: release what left, from the front and then from the back.
        while (frame.Count > 0 && FrameStart < s)
        {
            ReleaseInstance(frame[0]);
            frame.RemoveAt(0);
            FrameStart++;
        }

        while (frame.Count > 0 && FrameStart + frame.Count > s + n)
        {
            ReleaseInstance(frame[^1]);
            frame.RemoveAt(frame.Count - 1);
        }

        if (frame.Count == 0)
        {
            FrameStart = s;
        }

        int count = frame.Count;
        for (int index = Math.Min(s + n, FrameStart) - 1; index >= s; index--)
        {
            ISubViewModel? instance = RetainInstance(collection, index);
            frame.Insert(0, instance);
            Place(instance, index);
        }

        for (int index = Math.Max(s, FrameStart + count); index <= s + n - 1; index++)
        {
            ISubViewModel? instance = RetainInstance(collection, index);
            frame.Add(instance);
            Place(instance, index);
        }

        FrameStart = s;
    }

    /// <inheritdoc />
    protected override void OnWake()
    {
        base.OnWake();
        _axisVector = _layout.Axis == 1 ? Vector2.UnitY : Vector2.UnitX;
        IsReady = ScrollRect is not null;
    }

    /// <inheritdoc />
    protected override void FillCurrentFrame(ICollection collection)
    {
        float p = ContentPosition();
        FrameStart = FirstItemInView(p);
        FillFrom(collection, FrameStart, p + Offsets[FrameStart]);
        SetContentExtent(ContentExtent());
    }

    /// <inheritdoc />
    protected override void FillFocusedFrame(ICollection collection, int focused, float alignment)
    {
        float viewport = ViewportExtent();
        FrameStart = WalkBackFrom(focused, alignment, viewport, out float b, out _);
        FillFrom(collection, FrameStart, b);
        float extent = ContentExtent();
        SetContentExtent(extent);
        if (extent > viewport)
        {
            float n = FocusedScrollFraction(focused, alignment, viewport, extent);
            SetNormalizedPosition(new Vector2(n, n));
        }
    }

    /// <inheritdoc />
    protected override void PlaceAppended(ISubViewModel? instance, int index) => Place(instance, index);

    private void Place(ISubViewModel? instance, int index)
    {
        UIRectangle? rectangle = instance?.Transform.SceneObject.GetComponent<UIRectangle>();
        if (rectangle is null)
        {
            return;
        }

        if (_overrideChildAnchor)
        {
            rectangle.AnchorMin = _anchorMin;
            rectangle.AnchorMax = _anchorMax;
        }

        if (_overrideChildPivot)
        {
            rectangle.Pivot = _pivot;
        }

        rectangle.AnchoredPosition = Offsets[index] * _axisVector;
    }

    /// <summary>The authored placement of the items.</summary>
    [AuthoredData]
    public struct Layout
    {
        /// <summary>0 horizontal, 1 vertical.</summary>
        public int Axis;

        /// <summary>Space between neighbouring items.</summary>
        public float Spacing;

        /// <summary>Space before the first item.</summary>
        public float HeadPadding;

        /// <summary>Space after the last item.</summary>
        public float TailPadding;
    }
}
