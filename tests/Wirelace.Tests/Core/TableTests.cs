/*
 * Exercises a bound table: key lookup, change notification, batching under a lock, and the slots
 * that hold collection items. Most tests declare a table with the builder, bind it to an owner so
 * that its properties accept subscriptions, then write and count what reaches the probes.
 * Collections keep their item records in slots of the shared table, so inserting, removing and
 * cloning are checked through slot indices as well as through values. A removed slot becomes free
 * only when its collection notifies, which is why several tests call Notify before they look at
 * slots again.
 */
using Wirelace.Extensions;

namespace Wirelace.Tests.Core;

public sealed class TableTests
{
    /// <summary>
    /// Collects probe names in the order of notification. xUnit creates a new instance of the class
    /// for each test, so entries do not carry over.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Dispatcher indices are grouped by kind, not by declaration. The record declares event a,
    /// boolean b, event c, integer d, yet b gets 0, d gets 1, and the events follow with 2 and 3 in
    /// their declared order.
    /// </summary>
    [Fact]
    public void Binding_NumbersDispatchersByKindOrder_AndLookupsIndexWithinTheirKind()
    {
        Table table = Tables.Bind(new TableBuilder().WithRoot(r => r.Event("a").Boolean("b").Event("c").Integer("d")));

        Assert.Equal(0, Tables.Get<TableNode.BooleanValue>(table, "b", PropertyType.Boolean).DispatcherIndex);
        Assert.Equal(1, Tables.Get<TableNode.IntegerValue>(table, "d", PropertyType.Integer).DispatcherIndex);
        Assert.Equal(2, Tables.Get<TableNode.Event>(table, "a", PropertyType.Event).DispatcherIndex);
        TableNode.Event c = Tables.Get<TableNode.Event>(table, "c", PropertyType.Event);
        Assert.Equal(3, c.DispatcherIndex);
        Assert.Same(c, Tables.Get<TableNode.Event>(table, "c", PropertyType.Event));
        // Path and kind form the key together, so a known path asked for with the wrong kind is as
        // absent as a missing path.
        Assert.Null(Tables.Find(table, "b", PropertyType.Integer));
        Assert.Null(Tables.Find(table, "missing", PropertyType.Event));
        // An undefined kind in the lookup key gives null, whereas one in a declaration makes the
        // lookup throw.
        Assert.Null(Tables.Find(table, "b", (PropertyType)9));

        var keys = new List<PropertyKey>();
        table.Schema.GetProperties(keys);
        // The schema lists keys in declaration order, unlike the dispatcher numbering above.
        Assert.Equal(new[] { new PropertyKey("a", PropertyType.Event), new PropertyKey("b", PropertyType.Boolean), new PropertyKey("c", PropertyType.Event), new PropertyKey("d", PropertyType.Integer) }, keys);
    }

    [Fact]
    public void EachKindNotifiesOnlyOnADifferentValue_AndDispatchAlwaysNotifies()
    {
        Table table = Tables.Bind(new TableBuilder().WithRoot(r => r.Boolean("b").Integer("i").Float("f", 1f).String("s", "x").Event("e")));
        var counter = new Counter();
        foreach (PropertyKey key in Keys(table))
        {
            // A foreach variable cannot be passed by ref, so the key is copied to a local first.
            PropertyKey k = key;
            table.LookupProperty(ref k)!.Subscribe(counter);
        }

        var b = Tables.Get<TableNode.BooleanValue>(table, "b", PropertyType.Boolean);
        var i = Tables.Get<TableNode.IntegerValue>(table, "i", PropertyType.Integer);
        var f = Tables.Get<TableNode.FloatValue>(table, "f", PropertyType.Float);
        var s = Tables.Get<TableNode.StringValue>(table, "s", PropertyType.String);

        // Each write repeats the starting value, or for the float stays within tolerance of 1, so
        // no notice is expected and the float keeps exactly 1.
        b.Value = false;
        i.Value = 0;
        f.Value = 1.0000001f;
        s.Value = "x";
        Assert.Equal(0, counter.Count);
        Assert.Equal(1f, f.Value);

        b.Value = true;
        i.Value = 7;
        f.Value = 1.001f;
        s.Value = "X";
        Assert.Equal(4, counter.Count);

        // Dispatch skips the comparison: these are the values already stored, and the four of them
        // plus the event bring the count from 4 to 9.
        b.Dispatch(true);
        i.Dispatch(7);
        f.Dispatch(1.001f);
        s.Dispatch("X");
        Tables.Get<IEvent>(table, "e", PropertyType.Event).Dispatch();
        Assert.Equal(9, counter.Count);
    }

