/*
 * Checks how bindings find a property by view model, name and kind, and what they give when there
 * is none. Panel builds a view model holding one property of each kind used here, and tests read
 * it through typed, numeric, boxed and event bindings. Failed lookups should end in a fallback or
 * null, whereas dispatching an unbound event handle throws. The last tests cover a view model that
 * forwards lookups to other bindings, and the redirection of bindings when a tree is cloned.
 */
using Tolvane.Engine;

namespace Wirelace.Tests.Widgets;

public sealed class BindingTests
{
    private static readonly NameId Flag = new("panel/flag");
    private static readonly NameId Count = new("panel/count");
    private static readonly NameId Ratio = new("panel/ratio");
    private static readonly NameId Title = new("panel/title");
    private static readonly NameId Items = new("panel/items");
    private static readonly NameId Ping = new("panel/event/ping");

    /// <summary>
    /// The values serve the numeric tests: the title is text that reads as a number, and the
    /// collection has three items so that its count can't be mistaken for the flag or the ratio.
    /// </summary>
    private static ViewModel Panel(WidgetBed bed) => bed.AddViewModel("Panel", b => b
        .AddSchema(item => item.Integer("item/id"))
        .WithRoot(r => r
            .Boolean("panel/flag", true)
            .Integer("panel/count", 7)
            .Float("panel/ratio", 1f)
            .String("panel/title", "2.5")
            .Collection("panel/items", 0, i => i.Integer("item/id", 1), i => i.Integer("item/id", 2), i => i.Integer("item/id", 3))
            .Event("panel/event/ping")));

    [Fact]
    public void ABindingWithoutViewModel_FindsNothing_ReadsItsFallback_AndEqualsItsTwin()
    {
        var first = new StringBinding(null, Title, "none");
        var twin = new Binding(null, Title, PropertyType.String);

        Assert.Null(first.LookupProperty());
        Assert.Null(first.Schema);
        Assert.Equal("none", first.GetValueOrDefault());
        Assert.Null(new ValueBinding(null, Title, PropertyType.String).BoxedValue);
        // The cast selects equality between plain bindings, which looks at view model, name and
        // kind. The differing class and the fallback "none" play no part, while a different kind
        // makes them unequal.
        Assert.True(((Binding)first).Equals(twin));
        Assert.False(((Binding)first).Equals(new Binding(null, Title, PropertyType.Integer)));
    }

