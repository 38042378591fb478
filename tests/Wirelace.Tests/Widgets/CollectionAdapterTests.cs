/*
 * Tests the adapters that stand between a source collection and its readers: reversed, windowed,
 * filtered, or reduced to a count. List builds the source, the adapter is bound to it before
 * entering the bed, and Names reads back what the adapter shows. SetNames rewrites the source and
 * ends with a single Notify, so the counters can compare source changes with the notices an
 * adapter passes on. The order matters throughout: a counter subscribes after the adapter has
 * entered, and so sees only later changes.
 */
namespace Wirelace.Tests.Widgets;

public sealed class CollectionAdapterTests
{
    private static readonly NameId Items = new("list/items");
    private static readonly NameId Name = new("item/name");
    private static readonly NameId Level = new("item/level");
    private static readonly NameId Result = new("Result");

    /// <summary>
    /// Every item's level is the length of its name, so the filter tests can choose items by
    /// picking names: "aaaa" has level 4 and "b" has level 1.
    /// </summary>
    private static ViewModel List(WidgetBed bed, params string[] names) => bed.AddViewModel("List", b => b
        .AddSchema(item => item.String("item/name").Integer("item/level"))
        .WithRoot(r => r.Collection("list/items", 0, Array.ConvertAll(names, n => (Action<RecordBuilder>)(i => i.String("item/name", n).Integer("item/level", n.Length))))));

    private static IMutableCollection Source(ViewModel list) => list.GetMutableCollection(Items, true)!;

    private static string[] Names(ICollection collection)
    {
        var names = new string[collection.Length];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = collection.GetItem(i).GetString(Name, true)!.Value;
        }