    /// <summary>
    /// The refusal comes after the store. Writing 1 notifies the probe, whose nested write of 1 + 1
    /// throws, yet 2 is what remains. The probe records the exception itself, so the outer write
    /// completes normally.
    /// </summary>
    [Fact]
    public void ASubscriberWritingTheVeryPropertyItIsNotifiedFor_IsRefused()
    {
        Table table = Tables.Bind(new TableBuilder().WithRoot(r => r.Integer("i")));
        var i = Tables.Get<TableNode.IntegerValue>(table, "i", PropertyType.Integer);
        Exception? inner = null;
        i.Subscribe(new Probe(_journal, "writer", () => inner = Record.Exception(() => i.Value = i.Value + 1)));

        i.Value = 1;

        Assert.IsType<InvalidOperationException>(inner);
        Assert.Equal(2, i.Value);
    }

    [Fact]
    public void Lock_BatchesTheRootRecord_EachChangeOnceInIndexOrder()
    {
        Table table = Tables.Bind(new TableBuilder().WithRoot(r => r.Integer("a").Integer("b").String("c").Event("d")));
        foreach (PropertyKey key in Keys(table))
        {
            PropertyKey k = key;
            table.LookupProperty(ref k)!.Subscribe(new Probe(_journal, key.Id.ToString()));
        }

        // While the lock is held, changes are only marked. Disposing it sends one notice per
        // changed property in dispatcher order: a comes before c although c was written first, c
        // appears once despite two writes, and the untouched b is absent.
        using (table.Lock())
        {
            Tables.Get<TableNode.StringValue>(table, "c", PropertyType.String).Value = "x";
            Tables.Get<TableNode.IntegerValue>(table, "a", PropertyType.Integer).Value = 1;
            Tables.Get<TableNode.StringValue>(table, "c", PropertyType.String).Value = "y";
            Tables.Get<IEvent>(table, "d", PropertyType.Event).Dispatch();
            Assert.Empty(_journal);
        }

        Assert.Equal(new[] { "a", "c", "d" }, _journal);
    }

    [Fact]
    public void InsertMakesPrototypeClonesSilently_AndNotifyNotifiesOnce()
    {
        Table table = Tables.Bind(ListTable());
        var list = Tables.Get<IMutableCollection>(table, "list", PropertyType.Collection);
        var counter = new Counter();
        list.Subscribe(counter);

        // Both new items are clones of the item prototype, so they start at its value 5 and are
        // separate objects. The collection stays silent until Notify, which lets a caller group
        // several edits into one notice.
        list.Insert(0, 2);
        Assert.Equal(0, counter.Count);
        Assert.Equal(2, list.Length);
        var first = Tables.Get<TableNode.IntegerValue>(list.GetItem(0), "item/value", PropertyType.Integer);
        Assert.Equal(5, first.Value);
        Assert.NotSame(first, Tables.Get<TableNode.IntegerValue>(list.GetItem(1), "item/value", PropertyType.Integer));

        list.Notify();
        Assert.Equal(1, counter.Count);

        // item records notify at once, even while the table is locked
        var itemCounter = new Counter();
        first.Subscribe(itemCounter);
        using (table.Lock())
        {
            first.Value = 6;
            Assert.Equal(1, itemCounter.Count);
        }
    }

    /// <summary>
    /// Removal has two stages. Remove moves slots to the removed list with their records still
    /// readable, and Notify then frees them for reuse.
    /// </summary>
    [Fact]
    public void RemovedSlots_AreFreedAtNotify_AndReusedLastFreedFirst()
    {
        // Seven padding records take slots 0 to 6, so slot numbers in the list differ from item
        // positions.
        Table table = Tables.Bind(ListTable(padding: 7));
        var list = Tables.Get<TableNode.Collection>(table, "list", PropertyType.Collection);
        var padding = Tables.Get<TableNode.Collection>(table, "padding", PropertyType.Collection);
        list.Insert(0, 3);
        Assert.Equal(new[] { 7, 8, 9 }, list.ItemIndices);

        list.Remove(0, 3);
        // The range is taken from its end, giving 9, 8, 7. Notify frees them in that order, so 7
        // is the last freed and the first reused, and the next insert gets 7, 8, 9 again.
        Assert.Equal(new[] { 9, 8, 7 }, list.RemovedIndices);
        Assert.NotNull(table.GetData(9));
        list.Notify();

        Assert.Empty(list.RemovedIndices);
        list.Insert(0, 3);
        Assert.Equal(new[] { 7, 8, 9 }, list.ItemIndices);
        // The slot count includes free slots and did not grow, as the second insert found enough
        // of them: 7 padding plus 3.
        Assert.Equal(10, table.DataCount);
        Assert.Equal(7, padding.Length);
    }

