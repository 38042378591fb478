using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace.Tests.Widgets;

/// <summary>
/// Horizontal lists of 10 items of size 10, spacing 2, head and tail padding 1 (offsets 1, 13, 25 … 109; content 120)
/// in a viewport 35 wide.
/// </summary>
public sealed class ScrollListTests
{
    private static readonly NameId Items = new("list/items");
    private static readonly NameId Size = new("item/size");
    private static readonly NameId Id = new("item/id");

    private static ViewModel List(WidgetBed bed, int count, float size = 10f) => bed.AddViewModel("List", b => b
        .AddSchema(item => item.Integer("item/id").Float("item/size").String("item/name"))
        .WithRoot(r => r.Collection("list/items", 0, Enumerable.Range(0, count).Select(i => (Action<RecordBuilder>)(item => item.Integer("item/id", i).Float("item/size", size).String("item/name", "Item " + i))).ToArray())));

    private sealed class Rig<T>
        where T : ScrollListApplicator, new()
    {
        public Rig(WidgetBed bed, ViewModel list, bool vertical = false, bool layoutGroup = true, Action<T>? configure = null)
        {
            UIRectangle viewport = WidgetBed.Detached("Scroll", size: vertical ? new Vector2(20f, 35f) : new Vector2(35f, 20f));
            Scroll = viewport.SceneObject.AddComponent<UIScrollView>();
            Scroll.Horizontal = !vertical;
            Scroll.Vertical = vertical;
            Scroll.MovementType = UIMovementType.Unrestricted;
            Scroll.Inertia = false;
            Vector2 corner = vertical && layoutGroup ? new Vector2(0f, 1f) : Vector2.Zero;
            Content = WidgetBed.Detached("Content", viewport.SceneObject, size: vertical ? new Vector2(20f, 0f) : new Vector2(0f, 20f), anchor: corner, pivot: corner);
            Scroll.Content = Content;
            if (layoutGroup)
            {
                UIStackLayoutGroup group = vertical ? Content.SceneObject.AddComponent<UIVerticalLayoutGroup>() : Content.SceneObject.AddComponent<UIHorizontalLayoutGroup>();
                group.Spacing = 2f;
                group.Padding = vertical ? new UIPadding(0f, 0f, 1f, 1f) : new UIPadding(1f, 1f, 0f, 0f);
                group.ChildControlWidth = group.ChildControlHeight = false;
                group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
            }

            UIRectangle prototypeRect = WidgetBed.Detached("Prototype", viewport.SceneObject, size: new Vector2(10f, 10f));
            Prototype = prototypeRect.SceneObject.AddComponent<SubViewModelFactory>();
            prototypeRect.SceneObject.AddComponent<UILabel>();
            prototypeRect.SceneObject.AddComponent<TextApplicator>().Source = new ValueBinding(Prototype, new NameId("item/name"), PropertyType.String);
            prototypeRect.SceneObject.SetActive(false);
            View = viewport.SceneObject.AddComponent<DefaultCollectionView>();
            View.Configure(Prototype, Content.Transform, preserveOrder: false);
            Applicator = viewport.SceneObject.AddComponent<T>();
            Applicator.View = View;
            Applicator.SizeProperty = Size;
            Applicator.Source = new CollectionBinding(list, Items);
            configure?.Invoke(Applicator);
            Collection = list.GetMutableCollection(Items, true)!;
            bed.Enter(Applicator);
            bed.Rebuild();
        }

        public UIScrollView Scroll { get; }

        public UIRectangle Content { get; }

        public SubViewModelFactory Prototype { get; }

        public DefaultCollectionView View { get; }

        public T Applicator { get; }

        public IMutableCollection Collection { get; }

        public (int Start, int Count) Frame => (Applicator.FrameStart, Applicator.FrameCount);

        /// <summary>The ids of the instances among the content's children, in sibling order (the spacer as -1).</summary>
        public int[] Siblings()
        {
            var ids = new List<int>();
            SceneObject content = Content.SceneObject;
            for (int i = 0; i < content.ChildCount; i++)
            {
                SceneObject child = content.GetChild(i);
                if (child.Name == "StartFiller")
                {
                    ids.Add(-1);
                }
                else if (child.ActiveSelf)
                {
                    ids.Add(child.GetComponent<SubViewModelFactory>()!.Data!.GetInteger(Id, true)!.Value);
                }
            }

            return ids.ToArray();
        }

        /// <summary>Moves the content so that p, the content's start from the viewport's start, is <paramref name="p"/>.</summary>
        public void ScrollTo(float p, WidgetBed bed)
        {
            bed.Rebuild();
            Scroll.NormalizedPosition = new Vector2(-p / 85f, 1f - (-p / 85f));
            bed.Rebuild();
        }
    }

