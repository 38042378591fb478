using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>
/// A virtualised list laid out by the horizontal or vertical layout group of the scroll content: the group places the
/// retained instances, and one spacer ("StartFiller", the content's first child) stands for every item before the
/// frame with its extent and spacings.
/// </summary>
/// <remarks>
/// Content set-up: horizontally, content anchored and pivoted at the viewport's left edge; vertically, at its top edge,
/// since a vertical group stacks its children downwards from its top padding. Vertically, positions are therefore
/// measured downwards from the viewport's top (p is minus the distance scrolled down) and a focus scrolls to 1 − n on
/// the vertical axis, the top being 1. Keep the item prototype out of the content (or inactive, and after the
/// instances): the instances take the sibling indices right after the spacer.
/// </remarks>
public sealed class ScrollCollectionApplicator : ScrollListApplicator
{
    private int _axis;
    private float _spacing;
    private float _headPadding;
    private float _tailPadding;
    private UIRectangle? _fillerRectangle;
    private UILayoutElement? _startFiller;
    private float _fillerSize;

    /// <inheritdoc />
    protected override int Axis => _axis;

    /// <inheritdoc />
    protected override float Spacing => _spacing;

    /// <inheritdoc />
    protected override float HeadPadding => _headPadding;

    /// <inheritdoc />
    protected override float TailPadding => _tailPadding;

    /// <summary>The spacer's current extent along the axis.</summary>
    public float FillerSize => _fillerSize;

    /// <summary>Whether the spacer takes part in the layout.</summary>
    public bool FillerInLayout => _startFiller is not null && !_startFiller.IgnoreLayout;

    /// <inheritdoc />
    protected override void MoveFrame(ICollection collection, float p, float viewport)
    {
        List<ISubViewModel?> frame = FrameItems;
        List<float> offsets = Offsets;
        List<float> sizes = Sizes;
        int length = sizes.Count;
        float spacing = _spacing;

        // Grow the tail while the last item ends before the viewport's end (plus one spacing).
        int last = FrameStart + frame.Count - 1;
        while (FrameStart + frame.Count < length && p + offsets[last] + sizes[last] < viewport + spacing)
        {
            ISubViewModel? instance = RetainInstance(collection, last + 1);
            frame.Add(instance);
            SetSibling(instance, frame.Count);
            last++;
        }

        // Trim the tail while the last item starts beyond the viewport's end (plus one spacing).
        while (frame.Count > 1 && p + offsets[last] > viewport + spacing)
        {
            ReleaseInstance(frame[^1]);
            frame.RemoveAt(frame.Count - 1);
            last--;
        }

        // Grow the head while the first item starts after the viewport's start (plus one spacing).
        while (FrameStart > 0 && p + offsets[FrameStart] > spacing)
        {
            FrameStart--;
            ISubViewModel? instance = RetainInstance(collection, FrameStart);
            frame.Insert(0, instance);
            SetSibling(instance, 1);
            if (FrameStart > 0)
            {
                ResizeFiller(-(spacing + sizes[FrameStart]));
            }
            else
            {
                TakeFillerOut();
            }
        }

        // Trim the head; each further item must lie farther out by what this pass already released.
        float released = 0f;
        while (p + offsets[FrameStart] + sizes[FrameStart] < -released - spacing && frame.Count > 1)
        {
            if (FrameStart == 0)
            {
                PutFillerIn();
            }

            released += FrameStart > 0 ? sizes[FrameStart] + spacing : sizes[FrameStart];
            FrameStart++;
            ReleaseInstance(frame[0]);
            frame.RemoveAt(0);
        }

        if (!Comparison.Float.Equals(released, 0f))
        {
            ResizeFiller(released);
        }
    }

