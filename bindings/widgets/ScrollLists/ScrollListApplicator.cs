using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>
/// What the two virtualised scroll lists share: every item's extent along the scroll axis comes from a Float item
/// property, so every position is known without instances, and only a contiguous run of items (the frame) in or next
/// to the viewport holds instances. The frame follows the scroll position, the applicator's size and the collection.
/// </summary>
/// <remarks>
/// <para>Positions along the axis are measured from the viewport's start: p + offsets[i] is where item i starts.
/// Horizontally the start is the left edge and p is the x of the content's lower-left corner from its anchors
/// (content anchored and pivoted at the viewport's left: p is minus the distance scrolled).</para>
/// <para>Once the instances for the items passing by exist, a scrolled frame allocates nothing in here: the offsets,
/// sizes and frame lists are reused, and instances come from the view's pool.</para>
/// </remarks>
public abstract class ScrollListApplicator : CollectionApplicator, IFocusableCollectionApplicator, IUIRectangleSizeChanged
{
    private readonly Action<Vector2> _onScrollChanged;

    [Authored]
    private CollectionView? _view;

    [Authored]
    private NameId _sizeProperty;

    private bool _focusChanged;
    private int _focusedIndex;
    private float _focusAlignment;

    /// <summary>Makes the applicator.</summary>
    protected ScrollListApplicator() => _onScrollChanged = OnScrollChanged;

    /// <summary>The view that makes and pools the instances.</summary>
    public CollectionView? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>The Float item property holding each item's extent along the axis.</summary>
    public NameId SizeProperty
    {
        get => _sizeProperty;
        set => _sizeProperty = value;
    }

    /// <summary>Index of the first retained item.</summary>
    public int FrameStart { get; protected set; }

    /// <summary>Number of retained items.</summary>
    public int FrameCount => FrameItems.Count;

    /// <summary>The scroll view on this object, taken when woken.</summary>
    protected UIScrollView? ScrollRect { get; private set; }

    /// <summary>The retained instances in index order (an entry is null where the view gave none).</summary>
    protected List<ISubViewModel?> FrameItems { get; } = new();

    /// <summary>Start of each item along the axis, from the content's start.</summary>
    protected List<float> Offsets { get; } = new();

    /// <summary>Extent of each item along the axis.</summary>
    protected List<float> Sizes { get; } = new();

    /// <summary>The collection last applied.</summary>
    protected ICollection? AppliedCollection { get; private set; }

    /// <summary>The scroll axis: 0 horizontal, 1 vertical.</summary>
    protected abstract int Axis { get; }

    /// <summary>Space between neighbouring items.</summary>
    protected abstract float Spacing { get; }

    /// <summary>Space before the first item.</summary>
    protected abstract float HeadPadding { get; }

    /// <summary>Space after the last item.</summary>
    protected abstract float TailPadding { get; }

    /// <summary>Whether the component can work (its waking found what it needs).</summary>
    protected bool IsReady { get; set; }

    /// <summary>The instance of item <paramref name="index"/> when it is in the frame; null otherwise.</summary>
    public ISubViewModel? InstanceAt(int index)
    {
        int position = index - FrameStart;
        return (uint)position < (uint)FrameItems.Count ? FrameItems[position] : null;
    }

    /// <inheritdoc />
    public void FocusAtIndex(int index, float alignment)
    {
        _focusedIndex = index;
        _focusAlignment = alignment;
        _focusChanged = true;
        Apply(AppliedCollection);
    }