    [Fact]
    public void TypedBindings_ReadTheirKindOnly_AndADestroyedViewModelCountsAsNone()
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);

        Assert.Equal(7, new IntegerBinding(panel, Count).GetValueOrDefault());
        // The path exists but holds an Integer. Asking for it as a Boolean finds nothing, so the
        // fallback of -1 is returned instead of a converted 7.
        Assert.Equal(-1, new IntegerBinding(panel, Count, PropertyType.Boolean, -1).GetValueOrDefault());
        Assert.Same(panel.GetCollection(Items, true), new CollectionBinding(panel, Items).BoundCollection);
        Assert.NotNull(new CollectionBinding(panel, Items).Schema);
        Assert.Null(new Binding(panel, Count, PropertyType.Integer).Schema);
        Assert.NotNull(new EventBinding(panel, Ping).BoundEvent);

        SceneObject.DestroyImmediate(panel.SceneObject);
        // The variable still holds a reference after the destruction, yet the binding treats the
        // view model as absent and gives the fallback of 5.
        Assert.Null(new IntegerBinding(panel, Count).BoundProperty);
        Assert.Equal(5, new IntegerBinding(panel, Count, 5).GetValueOrDefault());
    }

    /// <summary>
    /// A true flag reads as 1, a collection as its item count and the text "2.5" as 2.5. An event
    /// has no numeric reading, so it gives the fallback of -4, just as a missing path does.
    /// </summary>
    [Theory]
    [InlineData(PropertyType.Boolean, "panel/flag", 1f)]
    [InlineData(PropertyType.Integer, "panel/count", 7f)]
    [InlineData(PropertyType.Float, "panel/ratio", 1f)]
    [InlineData(PropertyType.String, "panel/title", 2.5f)]
    [InlineData(PropertyType.Collection, "panel/items", 3f)]
    [InlineData(PropertyType.Event, "panel/event/ping", -4f)]
    [InlineData(PropertyType.Integer, "panel/missing", -4f)]
    public void NumericBinding_ReadsEveryKindAsANumber(PropertyType type, string path, float expected)
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);

        Assert.Equal(expected, new NumericBinding(panel, new NameId(path), type, -4f).GetValueOrDefault());
    }

    [Fact]
    public void NumericBinding_GivesItsDefault_ForTextThatIsNoNumber()
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);
        panel.GetString(Title, true)!.Value = "abc";

        // The property is found, but "abc" can't be parsed, so the default passed to this call is
        // returned. A failed conversion is handled like a failed lookup.
        Assert.Equal(9f, new NumericBinding(panel, Title, PropertyType.String).GetValueOrDefault(9f));
    }

    [Fact]
    public void PlainBoxedValue_FollowsTheAuthoredKind()
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);
        panel.GetString(Title, true)!.Value = null!;

        // The expected values are boxed too, so their types count: an Integer property has to give
        // an int 7, and a float 7 would fail the comparison.
        Assert.Equal(true, new ValueBinding(panel, Flag, PropertyType.Boolean).BoxedValue);
        Assert.Equal(7, new ValueBinding(panel, Count, PropertyType.Integer).BoxedValue);
        Assert.Equal(1f, new ValueBinding(panel, Ratio, PropertyType.Float).BoxedValue);
        Assert.Null(new ValueBinding(panel, Title, PropertyType.String).BoxedValue);
        Assert.Null(new ValueBinding(panel, Ping, PropertyType.Event).BoxedValue);
        Assert.Equal(7, new IntegerBinding(panel, Count).BoxedValue);
    }

    [Fact]
    public void ValueEquality_ComparesBoundValuesOfOneKind()
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);
        ViewModel other = bed.AddRoot("Other", r => r.Float("panel/ratio", 1.0000001f).Integer("panel/count", 1));

        // Floats that differ in the last bit count as equal. The next check pairs a float 1 with
        // an integer 1, which are unequal because their kinds differ.
        Assert.True(new ValueBinding(panel, Ratio, PropertyType.Float).Equals(new ValueBinding(other, Ratio, PropertyType.Float)));
        Assert.False(new ValueBinding(panel, Ratio, PropertyType.Float).Equals(new ValueBinding(other, Count, PropertyType.Integer)));
        Assert.False(new ValueBinding(panel, Count, PropertyType.Integer).Equals(new ValueBinding(other, Count, PropertyType.Integer)));
        // An event carries no value to compare, so even the same event doesn't equal itself here.
        // Two unbound bindings are unequal as well, in contrast to the plain binding equality
        // tested above.
        Assert.False(new ValueBinding(panel, Ping, PropertyType.Event).Equals(new ValueBinding(panel, Ping, PropertyType.Event)));
        Assert.False(new ValueBinding(null, Count, PropertyType.Integer).Equals(new ValueBinding(null, Count, PropertyType.Integer)));
    }

    [Fact]
    public void ToString_NamesTheViewModelThePathAndTheKind()
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);

        Assert.Equal("ViewModel: Panel (ViewModel), Name: panel/ratio, Type: Float", new Binding(panel, Ratio, PropertyType.Float).ToString());
    }

    [Fact]
    public void EventHandles_DispatchEveryTime_AndRefuseAnUnboundBinding()
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);
        var counter = new Counter();
        panel.GetInteger(Count, true)!.Subscribe(counter);
        var handle = new IntEvent(new IntegerEventBinding(panel, Count));

        handle.Dispatch(5);
        // The second dispatch writes the 5 that is already there and must still notify, which
        // brings the count to 2. An ordinary write of an unchanged value can't be relied on for
        // that.
        handle.Dispatch(5);

        Assert.Equal(2, counter.Count);
        Assert.Equal(5, panel.GetInteger(Count, true)!.Value);
        Assert.Throws<InvalidOperationException>(() => new IntEvent(new IntegerEventBinding(null, Count)).Dispatch(1));
    }

    [Fact]
    public void MappingViewModel_AnswersTheFirstLinkOfTheKeysKind()
    {
        var bed = new WidgetBed();
        ViewModel panel = Panel(bed);
        var score = new NameId("score");
        MappingViewModel mapping = bed.Enter(WidgetBed.With<MappingViewModel>("Mapping"));
        // Two links share the id "score" and differ in kind, so a lookup has to compare both to
        // pick the right one. The third link has no view model behind it.
        mapping.links = new[]
        {
            new MappingViewModel.Link { id = score, type = PropertyType.Integer, binding = new Binding(panel, Count, PropertyType.Integer) },
            new MappingViewModel.Link { id = score, type = PropertyType.String, binding = new Binding(panel, Title, PropertyType.String) },
            new MappingViewModel.Link { id = new NameId("lost"), type = PropertyType.String, binding = new Binding(null, Title, PropertyType.String) },
        };

        Assert.Equal("2.5", new StringBinding(mapping, score).GetValueOrDefault());
        Assert.Equal(7, new IntegerBinding(mapping, score).GetValueOrDefault());
        Assert.Null(new Binding(mapping, new NameId("lost"), PropertyType.String).LookupProperty());
        var keys = new List<PropertyKey>();
        mapping.Schema.GetProperties(keys);
        // The schema lists the links in their order, including "lost", whose lookup gives null. A
        // key in the schema therefore doesn't guarantee a property.
        Assert.Equal(new[] { new PropertyKey(score, PropertyType.Integer), new PropertyKey(score, PropertyType.String), new PropertyKey("lost", PropertyType.String) }, keys);
    }

    [Fact]
    public void AClonedTree_GetsBindingsOfItsOwn_PointingAtTheClonesViewModel()
    {
        var bed = new WidgetBed();
        var root = new SceneObject("Window");
        ViewModel template = root.AddComponent<ViewModel>();
        template.SetTable(new TableBuilder().WithRoot(r => r.Integer("panel/count", 3)).Build());
        var label = new SceneObject("Count", root.Transform);
        TextApplicator applicator = label.AddComponent<TextApplicator>();
        // The label's binding points at a view model inside the tree about to be cloned. The copy
        // must get a binding object of its own, redirected to the cloned view model; a shared one
        // would tie both windows to the same data.
        applicator.Source = new ValueBinding(template, Count, PropertyType.Integer);

        SceneObject copy = SceneObject.Instantiate(root, bed.Scene);
        TextApplicator copied = copy.FindChild("Count")!.GetComponent<TextApplicator>()!;

        Assert.NotSame(applicator.Source, copied.Source);
        Assert.Same(copy.GetComponent<ViewModel>(), copied.Source!.ViewModel);
        Assert.Same(template, applicator.Source.ViewModel);
    }
}