        return names;
    }

    /// <summary>
    /// Replaces all records by new ones, so both name and level have to be written again to keep
    /// level equal to the name's length. Notify comes last, when the items are complete; the tests
    /// rely on one call giving one notice.
    /// </summary>
    private static void SetNames(IMutableCollection collection, params string[] names)
    {
        collection.Remove(0, collection.Length);
        collection.Insert(0, names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            collection.GetItem(i).GetString(Name, true)!.Value = names[i];
            collection.GetItem(i).GetInteger(Level, true)!.Value = names[i].Length;
        }

        collection.Notify();
    }

    private static T Enter<T>(WidgetBed bed, ViewModel list, Action<T>? configure = null)
        where T : CollectionAdapter, new()
    {
        T adapter = WidgetBed.With<T>(typeof(T).Name);
        // The default binding is set first so that configure can replace it, as the unbound-source
        // test does. Both happen before the adapter enters the bed.
        adapter.Collection = new CollectionBinding(list, Items);
        configure?.Invoke(adapter);
        return bed.Enter(adapter);
    }

    [Fact]
    public void Inverse_ReversesTheSource_AndPassesOnEveryNotice()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, "A", "B", "C");
        CollectionInverseAdapter inverse = Enter<CollectionInverseAdapter>(bed, list);
        var counter = new Counter();
        inverse.Subscribe(counter);

        Assert.Equal(new[] { "C", "B", "A" }, Names(inverse));
        Source(list).Notify();
        Assert.Equal(1, counter.Count);
        ISchema? itemSchema = new CollectionBinding(list, Items).Schema;
        Assert.NotNull(itemSchema);
        Assert.Same(itemSchema, ((ICollection)inverse).Schema);
        // The schema of the items has to survive the adapter, whether it is asked directly or
        // through a binding that treats the adapter as a source.
        Assert.Same(itemSchema, new CollectionBinding(inverse, Result).Schema);
    }

    [Fact]
    public void Range_ShowsAWindow_AndPassesOnChangesInsideIt()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, "a", "b", "c", "d");
        // The window starts at index 2 and holds at most 3 items. Four source items therefore give
        // "c" and "d", and index 2 of the window is past its end and yields null.
        CollectionRangeAdapter range = Enter<CollectionRangeAdapter>(bed, list, r => r.Configure(2, 3));
        var counter = new Counter();
        range.Subscribe(counter);

        Assert.Equal(new[] { "c", "d" }, Names(range));
        Assert.Null(range.GetItem(2));

        // With two source items the window begins just past the end. It becomes empty instead of
        // failing, and that change is still announced.
        SetNames(Source(list), "a", "b");
        Assert.Empty(Names(range));
        Assert.Equal(1, counter.Count);

        SetNames(Source(list), "a", "b", "c", "d", "e", "f");
        Assert.Equal(new[] { "c", "d", "e" }, Names(range));

        // Replacing an item inside the window keeps its length but changes what it shows.
        SetNames(Source(list), "a", "b", "X", "d", "e", "f");
        Assert.Equal(3, counter.Count);
        Assert.Equal(new[] { "X", "d", "e" }, Names(range));
    }

    /// <summary>
    /// The levels are 4, 1, 5 and 2, and the condition asks for more than 3, so "aaaa" and "ccccc"
    /// pass it. Without conditions AnyTrue keeps nothing, as none is true, while AllTrue keeps
    /// everything, as none is false.
    /// </summary>
    [Theory]
    [InlineData(ConditionsRule.AnyTrue, false, new string[0])]
    [InlineData(ConditionsRule.AllTrue, false, new[] { "aaaa", "b", "ccccc", "dd" })]
    [InlineData(ConditionsRule.AllTrue, true, new[] { "aaaa", "ccccc" })]
    [InlineData(ConditionsRule.AllFalse, true, new[] { "b", "dd" })]
    [InlineData(ConditionsRule.AnyTrue, true, new[] { "aaaa", "ccccc" })]
    public void Filter_KeepsTheItemsPassingItsRule(ConditionsRule rule, bool withCondition, string[] expected)
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, "aaaa", "b", "ccccc", "dd");
        CollectionFilter filter = WidgetBed.With<CollectionFilter>("Filter");
        CollectionFilter.ItemCondition[] conditions = withCondition
            ? new[] { new CollectionFilter.ItemCondition(new PropertyKey(Level, PropertyType.Integer), new Condition(ConditionType.Greater, intOperand: 3)) }
            : Array.Empty<CollectionFilter.ItemCondition>();
        filter.Configure(new CollectionBinding(list, Items), rule, conditions);
        bed.Enter(filter);

        Assert.Equal(expected, Names(filter));
    }

    [Fact]
    public void Filter_DropsItemsWithoutTheProperty_AndFollowsTheSourcesNotices()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, "aaaa", "b");
        CollectionFilter filter = WidgetBed.With<CollectionFilter>("Filter");
        // The item schema has no "item/rank", so this condition can't be evaluated. Under AnyTrue
        // it must not count as true, or "b" would be kept although its level of 1 fails the other
        // condition.
        var missing = new CollectionFilter.ItemCondition(new PropertyKey("item/rank", PropertyType.Integer), new Condition(ConditionType.Greater, intOperand: 3));
        var level = new CollectionFilter.ItemCondition(new PropertyKey(Level, PropertyType.Integer), new Condition(ConditionType.Greater, intOperand: 3));
        filter.Configure(new CollectionBinding(list, Items), ConditionsRule.AnyTrue, missing, level);
        bed.Enter(filter);
        var counter = new Counter();
        filter.Subscribe(counter);

        Assert.Equal(new[] { "aaaa" }, Names(filter));
        SetNames(Source(list), "b", "cccc", "ddddd");
        Assert.Equal(1, counter.Count);
        Assert.Equal(new[] { "cccc", "ddddd" }, Names(filter));
    }

    [Fact]
    public void Size_NotifiesOnlyWhenTheCountChanges()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, "a", "b");
        CollectionSizeAdapter size = WidgetBed.With<CollectionSizeAdapter>("Size");
        size.Collection = new CollectionBinding(list, Items);
        bed.Enter(size);
        var counter = new Counter();
        size.Subscribe(counter);

        // Going from 2 to 3 items gives the one expected notice. The bare Notify after it leaves
        // the count at 3 and must not be passed on.
        SetNames(Source(list), "a", "b", "c");
        Source(list).Notify();

        Assert.Equal((1, 3), (counter.Count, size.Value));
    }

    [Fact]
    public void AnUnboundSource_GivesEmptyCollections()
    {
        var bed = new WidgetBed();
        ViewModel list = List(bed, "a");
        // Two kinds of unbound source are covered: a binding with a null view model here, and a
        // size adapter whose Collection is never assigned. Both read as length 0.
        CollectionInverseAdapter inverse = Enter<CollectionInverseAdapter>(bed, list, a => a.Collection = new CollectionBinding(null, Items));
        CollectionSizeAdapter size = WidgetBed.With<CollectionSizeAdapter>("Size");
        bed.Enter(size);

        Assert.Equal(0, inverse.Length);
        Assert.Null(inverse.GetItem(0));
        Assert.Equal(0, size.Value);
    }
}