    /// <inheritdoc />
    public void OnRectangleSizeChanged()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            UpdateFrame();
        }
    }

    /// <summary>Moves the frame after a scroll or resize: retains what entered, releases what left.</summary>
    public void UpdateFrame()
    {
        ICollection? collection = AppliedCollection;
        if (collection is null || FrameItems.Count == 0)
        {
            return;
        }

        float viewport = ViewportExtent();
        float p = ContentPosition();
        if (!RefillAfterJump(collection, p, viewport))
        {
            MoveFrame(collection, p, viewport);
        }
    }

    /// <inheritdoc />
    protected override void OnBound()
    {
        if (ScrollRect is not null)
        {
            Lifetime.Retain(ScrollRect.ValueChanged.Subscribe(_onScrollChanged));
        }
    }

    /// <inheritdoc />
    protected override void Apply(ICollection? collection)
    {
        AppliedCollection = collection;
        if (!IsReady || SceneObject.IsMissing(_view))
        {
            return;
        }

        for (int i = 0; i < FrameItems.Count; i++)
        {
            ReleaseInstance(FrameItems[i]);
        }

        FrameItems.Clear();
        Offsets.Clear();
        Sizes.Clear();
        int length = collection?.Length ?? 0;
        if (length > 0)
        {
            MeasureItems(collection!, length);
            if (_focusChanged)
            {
                _focusChanged = false;
                FillFocusedFrame(collection!, Math.Clamp(_focusedIndex, 0, length - 1), Math.Clamp(_focusAlignment, 0f, 1f));
            }
            else
            {
                FillCurrentFrame(collection!);
            }
        }

        UpdateFrame();
    }

    /// <summary>
    /// After a jump that left the whole frame outside the viewport (a scroll bar dragged, a fling over many screens),
    /// refills the frame at the new position instead of walking to it item by item: the walk would retain every item
    /// it passes and leave the pool holding an instance for each. True when it refilled.
    /// </summary>
    private bool RefillAfterJump(ICollection collection, float p, float viewport)
    {
        List<ISubViewModel?> frame = FrameItems;
        int first = FrameStart;
        int last = first + frame.Count - 1;
        float spacing = Spacing;
        bool before = p + Offsets[last] + Sizes[last] < -spacing;
        bool after = p + Offsets[first] > viewport + spacing;
        if (!before && !after)
        {
            return false;
        }

        for (int i = 0; i < frame.Count; i++)
        {
            ReleaseInstance(frame[i]);
        }

        frame.Clear();
        FillCurrentFrame(collection);
        return true;
    }

    /// <summary>
    /// Walks the frame from where it was to content position <paramref name="p"/> in a viewport of
    /// <paramref name="viewport"/> along the axis (the frame is not empty and overlaps the viewport).
    /// </summary>
    protected abstract void MoveFrame(ICollection collection, float p, float viewport);

    /// <summary>Keeps the current scroll position: the frame starts at the first item ending beyond the viewport's start.</summary>
    protected abstract void FillCurrentFrame(ICollection collection);

    /// <summary>Puts item <paramref name="focused"/> at <paramref name="alignment"/> of the free space and scrolls there.</summary>
    protected abstract void FillFocusedFrame(ICollection collection, int focused, float alignment);

    /// <summary>The first item that ends beyond the viewport's start at content position <paramref name="p"/>, clamped to the items.</summary>
    protected int FirstItemInView(float p)
    {
        List<float> sizes = Sizes;
        int length = sizes.Count;
        float spacing = Spacing;
        float h = HeadPadding;
        int i = 0;
        while (i < length && h + sizes[i] <= -p)
        {
            h += sizes[i] + spacing;
            i++;
        }

        return Math.Clamp(i, 0, length - 1);
    }

    /// <summary>
    /// Appends items from <paramref name="start"/>, the first at content position <paramref name="a"/>, until one ends
    /// beyond the viewport or the items run out.
    /// </summary>
    protected void FillFrom(ICollection collection, int start, float a)
    {
        List<float> sizes = Sizes;
        int length = sizes.Count;
        float spacing = Spacing;
        float viewport = ViewportExtent();
        for (int index = start; index < length; index++)
        {
            ISubViewModel? instance = RetainInstance(collection, index);
            FrameItems.Add(instance);
            PlaceAppended(instance, index);
            if (a + sizes[index] > viewport)
            {
                break;
            }

            a += sizes[index] + spacing;
        }
    }

    /// <summary>Puts item <paramref name="index"/>'s instance, just appended to the frame, in its place in the content.</summary>
    protected abstract void PlaceAppended(ISubViewModel? instance, int index);

    /// <summary>The extent of the viewport along the axis.</summary>
    protected float ViewportExtent()
    {
        UIRectangle? viewport = ScrollRect?.Viewport ?? SceneObject.GetComponent<UIRectangle>();
        return viewport is null ? 0f : Axis == 0 ? viewport.Rect.Width : viewport.Rect.Height;
    }

    /// <summary>Where the content's start lies from the viewport's start along the axis (minus the distance scrolled).</summary>
    protected virtual float ContentPosition()
    {
        UIRectangle? content = ScrollRect?.Content;
        if (content is null)
        {
            return 0f;
        }

        // The lower-left corner's offset from the anchors, read from the values the scroll view has just written, so
        // a scroll notice sees the new position before the canvas lays it out.
        return Axis == 0
            ? content.AnchoredPosition.X - (content.SizeDelta.X * content.Pivot.X)
            : content.AnchoredPosition.Y - (content.SizeDelta.Y * content.Pivot.Y);
    }

    /// <summary>The content's extent along the axis: every item with its spacing and both paddings.</summary>
    protected float ContentExtent()
    {
        int last = Sizes.Count - 1;
        return Offsets[last] + Sizes[last] + TailPadding;
    }

    /// <summary>Sets the content's extent along the axis, keeping its anchors.</summary>
    protected void SetContentExtent(float extent)
    {
        if (ScrollRect?.Content is UIRectangle content)
        {
            RectangleSizes.SetSizeKeepingAnchors(content, Axis, extent);
        }
    }

    /// <summary>
    /// The walk back from the focused item: where item <paramref name="start"/> (returned) begins from the viewport's start
    /// in <paramref name="b"/>, and whether the walk stopped before reaching the first item.
    /// </summary>
    protected int WalkBackFrom(int focused, float alignment, float viewport, out float b, out bool stoppedEarly)
    {
        float spacing = Spacing;
        b = alignment * (viewport - Sizes[focused]);
        int s = focused;
        while (s >= 1 && b > 0f)
        {
            b -= spacing + Sizes[s - 1];
            s--;
        }

        stoppedEarly = s >= 1;
        return s;
    }

    /// <summary>The normalized scroll distance that puts <paramref name="focused"/> at <paramref name="alignment"/> (not clamped).</summary>
    protected float FocusedScrollFraction(int focused, float alignment, float viewport, float extent) =>
        (Offsets[focused] - (alignment * (viewport - Sizes[focused]))) / (extent - viewport);

    /// <summary>Retains item <paramref name="index"/> from the view (null where it gives none).</summary>
    protected ISubViewModel? RetainInstance(ICollection collection, int index) => _view!.Retain(collection, index);

    /// <summary>Gives an instance back to the view.</summary>
    protected virtual void ReleaseInstance(ISubViewModel? instance)
    {
        if (instance is not null && !SceneObject.IsMissing(_view))
        {
            _view.Release(instance);
        }
    }

    /// <summary>Takes the scroll view; the subclass then checks and takes what else it needs.</summary>
    protected override void OnWake() => ScrollRect = SceneObject.GetComponent<UIScrollView>();

    private void MeasureItems(ICollection collection, int length)
    {
        var key = new PropertyKey(_sizeProperty, PropertyType.Float);
        float offset = HeadPadding;
        float spacing = Spacing;
        for (int i = 0; i < length; i++)
        {
            float size = collection.GetItem(i)?.LookupProperty(ref key) is IProperty<float> property ? property.Value : 0f;
            Offsets.Add(offset);
            Sizes.Add(size);
            offset += size + spacing;
        }
    }

    private void OnScrollChanged(Vector2 normalizedPosition) => UpdateFrame();

    /// <summary>Sets the focused scroll fraction on the scroll view.</summary>
    protected void SetNormalizedPosition(Vector2 position)
    {
        if (ScrollRect is not null)
        {
            ScrollRect.NormalizedPosition = position;
        }
    }
}