    [Fact]
    public void GetData_OfAFreedSlot_IsNull_AndOfAnOccupiedOneItsRecord()
    {
        Table table = Tables.Bind(ListTable(items: 3));
        var list = Tables.Get<TableNode.Collection>(table, "list", PropertyType.Collection);
        int freed = list.ItemIndices[1];
        list.Remove(1, 1);
        list.Notify();

        // A freed slot keeps its index and answers null, while an index outside the table's range
        // throws. Callers have to handle both.
        Assert.Null(table.GetData(freed));
        Assert.Same(list.GetItem(0), table.GetData(list.ItemIndices[0]));
        Assert.Same(list.GetItem(1), table.GetData(list.ItemIndices[1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetData(table.DataCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetData(-1));
    }

    /// <summary>
    /// The rows cover a count one too long, a start just past the last item, and a negative start.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 1)]
    [InlineData(-1, 1)]
    public void RemovingPastTheEnd_Fails_KeepingWhatWasAlreadyMoved(int index, int count)
    {
        Table table = Tables.Bind(ListTable(items: 3));
        var list = Tables.Get<TableNode.Collection>(table, "list", PropertyType.Collection);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.Remove(index, count));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetItem(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(4, 1));
        // The failed insert must not leave a new slot behind, so index 3 is still outside the
        // table.
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetData(3));
        // Whatever had been moved before the failure is in the removed list, so the two lists
        // together still account for all three items.
        Assert.Equal(3, list.Length + list.RemovedIndices.Count);
    }

    [Fact]
    public void CloningARecord_ClonesEveryItemIntoNewSlots()
    {
        Table table = Tables.Bind(new TableBuilder()
            .WithRoot(r => r.Collection("outer", 0, o => o.String("name", "first").Collection("inner", 1, i => i.Integer("n", 1), i => i.Integer("n", 2))))
            .AddSchema(s => s.String("name").Collection("inner", 1))
            .AddSchema(s => s.Integer("n")));
        var outer = Tables.Get<TableNode.Collection>(table, "outer", PropertyType.Collection);
        // One outer item and its two inner items take a slot each. Cloning the outer one copies
        // the whole tree, so the total goes from 3 to 6.
        Assert.Equal(3, table.DataCount);

        int copySlot = table.CloneData(outer.ItemIndices[0]);
        var copy = (TableNode)table.GetData(copySlot)!;
        var inner = Tables.Get<TableNode.Collection>(copy, "inner", PropertyType.Collection);

        Assert.Equal(2, inner.Length);
        Assert.Equal(6, table.DataCount);
        // The copied collection must point at its own slots. Sharing those of the source would
        // make an edit in one record show up in the other.
        Assert.DoesNotContain(1, inner.ItemIndices);
        Assert.DoesNotContain(2, inner.ItemIndices);
        Assert.Equal(2, Tables.Get<TableNode.IntegerValue>(inner.GetItem(1), "n", PropertyType.Integer).Value);
        Assert.Equal("first", Tables.Get<TableNode.StringValue>(copy, "name", PropertyType.String).Value);
        Assert.Same(table, copy.Context);
        Assert.Equal(copySlot, table.GetDataIndex(copy));
        // A record that does not belong to the table has no slot, which is reported as -1 and not
        // as an exception.
        Assert.Equal(-1, table.GetDataIndex(new TableNode()));
        var nestedKey = new PropertyKey("inner", PropertyType.Collection);
        Assert.Same(table.GetSchema(1), copy.GetNestedSchema(ref nestedKey));
    }

    [Fact]
    public void Clear_NotifiesEachCollectionOnce_ThenWarnsForEverySubscriptionLeft()
    {
        var owner = new TestOwner("lobby");
        Table table = Tables.Bind(ListTable(items: 2), owner);
        var list = Tables.Get<IMutableCollection>(table, "list", PropertyType.Collection);
        list.Subscribe(new Probe(_journal, "list"));
        Tables.Get<IReactive>(list.GetItem(1), "item/value", PropertyType.Integer).Subscribe(new Probe(_journal, "item"));
        var name = Tables.Get<TableNode.StringValue>(table, "name", PropertyType.String);
        name.Subscribe(new Probe(_journal, "name"));
        // Read after binding, so that the difference measured later is only what Clear gives back
        // to the shared pool.
        int free = DispatchersPool.Shared.FreeCount;
        using var log = new LogCapture();

        table.Clear();

        Assert.Equal(new[] { "list" }, _journal);
        // The list, the item and the name each had one subscription that nobody disposed, and each
        // gets its own warning.
        Assert.Equal(3, log.Warnings.Count);
        Assert.All(log.Warnings, w => Assert.StartsWith("Subscription at 'lobby' is leaked with '", w, StringComparison.Ordinal));
        // Three dispatchers return from the root record (name, padding, list) and one from each of
        // the two items.
        Assert.Equal(free + 3 + 2, DispatchersPool.Shared.FreeCount);
        // Once cleared, the property still stores writes but no longer has anyone to notify.
        name.Value = "after";
        Assert.Equal("after", name.Value);
        Assert.Single(_journal);
    }

    [Fact]
    public void SetOwner_BindsOncePerOwner()
    {
        var owner = new TestOwner("o");
        Table table = Tables.Bind(ListTable(), owner);
        var name = Tables.Get<TableNode.StringValue>(table, "name", PropertyType.String);
        var counter = new Counter();
        name.Subscribe(counter);

        // Setting the same owner again must not rebind, as that would drop the subscription taken
        // before it. The single notice shows that it survived.
        table.SetOwner(owner, "_table");
        name.Value = "changed";

        Assert.Equal(1, counter.Count);
        Assert.Same(owner, table.Owner);
        Assert.Equal("_table", table.OwnerPropertyPath);
    }

    [Fact]
    public void ANewOwner_SkipsFreeSlots_AndStillReusesThem()
    {
        Table table = Tables.Bind(ListTable(items: 3));
        var list = Tables.Get<TableNode.Collection>(table, "list", PropertyType.Collection);
        // Frees the middle slot, 1, so binding to the next owner has to pass over a slot without a
        // record.
        list.RemoveAt(1);
        list.Notify();

        table.SetOwner(new TestOwner("second"), "_table");
        list.Insert(0, 1);

        // The insert reuses slot 1 after the change of owner, so the free list survives it and the
        // table stays at 3 slots.
        Assert.Equal(1, list.ItemIndices[0]);
        Assert.Equal(3, table.DataCount);
        var counter = new Counter();
        list.Subscribe(counter);
        list.Notify();
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void ADeclarationOfAnUnknownKind_FailsTheFirstLookup()
    {
        // The constructor accepts the undefined kind. The error appears at the first lookup, even
        // though that lookup asks for a different kind.
        var node = new TableNode(new[] { new TableNode.PropertyKeyInternal("x", (PropertyType)7) }, [], [], [], [], []);
        var key = new PropertyKey("x", PropertyType.Integer);

        var error = Assert.Throws<ArgumentException>(() => node.LookupProperty(ref key));

        Assert.Equal("propertyType", error.ParamName);
        Assert.StartsWith("Invalid property type", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Build alone gives a table without an owner. Values can be read and written, but subscribing
    /// and locking need a binding and throw without one.
    /// </summary>
    [Fact]
    public void AnUnboundRecord_TakesNoSubscriptions_ButStoresWrites()
    {
        Table table = ListTable().Build();
        var name = Tables.Get<TableNode.StringValue>(table, "name", PropertyType.String);
        name.Value = "quiet";
        Assert.Equal("quiet", name.Value);
        Assert.Throws<InvalidOperationException>(() => name.Subscribe(new Counter()));
        Assert.Throws<InvalidOperationException>(() => table.Lock());
    }

    [Fact]
    public void WritesToABoundProperty_AllocateNothing()
    {
        Table table = Tables.Bind(new TableBuilder().WithRoot(r => r.Integer("i").Float("f")));
        var i = Tables.Get<TableNode.IntegerValue>(table, "i", PropertyType.Integer);
        var f = Tables.Get<TableNode.FloatValue>(table, "f", PropertyType.Float);
        i.Subscribe(new Counter());
        f.Subscribe(new Counter());
        // Runs a direct write and a locked write once before measuring, so one-time allocations on
        // those paths are not counted.
        i.Value = -1;
        using (table.Lock())
        {
            f.Value = -1f;
        }

        AllocationWindow allocations = AllocationWindow.Open();
        // Each write is a real change: i alternates between n and -n - 1, which are never equal,
        // and f moves up by 1. Both the direct and the batched notification path therefore run in
        // every pass.
        for (int n = 0; n < 10_000; n++)
        {
            i.Value = n;
            using (table.Lock())
            {
                f.Value = n;
                i.Value = -n - 1;
            }
        }

        Assert.Equal(0, allocations.Allocated);
    }

    /// <summary>
    /// Both collections use item prototype 0, whose value is 5. Padding is declared before the
    /// list, so its records take the lower slots and the list's items follow.
    /// </summary>
    private static TableBuilder ListTable(int items = 0, int padding = 0)
    {
        var builder = new TableBuilder();
        var itemFills = Enumerable.Repeat<Action<RecordBuilder>>(r => r.Integer("item/value", 5), items).ToArray();
        var paddingFills = Enumerable.Repeat<Action<RecordBuilder>>(r => r.Integer("item/value", 5), padding).ToArray();
        builder.Root.String("name", "start").Collection("padding", 0, paddingFills).Collection("list", 0, itemFills);
        builder.AddSchema(s => s.Integer("item/value", 5));
        return builder;
    }

    private static List<PropertyKey> Keys(Table table)
    {
        var keys = new List<PropertyKey>();
        table.Schema.GetProperties(keys);
        return keys;
    }
}
