/*
 * Tests the applicators that turn a bound collection into scene objects, one instance of a
 * prototype per item. Make builds a root with the applicator and its view, and a content object
 * holding the inactive prototype, then enters the bed. After that a test changes the collection
 * and notifies, and reads the outcome from the applicator's Items, from the children of the
 * content object through Shown, or from an EnableCounter. The simple applicator, the cached one
 * that matches instances by key, the default view and the variant view share this setup.
 * ReorderedCollection and ListOf supply a source whose records move without being rewritten.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace.Tests.Widgets;

public sealed class CollectionApplicatorTests
{
    private static readonly NameId Items = new("list/items");
    private static readonly NameId Id = new("item/id");
    private static readonly NameId Kind = new("item/kind");
    private static readonly PropertyKey IdKey = new(Id, PropertyType.Integer);

    /// <summary>
    /// The kind follows from the id's parity, so ids 1, 2, 3 give "odd", "even", "odd". The variant
    /// test depends on this.
    /// </summary>
    private static ViewModel List(WidgetBed bed, params int[] ids) => bed.AddViewModel("List", b => b
        .AddSchema(item => item.Integer("item/id").String("item/kind"))
        .WithRoot(r => r.Collection("list/items", 0, Array.ConvertAll(ids, id => (Action<RecordBuilder>)(i => i.Integer("item/id", id).String("item/kind", id % 2 == 0 ? "even" : "odd"))))));

    /// <summary>A list object with a content object, an inactive prototype (with a label showing the item's id) and the applicator.</summary>
    private static (T Applicator, SceneObject Content, SubViewModelFactory Prototype) Make<T>(WidgetBed bed, ViewModel list, Func<SceneObject, SubViewModelFactory, CollectionView> view, Action<T, CollectionView>? configure = null)
        where T : CollectionApplicator, new()
    {
        UIRectangle root = WidgetBed.Detached("List");
        T applicator = root.SceneObject.AddComponent<T>();
        applicator.Source = new CollectionBinding(list, Items);
        SceneObject content = WidgetBed.Detached("Content", root.SceneObject).SceneObject;
        UILabel label = WidgetBed.With<UILabel>("Prototype", content);
        SubViewModelFactory prototype = label.SceneObject.AddComponent<SubViewModelFactory>();
        // The label is bound to the factory on its own object, which is how each instance comes to
        // show the id of its own item; Shown relies on it.
        label.SceneObject.AddComponent<TextApplicator>().Source = new ValueBinding(prototype, Id, PropertyType.Integer);
        // The prototype stays among the content's children, so it counts in ChildCount and takes a
        // sibling index. Being inactive keeps it out of what Shown returns.
        label.SceneObject.SetActive(false);
        CollectionView made = view(root.SceneObject, prototype);
        // Both kinds take a view but through different members: the cached one also needs the key
        // by which it recognises an item again. Another applicator type would pass through here
        // without a view, so add a case for it.
        switch (applicator)
        {
            case SimpleCollectionApplicator simple:
                simple.View = made;
                break;
            case CachedCollectionApplicator cached:
                cached.Configure(IdKey, made);
                break;
        }

        configure?.Invoke(applicator, made);
        bed.Enter(applicator);
        return (applicator, content, prototype);
    }

    private static CollectionView DefaultView(SceneObject root, SubViewModelFactory prototype, bool preserveOrder = true)
    {
        DefaultCollectionView view = root.AddComponent<DefaultCollectionView>();
        view.Configure(prototype, preserveOrder: preserveOrder);
        return view;
    }

    /// <summary>
    /// Reads the labels in sibling order, which makes the result a check of order as well as
    /// content. Inactive children, such as the prototype and hidden instances, are skipped.
    /// </summary>
    private static string[] Shown(SceneObject content)
    {
        var shown = new List<string>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            SceneObject child = content.GetChild(i);
            if (child.ActiveSelf)
            {
                shown.Add(child.GetComponent<UILabel>()!.Text);
            }
        }

        return shown.ToArray();
    }

    /// <summary>
    /// Despite keeping the collection object, this replaces every record by a new one and writes
    /// only the id; the kind is left as Insert made it. Use ReorderedCollection where the records
    /// themselves must stay the same.
    /// </summary>
    private static void Reorder(IMutableCollection collection, params int[] ids)
    {
        collection.Remove(0, collection.Length);
        collection.Insert(0, ids.Length);
        for (int i = 0; i < ids.Length; i++)
        {
            collection.GetItem(i).GetInteger(Id, true)!.Value = ids[i];
        }

        collection.Notify();
    }

    [Fact]
    public void ASimpleApplicator_ShowsEveryItem_AndGetsTheSameInstancesBackUnchanged()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, 1, 2);
        (SimpleCollectionApplicator applicator, SceneObject content, _) = Make<SimpleCollectionApplicator>(bed, list, (r, p) => DefaultView(r, p));
        // Copied with ToArray, so the comparison below still has the earlier instances even if the
        // applicator changes its list in place.
        ISubViewModel[] before = applicator.Items.ToArray();

        list.GetMutableCollection(Items, true)!.Notify();

        Assert.Equal(new[] { "1", "2" }, Shown(content));
        Assert.Equal(before, applicator.Items);
        // Three children are the prototype and two instances. A higher number would mean the
        // notice had created new instances instead of using the old ones again.
        Assert.Equal(3, content.ChildCount);
    }

    [Fact]
    public void ADisabledApplicator_LeavesItsInstances_AndCatchesUpWhenEnabled()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, 1, 2);
        (SimpleCollectionApplicator applicator, SceneObject content, _) = Make<SimpleCollectionApplicator>(bed, list, (r, p) => DefaultView(r, p));
        IMutableCollection collection = list.GetMutableCollection(Items, true)!;

        // The change is made and notified while the applicator is disabled, so the old labels
        // remain. Enabling must read the collection afresh, since no further notice arrives.
        applicator.Enabled = false;
        Reorder(collection, 5, 6, 7);
        Assert.Equal(new[] { "1", "2" }, Shown(content));
        applicator.Enabled = true;
        Assert.Equal(new[] { "5", "6", "7" }, Shown(content));
    }

    [Fact]
    public void ACachedApplicator_MovesInstancesByKey_WithoutRetainingOrReleasing()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, 1, 2, 3);
        (CachedCollectionApplicator applicator, SceneObject content, _) = Make<CachedCollectionApplicator>(bed, list, (r, p) => DefaultView(r, p));
        IMutableCollection collection = list.GetMutableCollection(Items, true)!;
        // Remembers which instance stands for which id before the source is swapped, so the later
        // checks can tell a moved instance from a new one.
        var byId = applicator.Items.ToDictionary(i => i.Data!.GetInteger(Id, true)!.Value);

        // The same item view models in a new order, as a list that moves its records rather than rewriting them.
        var moved = new ReorderedCollection(collection);
        ListOf holder = bed.Enter(WidgetBed.With<ListOf>("Moved"));
        holder.Collection = moved;
        // The binding is exchanged while the applicator is disabled, so enabling it picks up the
        // new source. The records are the same ones, which lets the instances be matched and kept.
        applicator.Enabled = false;
        applicator.Source = new CollectionBinding(holder, Items);
        applicator.Enabled = true;
        // The watchers are added after the applicator is enabled again, so their counts cover the
        // reordering alone.
        EnableCounter[] watchers = applicator.Items.Select(i => i.Transform.SceneObject.AddComponent<EnableCounter>()).ToArray();
        // Order holds source indexes: 2, 0, 1 turns ids 1, 2, 3 into 3, 1, 2. Setting it also
        // sends the notice that makes the applicator move its instances.
        moved.Order = new[] { 2, 0, 1 };

        // Id 1 ends at sibling 1, id 2 at sibling 2 and id 3 at sibling 0. The instances fill the
        // first three places, so the inactive prototype comes after them.
        Assert.Equal(new[] { 1, 2, 0 }, new[] { byId[1].Transform.SiblingIndex, byId[2].Transform.SiblingIndex, byId[3].Transform.SiblingIndex });
        Assert.Equal(3, applicator.Items.Count);
        Assert.All(applicator.Items, i => Assert.Contains(i, byId.Values));
        Assert.Equal(new[] { "3", "1", "2" }, Shown(content));
        // A release followed by a new retain could give the same final picture, but it would
        // disable the object on the way. Zero disables rules that out.
        Assert.All(watchers, w => Assert.Equal(0, w.Disables));
    }

    [Fact]
    public void ACachedApplicator_GivesANewRecordUnderAnOldKeyANewInstance()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, 1, 2, 3);
        (CachedCollectionApplicator applicator, _, _) = Make<CachedCollectionApplicator>(bed, list, (r, p) => DefaultView(r, p));
        IMutableCollection collection = list.GetMutableCollection(Items, true)!;
        ISubViewModel second = applicator.Items.Single(i => i.Data!.GetInteger(Id, true)!.Value == 2);
        // The record is held separately because the instance's Data may change once the collection
        // is updated.
        IViewModel oldRecord = second.Data!;

        // Removes the middle record and inserts a new one with the same id. A match by key alone
        // would leave the instance on the removed record, so the check compares Data with the
        // collection's current item.
        collection.Remove(1, 1);
        collection.Insert(1, 1);
        collection.GetItem(1).GetInteger(Id, true)!.Value = 2;
        collection.Notify();

        ISubViewModel replaced = applicator.Items.Single(i => i.Data!.GetInteger(Id, true)!.Value == 2);
        Assert.NotSame(oldRecord, replaced.Data);
        Assert.Same(collection.GetItem(1), replaced.Data);
        Assert.Equal(3, applicator.Items.Count);
    }

    [Fact]
    public void AVariantView_LeavesOutItemsWithoutPrototype_AndPoolsByTheVariantAnInstanceWasMadeFor()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, 1, 2, 3);
        // Assigned inside the delegate that Make calls to create the view, and therefore set only
        // once Make has returned.
        VariantCollectionView? variants = null;
        (SimpleCollectionApplicator applicator, SceneObject content, SubViewModelFactory prototype) = Make<SimpleCollectionApplicator>(bed, list, (root, odd) =>
        {
            variants = root.AddComponent<VariantCollectionView>();
            // Only "odd" has a prototype. Item 2 is "even", so it gets no instance and the list
            // shows 1 and 3.
            variants.Configure(odd.Transform.Parent, new PropertyKey(Kind, PropertyType.String), new[] { new VariantCollectionView.PrototypeVariant("odd", odd) });
            return variants;
        });
        Assert.Equal(new[] { "1", "3" }, Shown(content));

        // The first odd item turns even while shown; its instance must still go back to the odd pool.
        IMutableCollection collection = list.GetMutableCollection(Items, true)!;
        applicator.Items[0].Data!.GetString(Kind, true)!.Value = "even";
        collection.Notify();

        Assert.Equal(new[] { "3" }, Shown(content));
        // Looking up the pool by the item's present kind would put the instance under "even",
        // where it could later be handed out for the wrong prototype. The counts of 1 and 0 show
        // that the kind it was made for decides.
        Assert.Equal(1, variants!.PooledCount("odd"));
        Assert.Equal(0, variants.PooledCount("even"));
        Assert.NotNull(prototype);
    }

    [Fact]
    public void ADefaultViewWithoutOrder_LeavesInstancesInCreationOrder()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, 1, 2);
        (_, SceneObject content, _) = Make<SimpleCollectionApplicator>(bed, list, (r, p) => DefaultView(r, p, preserveOrder: false));

        // Without preserved order the view doesn't move instances to the front, so the prototype
        // keeps index 0 and the instances follow in the order they were made.
        Assert.Equal("Prototype", content.GetChild(0).Name);
        Assert.Equal(new[] { "1", "2" }, Shown(content));
    }

    [Fact]
    public void SettingAnItemsData_RebindsItOnce_NoneLeavesItHidden_TheSameDoesNothing()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, 1, 2);
        (SimpleCollectionApplicator applicator, _, _) = Make<SimpleCollectionApplicator>(bed, list, (r, p) => DefaultView(r, p));
        ISubViewModel item = applicator.Items[0];
        UILabel label = item.Transform.SceneObject.GetComponent<UILabel>()!;
        var watcher = item.Transform.SceneObject.AddComponent<EnableCounter>();
        IViewModel other = applicator.Items[1].Data!;

        item.Data = other;
        // Adding the watcher to an active object already counts one enable, hence the subtraction.
        // Changing Data then costs exactly one disable and one enable, and the label shows the
        // other item's id.
        Assert.Equal(("2", 1, 1), (label.Text, watcher.Disables, watcher.Enables - 1));
        item.Data = other;
        Assert.Equal(1, watcher.Disables);
        item.Data = null;
        Assert.False(item.Transform.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APrototypeUnderNoApplicator_HasNoSchema()
    {
        var bed = new WidgetBed();
        SubViewModelFactory loose = bed.Enter(WidgetBed.With<SubViewModelFactory>("Loose"));
        ViewModel list = List(bed, 1);
        (_, _, SubViewModelFactory prototype) = Make<SimpleCollectionApplicator>(bed, list, (r, p) => DefaultView(r, p));

        // A factory outside any applicator has nowhere to take a schema from, while the one below
        // Make's root finds that of the list's items.
        Assert.Null(loose.Schema);
        Assert.NotNull(prototype.Schema);
    }

    /// <summary>
    /// Counts how often its object is switched on and off, which exposes a release and retain that
    /// leave no trace in the final state.
    /// </summary>
    private sealed class EnableCounter : SceneComponent
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        protected override void OnEnabled() => Enables++;

        protected override void OnDisabled() => Disables++;
    }

    /// <summary>Another list's item view models in an order of the test's choosing; setting the order notifies.</summary>
    private sealed class ReorderedCollection(ICollection source) : ICollection
    {
        private readonly Dispatcher _dispatcher = new();
        /// <summary>
        /// Each entry is an index into the source, and the length of this array is the collection's
        /// length. The default suits a source of three items, and an entry must be a valid source
        /// index.
        /// </summary>
        private int[] _order = { 0, 1, 2 };

        public int[] Order
        {
            get => _order;
            set
            {
                // Stored before dispatching, so that a subscriber reading the collection during
                // the notice already sees the new order.
                _order = value;
                _dispatcher.Dispatch();
            }
        }

        public int Length => _order.Length;

        public ISchema? Schema => source.Schema;

        public IViewModel GetItem(int index) => source.GetItem(_order[index]);

        public IDisposable Subscribe(ISubscriber subscriber) => _dispatcher.Subscribe(subscriber);
    }

    /// <summary>A view model offering one collection under the list's path.</summary>
    private sealed class ListOf : ViewModelBase
    {
        /// <summary>
        /// Setting this sends no notice, so it has to be set before something looks the collection
        /// up.
        /// </summary>
        public ICollection? Collection { get; set; }

        public override ISchema? Schema => null;

        /// <summary>
        /// Name and type must both match; every other key gives null, as a missing property does.
        /// </summary>
        public override IReactive? LookupProperty(ref PropertyKey key) => key == new PropertyKey(Items, PropertyType.Collection) ? Collection : null;
    }
}
