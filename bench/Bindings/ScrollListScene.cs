/*
 * Builds a scrolling list over a table of 10,000 records and replays a continuous drag on it, one
 * frame at a time. The constructor does the whole setup: it fills the table, assembles viewport,
 * content and row prototype, joins them to the data through the view and the applicator, then
 * attaches the tree to the canvas and lays it out once. After that a caller only needs Step, which
 * advances a stored distance and turns it into a scroll position. Distance and direction carry
 * over between calls, so successive steps form one sweep.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;

namespace Tolvane.Bench.Bindings;

/// <summary>
/// A vertical virtualised list of 10,000 items, 72 units each with 4 of spacing, in a 720-unit viewport; each
/// instance is a label showing its item's name through a text applicator. <see cref="Step"/> scrolls one frame (the
/// scroll view's normalized position, as a drag would move it) and lays the canvas out, sweeping down and back up.
/// </summary>
internal sealed class ScrollListScene
{
    internal const int ItemCount = 10_000;
    /// <summary>
    /// The records' item/size, the prototype's SizeDelta and ContentExtent all use this height and
    /// must agree, or the scroll range would no longer match the rows.
    /// </summary>
    internal const float ItemHeight = 72f;
    internal const float Spacing = 4f;
    internal const float Viewport = 720f;

    /// <summary>
    /// These ids must spell the same names as the schema and collection built in the constructor,
    /// since the bindings find their data by them.
    /// </summary>
    private static readonly NameId Items = new("bench-list/items");
    private static readonly NameId Name = new("item/name");
    private static readonly NameId Size = new("item/size");

    private readonly EngineRuntime _runtime = new();
    private readonly UICanvasSet _canvases;
    private float _distance;
    private float _direction = 1f;

    public ScrollListScene(float stepPerFrame)
    {
        StepPerFrame = stepPerFrame;
        SceneObject canvasObject = BenchCanvas.Create(_runtime, "bench-list");
        Scene scene = canvasObject.Scene!;
        _canvases = UICanvasSet.For(_runtime);
        var fonts = new UIFontFamily("box", new UIBoxFontLoader());

        var builder = new TableBuilder().AddSchema(item => item.String("item/name").Float("item/size"));
        var items = new Action<RecordBuilder>[ItemCount];
        for (int i = 0; i < ItemCount; i++)
        {
            // Declared inside the loop so that each delegate captures its own string, whenever it
            // is run.
            string name = "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            items[i] = item => item.String("item/name", name).Float("item/size", ItemHeight);
        }

        builder.Root.Collection("bench-list/items", 0, items);
        var holder = new SceneObject("List");
        ViewModel list = holder.AddComponent<ViewModel>();
        list.SetTable(builder.Build());
        holder.MoveToScene(scene);

        var scrollObject = new SceneObject("Scroll");
        UIRectangle viewport = scrollObject.AddComponent<UIRectangle>();
        viewport.AnchorMin = viewport.AnchorMax = viewport.Pivot = Vector2.Zero;
        viewport.SizeDelta = new Vector2(400f, Viewport);
        Scroll = scrollObject.AddComponent<UIScrollView>();
        Scroll.Horizontal = false;
        Scroll.MovementType = UIMovementType.Unrestricted;
        Scroll.Inertia = false;
        var contentObject = new SceneObject("Content", scrollObject.Transform);
        UIRectangle content = contentObject.AddComponent<UIRectangle>();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(400f, 0f);
        UIVerticalLayoutGroup group = contentObject.AddComponent<UIVerticalLayoutGroup>();
        group.Spacing = Spacing;
        // Rows keep the size set on the prototype; a group that resized them would break the
        // 72-unit height the extent is computed from.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        Scroll.Content = content;

        var prototypeObject = new SceneObject("Row", scrollObject.Transform);
        UIRectangle row = prototypeObject.AddComponent<UIRectangle>();
        row.SizeDelta = new Vector2(400f, ItemHeight);
        UILabel label = prototypeObject.AddComponent<UILabel>();
        label.Font = fonts;
        label.FontSize = 20f;
        SubViewModelFactory prototype = prototypeObject.AddComponent<SubViewModelFactory>();
        prototypeObject.AddComponent<TextApplicator>().Source = new ValueBinding(prototype, Name, PropertyType.String);
        // The prototype is only the pattern for the instances, so it is switched off and does not
        // show as a row itself.
        prototypeObject.SetActive(false);

        View = scrollObject.AddComponent<DefaultCollectionView>();
        View.Configure(prototype, content.Transform, preserveOrder: false);
        Applicator = scrollObject.AddComponent<ScrollCollectionApplicator>();
        Applicator.View = View;
        Applicator.SizeProperty = Size;
        Applicator.Source = new CollectionBinding(list, Items);
        scrollObject.Transform.SetParent(canvasObject.Transform, keepWorldPlacement: false);
        _canvases.RebuildAll();
        // The last item has no gap after it: 10,000 * 76 - 4 = 759,996. This is computed from the
        // constants, not read back from the layout.
        ContentExtent = (ItemCount * (ItemHeight + Spacing)) - Spacing;
    }

    public float StepPerFrame { get; }

    public float ContentExtent { get; }

    public UIScrollView Scroll { get; }

    public DefaultCollectionView View { get; }

    public ScrollCollectionApplicator Applicator { get; }

    /// <summary>Instances made so far: those in the frame and those waiting in the pool.</summary>
    public int InstancesAlive => Applicator.FrameCount + View.PooledCount;

    /// <summary>One scrolled frame: the content moves, the frame follows, the canvas lays out and rebuilds changed labels.</summary>
    public void Step()
    {
        // 759,996 - 720 = 759,276 units of travel, so at 30 units per frame one sweep takes 25,310
        // steps.
        float range = ContentExtent - Viewport;
        _distance += _direction * StepPerFrame;
        if (_distance >= range || _distance <= 0f)
        {
            // The clamp puts an overshoot exactly on the end, so the next step in the reversed
            // direction starts inside the range and does not flip again.
            _distance = Math.Clamp(_distance, 0f, range);
            _direction = -_direction;
        }

        // The normalized position runs from 1 at the top to 0 at the bottom, hence the inversion:
        // distance 0 gives 1 and the full range gives 0.
        Scroll.NormalizedPosition = new Vector2(0f, 1f - (_distance / range));
        _canvases.RebuildAll();
    }
}