    /// <inheritdoc />
    protected override void OnWake()
    {
        base.OnWake();
        UIRectangle? content = ScrollRect?.Content;
        UILayoutGroup? group = content?.SceneObject.GetComponent<UILayoutGroup>();
        switch (group)
        {
            case UIHorizontalLayoutGroup horizontal:
                _axis = 0;
                _spacing = horizontal.Spacing;
                _headPadding = horizontal.Padding.Left;
                _tailPadding = horizontal.Padding.Right;
                break;
            case UIVerticalLayoutGroup vertical:
                _axis = 1;
                _spacing = vertical.Spacing;
                _headPadding = vertical.Padding.Top;
                _tailPadding = vertical.Padding.Bottom;
                break;
            default:
                throw new InvalidOperationException("Neither a horizontal nor a vertical layout group was found on the scroll view's content.");
        }

        var filler = new SceneObject("StartFiller", content!.Transform);
        filler.Transform.SetSiblingIndex(0);
        _fillerRectangle = filler.AddComponent<UIRectangle>();
        _fillerRectangle.AnchoredPosition = Vector2.Zero;
        _startFiller = filler.AddComponent<UILayoutElement>();
        SetFillerSize(0f);
        _startFiller.IgnoreLayout = true;
        IsReady = true;
    }

    /// <inheritdoc />
    protected override float ContentPosition()
    {
        if (_axis == 0)
        {
            return base.ContentPosition();
        }

        // Vertical groups stack downwards from the top: minus how far the content's top lies above its top anchor.
        UIRectangle? content = ScrollRect?.Content;
        return content is null ? 0f : -(content.AnchoredPosition.Y + (content.SizeDelta.Y * (1f - content.Pivot.Y)));
    }

    /// <inheritdoc />
    protected override void ReleaseInstance(ISubViewModel? instance)
    {
        base.ReleaseInstance(instance);
        instance?.Transform.SetSiblingIndex(int.MaxValue);
    }

    /// <inheritdoc />
    protected override void FillCurrentFrame(ICollection collection)
    {
        List<float> offsets = Offsets;
        float p = ContentPosition();
        FrameStart = FirstItemInView(p);
        if (FrameStart == 0)
        {
            TakeFillerOut();
        }
        else
        {
            PutFillerIn();
            SetFillerSize(offsets[FrameStart] - _headPadding - _spacing);
        }

        FillFrom(collection, FrameStart, p + offsets[FrameStart]);
        SetContentExtent(ContentExtent());
    }

    /// <inheritdoc />
    protected override void FillFocusedFrame(ICollection collection, int focused, float alignment)
    {
        float viewport = ViewportExtent();
        int s = WalkBackFrom(focused, alignment, viewport, out float b, out bool stoppedEarly);
        FrameStart = s;
        if (stoppedEarly)
        {
            float filler = _spacing * (s - 1);
            for (int j = 0; j < s; j++)
            {
                filler += Sizes[j];
            }

            PutFillerIn();
            SetFillerSize(filler);
        }
        else
        {
            TakeFillerOut();
        }

        FillFrom(collection, s, b);
        float extent = ContentExtent();
        SetContentExtent(extent);
        ScrollRect?.Content?.ForceRebuildLayoutImmediate();
        if (extent > viewport)
        {
            float n = FocusedScrollFraction(focused, alignment, viewport, extent);
            SetNormalizedPosition(new Vector2(n, _axis == 1 ? 1f - n : n));
        }
    }

    /// <inheritdoc />
    protected override void PlaceAppended(ISubViewModel? instance, int index) => SetSibling(instance, FrameItems.Count);

    private static void SetSibling(ISubViewModel? instance, int index) => instance?.Transform.SetSiblingIndex(index);

    private void TakeFillerOut()
    {
        if (_startFiller is not null)
        {
            _startFiller.IgnoreLayout = true;
        }

        SetFillerSize(0f);
    }

    private void PutFillerIn()
    {
        if (_startFiller is not null)
        {
            _startFiller.IgnoreLayout = false;
        }
    }

    private void ResizeFiller(float amount) => SetFillerSize(_fillerSize + amount);

    private void SetFillerSize(float size)
    {
        _fillerSize = size;
        if (_fillerRectangle is null || _startFiller is null)
        {
            return;
        }

        // Both the rectangle and the layout element carry the size, whether or not the group controls child sizes.
        _fillerRectangle.SizeDelta = _axis == 0 ? _fillerRectangle.SizeDelta with { X = size } : _fillerRectangle.SizeDelta with { Y = size };
        if (_axis == 0)
        {
            _startFiller.MinWidth = size;
            _startFiller.PreferredWidth = size;
        }
        else
        {
            _startFiller.MinHeight = size;
            _startFiller.PreferredHeight = size;
        }
    }
}