    [Fact]
    public void AtTheStart_TheFrameCoversTheViewport_AndTheSpacerIsOut()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10));

        Assert.Equal((0, 4), rig.Frame);
        Assert.False(rig.Applicator.FillerInLayout);
        Assert.Equal(new[] { -1, 0, 1, 2, 3 }, rig.Siblings());
        Assert.Equal(120f, rig.Content.Rect.Width);
        bed.Rebuild();
        UIRectangle item = rig.Applicator.InstanceAt(1)!.Transform.SceneObject.GetComponent<UIRectangle>()!;
        Assert.Equal(13f, item.WorldRect.XMin - rig.Content.WorldRect.XMin, 3);
    }

    [Fact]
    public void Scrolling_RetainsWhatEnters_ReleasesWhatLeaves_AndSizesTheSpacer()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10));
        ISubViewModel first = rig.Applicator.InstanceAt(0)!;

        rig.ScrollTo(-15f, bed);

        Assert.Equal((1, 4), rig.Frame);
        Assert.True(rig.Applicator.FillerInLayout);
        Assert.Equal(10f, rig.Applicator.FillerSize, 4);
        Assert.Equal(new[] { -1, 1, 2, 3, 4 }, rig.Siblings());
        Assert.Equal(1, rig.View.PooledCount);
        Assert.Null(rig.Applicator.InstanceAt(0));
        Assert.False(first.Transform.SceneObject.ActiveSelf);

        // Laid out by the group, item 1 sits where its offset says, behind the spacer.
        UIRectangle item = rig.Applicator.InstanceAt(1)!.Transform.SceneObject.GetComponent<UIRectangle>()!;
        Assert.Equal(13f - 15f, item.WorldRect.XMin - rig.Scroll.SceneObject.GetComponent<UIRectangle>()!.WorldRect.XMin, 3);

        rig.Collection.Notify();
        Assert.Equal((1, 4), rig.Frame);
        Assert.Equal(10f, rig.Applicator.FillerSize, 4);

        rig.ScrollTo(0f, bed);
        Assert.Equal((0, 4), rig.Frame);
        Assert.False(rig.Applicator.FillerInLayout);
        Assert.Equal(0f, rig.Applicator.FillerSize);
    }

    [Fact]
    public void AJumpOverManyScreens_RefillsTheFrame_InsteadOfRetainingEveryItemPassed()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 200));

        rig.Scroll.NormalizedPosition = new Vector2(1f, 0f);
        int atEnd = rig.View.PooledCount + rig.Applicator.FrameCount;
        rig.Scroll.NormalizedPosition = Vector2.Zero;

        Assert.Equal((0, 4), rig.Frame);
        Assert.False(rig.Applicator.FillerInLayout);
        Assert.True(atEnd <= 8, $"{atEnd} instances after the jump to the end");
        Assert.True(rig.View.PooledCount + rig.Applicator.FrameCount <= 8);
    }

    [Fact]
    public void ScrolledFramesWhereNoItemEntersOrLeaves_AllocateNothing()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10));
        rig.ScrollTo(-2f, bed);

        AllocationWindow allocations = AllocationWindow.Open();
        for (int step = 0; step < 300; step++)
        {
            // Between p = -2 and p = -5 no item crosses an edge of the frame's margins.
            rig.Scroll.NormalizedPosition = new Vector2((2f + (step % 4)) / 85f, 0f);
            bed.Rebuild();
        }

        Assert.Equal(0, allocations.Allocated);
        Assert.Equal((0, 4), rig.Frame);
    }

    [Fact]
    public void OnceTheInstancesExist_ScrollingThroughTheListAllocatesNothing()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10));
        void Sweep()
        {
            for (int step = 0; step <= 170; step++)
            {
                float p = step <= 85 ? -step : -(170 - step);
                rig.Scroll.NormalizedPosition = new Vector2(-p / 85f, 0f);
                bed.Rebuild();
            }
        }

        Sweep();
        int instances = rig.View.PooledCount + rig.Applicator.FrameCount;
        AllocationWindow allocations = AllocationWindow.Open();
        Sweep();

        Assert.Equal(0, allocations.Allocated);
        Assert.Equal(instances, rig.View.PooledCount + rig.Applicator.FrameCount);
        Assert.Equal("Item 0", rig.Applicator.InstanceAt(0)!.Transform.SceneObject.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void TheContentExtent_FollowsTheCollection_EvenWhenItChangesTwiceBetweenLayouts()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10));

        rig.Collection.Insert(10, 2);
        rig.Collection.Notify();
        rig.Collection.Insert(12, 2);
        rig.Collection.Notify();
        bed.Rebuild();

        // Items added with size 0 take only their spacing: 120 + 4 × 2.
        Assert.Equal(128f, rig.Content.Rect.Width);
    }

    [Fact]
    public void FocusingAnItem_WalksBackToTheFrameStart_AndScrollsToIt()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10));

        rig.Applicator.FocusAtIndex(5, 0.5f);

        Assert.Equal(3, rig.Applicator.FrameStart);
        Assert.Equal(34f, rig.Applicator.FillerSize, 4);
        Assert.True(rig.Applicator.FillerInLayout);
        Assert.Equal(new[] { -1, 3, 4, 5, 6, 7 }, rig.Siblings());
        Assert.Equal(48.5f / 85f, rig.Scroll.NormalizedPosition.X, 4);
    }

    [Fact]
    public void FocusingTheFirstItemAtTheEnd_LeavesTheSpacerOut_WithANegativeScrollFraction()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10));

        rig.Applicator.FocusAtIndex(0, 1f);

        Assert.Equal(0, rig.Applicator.FrameStart);
        Assert.False(rig.Applicator.FillerInLayout);
        Assert.Equal(-24f / 85f, rig.Scroll.NormalizedPosition.X, 4);
    }

    [Fact]
    public void AShortList_NeverScrollsOnFocus_AndAFocusBeforeAnyItemsWaits()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 2));
        Vector2 before = rig.Content.AnchoredPosition;

        rig.Applicator.FocusAtIndex(1, 1f);
        Assert.Equal(before, rig.Content.AnchoredPosition);

        var empty = new WidgetBed();
        var waiting = new Rig<ScrollCollectionApplicator>(empty, List(empty, 0));
        waiting.Applicator.FocusAtIndex(7, 0.5f);
        Assert.Equal((0, 0), waiting.Frame);
        waiting.Collection.Insert(0, 10);
        for (int i = 0; i < 10; i++)
        {
            waiting.Collection.GetItem(i).GetFloat(Size, true)!.Value = 10f;
            waiting.Collection.GetItem(i).GetInteger(Id, true)!.Value = i;
        }

        waiting.Collection.Notify();
        Assert.Contains(7, waiting.Siblings());
        Assert.True(waiting.Applicator.FrameStart > 0);
    }

    [Fact]
    public void AContentWithoutAStackGroup_StopsTheGroupVariantWhenWoken()
    {
        var bed = new WidgetBed();
        using var log = new LogCapture();
        UIRectangle viewport = WidgetBed.Detached("Scroll");
        UIScrollView scroll = viewport.SceneObject.AddComponent<UIScrollView>();
        scroll.Content = WidgetBed.Detached("Content", viewport.SceneObject);
        ScrollCollectionApplicator applicator = viewport.SceneObject.AddComponent<ScrollCollectionApplicator>();
        applicator.Source = new CollectionBinding(List(bed, 3), Items);

        bed.Enter(applicator);

        Assert.Contains(log.Messages, m => m.Message.Contains("Neither a horizontal nor a vertical layout group was found on the scroll view's content.", StringComparison.Ordinal));
        Assert.Equal(0, applicator.FrameCount);
    }

    [Fact]
    public void TheLayoutVariant_PlacesItsItems_AndMovesTheSameFrame()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollLayoutCollectionApplicator>(bed, List(bed, 10), layoutGroup: false, configure: a => a.Configure(new ScrollLayoutCollectionApplicator.Layout { Axis = 0, Spacing = 2f, HeadPadding = 1f, TailPadding = 1f }));

        Assert.Equal((0, 4), rig.Frame);
        rig.ScrollTo(-15f, bed);
        Assert.Equal((1, 4), rig.Frame);
        Assert.Equal(new Vector2(49f, 0f), rig.Applicator.InstanceAt(4)!.Transform.SceneObject.GetComponent<UIRectangle>()!.AnchoredPosition);

        rig.Applicator.FocusAtIndex(5, 0.5f);
        Assert.Equal(3, rig.Applicator.FrameStart);
        Assert.Equal(48.5f / 85f, rig.Scroll.NormalizedPosition.X, 4);
    }

    [Fact]
    public void AVerticalLayoutVariant_StacksItemsUpwardsByTheirOffsets()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollLayoutCollectionApplicator>(bed, List(bed, 10), vertical: true, layoutGroup: false, configure: a => a.Configure(new ScrollLayoutCollectionApplicator.Layout { Axis = 1, Spacing = 2f, HeadPadding = 1f, TailPadding = 1f }));

        for (int i = 0; i < rig.Applicator.FrameCount; i++)
        {
            Assert.Equal(new Vector2(0f, 1f + (12f * i)), rig.Applicator.InstanceAt(i)!.Transform.SceneObject.GetComponent<UIRectangle>()!.AnchoredPosition);
        }

        Assert.Equal((0, 4), rig.Frame);
    }

    [Fact]
    public void AVerticalGroupList_MeasuresFromTheTop()
    {
        var bed = new WidgetBed();
        var rig = new Rig<ScrollCollectionApplicator>(bed, List(bed, 10), vertical: true);

        Assert.Equal((0, 4), rig.Frame);
        rig.ScrollTo(-15f, bed);
        Assert.Equal((1, 4), rig.Frame);
        UIRectangle item = rig.Applicator.InstanceAt(1)!.Transform.SceneObject.GetComponent<UIRectangle>()!;
        float fromTop = rig.Scroll.SceneObject.GetComponent<UIRectangle>()!.WorldRect.YMax - item.WorldRect.YMax;
        Assert.Equal(13f - 15f, fromTop, 3);
    }
}
