/*
 * Tests the extension helpers around view models: typed getters, filling and replacing collection
 * items, subscriptions tied to a lifetime, value comparison, slices and the growing vector. Most
 * view-model tests work on one bound table whose item collection starts with the values 0 and 1.
 * They change it through the helpers and compare the resulting items and the notices received.
 */
using Wirelace.Extensions;

namespace Wirelace.Tests.Core;

public sealed class ExtensionsTests
{
    private static readonly NameId Name = new("ext/name");
    private static readonly NameId Count = new("ext/count");
    private static readonly NameId Items = new("ext/items");
    private static readonly NameId Value = new("ext/item/value");

    /// <summary>
    /// The schema's default of -1 differs from the two starting items, so an appended item that
    /// nobody filled in can be recognised by its value.
    /// </summary>
    private readonly Table _table = Tables.Bind(new TableBuilder()
        .WithRoot(r => r.Integer("ext/name").Integer("ext/count", 2).Collection("ext/items", 0, i => i.Integer("ext/item/value", 0), i => i.Integer("ext/item/value", 1)))
        .AddSchema(s => s.Integer("ext/item/value", -1)));

    /// <summary>
    /// Each row asks for a path under a kind it does not have, or for a path that does not exist.
    /// For instance, ext/name is an integer but is requested as a string.
    /// </summary>
    public static TheoryData<Func<IViewModel, NameId, bool, object?>, string, string> Getters => new()
    {
        { (vm, id, req) => vm.GetString(id, req), "ext/name", "String" },
        { (vm, id, req) => vm.GetEvent(id, req), "ext/count", "Event" },
        { (vm, id, req) => vm.GetFloat(id, req), "ext/count", "Float" },
        { (vm, id, req) => vm.GetBoolean(id, req), "ext/missing", "Boolean" },
        { (vm, id, req) => vm.GetCollection(id, req), "ext/count", "Collection" },
        { (vm, id, req) => vm.GetInteger(id, req), "ext/items", "Integer" },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void ARequiredMiss_NamesThePathAndTheKind_AnOptionalOneIsNull(Func<IViewModel, NameId, bool, object?> get, string path, string kind)
    {
        var error = Assert.Throws<BindingNotFoundException>(() => get(_table, new NameId(path), true));

        Assert.Equal($"Property '{path}' of type {kind} not found", error.Message);
        Assert.Null(get(_table, new NameId(path), false));
        // An optional lookup accepts a missing view model too and answers null instead of
        // throwing.
        Assert.Null(get(null!, new NameId(path), false));
    }

    [Fact]
    public void ATableCollection_IsBothACollectionAndAMutableOne()
    {
        Assert.Same(_table.GetCollection(Items, true), _table.GetMutableCollection(Items, true));
        Assert.Equal(2, _table.GetInteger(Count, true)!.Value);
    }

    /// <summary>
    /// Item changes are visible at once, but subscribers hear of them only at Notify. The replaced
    /// items also stay usable until then, so a view still showing them does not lose its bindings
    /// early.
    /// </summary>
    [Fact]
    public void Append_GivesTheActionTheNewItems_AndMapReplacesThemAtTheNextNotify()
    {
        IMutableCollection items = _table.GetMutableCollection(Items, true)!;
        var filled = new List<IViewModel>();
        var counter = new Counter();
        items.Subscribe(counter);

        items.Append(new[] { 10, 11, 12 }, (n, vm) =>
        {
            vm.GetInteger(Value, true)!.Value = n;
            filled.Add(vm);
        });
        // The two starting items hold positions 0 and 1, so the three new ones must be at 2 to 4,
        // in source order.
        Assert.Equal(new[] { items.GetItem(2), items.GetItem(3), items.GetItem(4) }, filled);
        Assert.Equal(12, items.GetItem(4).GetInteger(Value, true)!.Value);
        Assert.Equal(0, counter.Count);

        // Fetched before Map, because afterwards index 0 returns the new item holding 20.
        var oldItem = (TableNode)items.GetItem(0);
        items.Map(new[] { 20, 21 }, (n, vm) => vm.GetInteger(Value, true)!.Value = n);
        Assert.Equal(2, items.Length);
        Assert.False(oldItem.Handler!.IsCleared);
        items.Notify();
        Assert.True(oldItem.Handler!.IsCleared);
        Assert.Equal(1, counter.Count);

        var fromSet = new List<int>();
        // The sorted set yields 30 before 31. These actions only record their argument, so the new
        // items keep the schema's -1. The length goes from 2 to 4 to 5, and back to 4 once the
        // item holding 20 is removed.
        items.AppendReadonly(new SortedSet<int> { 31, 30 }, (n, vm) => fromSet.Add(n)).Append(40, (n, vm) => fromSet.Add(n)).RemoveAt(0);
        Assert.Equal(new[] { 30, 31, 40 }, fromSet);
        Assert.Equal(4, items.Length);
        Assert.Equal(21, items.GetItem(0).GetInteger(Value, true)!.Value);
        Assert.Equal(-1, items.GetItem(1).GetInteger(Value, true)!.Value);
    }

    [Fact]
    public void ClearWith_WaitsForTheLifetime_ThenEmptiesAndNotifiesOnce()
    {
        IMutableCollection items = _table.GetMutableCollection(Items, true)!;
        var counter = new Counter();
        var lifetime = new DisposableCollection();
        // The counter hangs on the same lifetime as the clearing, and yet it must receive the
        // notice. The clearing therefore has to run before this subscription ends.
        lifetime.Retain(items, counter);

        items.ClearWith(lifetime, notify: true);
        Assert.Equal(2, items.Length);

        lifetime.Release();
        Assert.Equal(0, items.Length);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Enumerate_WalksTheItemsInOrder_AndAgainAfterReset()
    {
        IMutableCollection items = _table.GetMutableCollection(Items, true)!;
        // This overload appends a single item carrying the value 2; it does not append two items.
        items.Append(2, (n, vm) => vm.GetInteger(Value, true)!.Value = n);
        var seen = new List<int>();
        foreach (IViewModel item in items.Enumerate())
        {
            seen.Add(item.GetInteger(Value, true)!.Value);
        }

        EnumerableCollection.Enumerator enumerator = items.Enumerate().GetEnumerator();
        // Runs to the end first, so that Reset is tested on an exhausted enumerator.
        while (enumerator.MoveNext())
        {
        }

        enumerator.Reset();
        while (enumerator.MoveNext())
        {
            seen.Add(enumerator.Current.GetInteger(Value, true)!.Value);
        }

        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, seen);
    }

    [Fact]
    public void SubscribeAndRetain_PassTheValueReadAtTheNotice_AndLifetimesSkipNulls()
    {
        IMutableProperty<int> count = _table.GetInteger(Count, true)!;
        var seen = new List<int>();
        var lifetime = new DisposableCollection();
        count.Subscribe(v => seen.Add(v)).DisposeWith(lifetime);
        // Null sources and null subscribers are skipped without breaking the chain. The last call
        // has no source: its action runs when the lifetime is released, which puts -3 in the list.
        lifetime.Retain(count, () => seen.Add(-1))
            .Retain(count, v => seen.Add(v * 10))
            .Retain((IReactive?)null, () => seen.Add(-2))
            .Retain(count, (ISubscriber?)null)
            .Retain(() => seen.Add(-3));
        Assert.Empty(seen);

        count.SetValue(5);
        Assert.Equal(new[] { 5, -1, 50 }, seen);
        lifetime.Release();
        // The subscriptions ended with the lifetime, so the 6 must not appear in the list.
        count.Value = 6;
        Assert.Equal(new[] { 5, -1, 50, -3 }, seen);

        Assert.Equal("reactive", Assert.Throws<ArgumentNullException>(() => ((IReactive)null!).Subscribe(() => { })).ParamName);
        Assert.Equal("property", Assert.Throws<ArgumentNullException>(() => ((IProperty<int>)null!).Subscribe(_ => { })).ParamName);
    }

    [Fact]
    public void ValueHelpers_CompareOnlyTheFourValueKinds()
    {
        var f = new ReactiveFloat { Value = 1f };
        // The literal rounds to the next float above 1, so this passes only if floats are compared
        // with a tolerance.
        Assert.True(f.EqualsValue(1.0000001f));
        Assert.True(new ReactiveString { Value = "a" }.EqualsValue("a"));
        Assert.False(new ReactiveString { Value = "a" }.EqualsValue("A"));
        Assert.True(new ReactiveBoolean().EqualsValue(false));
        Assert.True(new ReactiveInteger().EqualsValue(0));
        // The numbers are equal, but long is not one of the supported kinds, so the answer is
        // false.
        Assert.False(new Holder<long>(3).EqualsValue(3L));
        Assert.False(((IProperty<int>?)null).EqualsValue(0));

        Assert.Equal(7, ((IReactive?)null).GetValueOrDefault(7));
        // The float property holds 1, but an integer is requested, so the fallback 0 is returned
        // without conversion.
        Assert.Equal(0, ((IReactive)f).GetValueOrDefault(0));
        Assert.Equal(1f, ((IReactive)f).GetValueOrDefault(0f));
    }

    [Fact]
    public void SlicesAndVectors()
    {
        int[] numbers = { 0, 1, 2, 3, 4, 5 };
        // AsSlice(1, 4) covers 1, 2, 3, 4, and Take(1) drops the first of these and keeps the
        // rest.
        ArraySlice<int> slice = numbers.AsSlice(1, 4).Take(1);
        Assert.Equal(new[] { 2, 3, 4 }, slice.ToArray());
        // A slice is a view: its index 0 is index 2 of the array, so the write shows up there.
        slice[0] = 20;
        Assert.Equal(20, numbers[2]);
        Assert.Equal(new[] { 3, 4 }, slice.GetSubSlice(1, 2).ToArray());
        Assert.Equal(new[] { 0, 1 }, numbers.TakeSlice(2).ToArray());
        Assert.Equal(2, numbers.AsSlice(4).Length);
        ArraySlice<int> whole = numbers;
        Assert.Equal(6, whole.Length);
        Assert.Throws<IndexOutOfRangeException>(() => numbers.AsSlice(5)[1]);

        var vector = new ManagedVector<string>(2);
        var capacities = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            vector.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            capacities.Add(vector.Capacity);
        }

        // Capacity doubles when an element no longer fits: the third add takes it from 2 to 4, the
        // fifth from 4 to 8.
        Assert.Equal(new[] { 2, 2, 4, 4, 8 }, capacities);
        Assert.Equal(new[] { "1", "2" }, vector.GetRange(1, 2).ToArray());
        vector.Clear();
        Assert.Equal(0, vector.Length);
        // The range reaches past the length of 0 into the backing storage, to prove that Clear
        // dropped the old references and did not just reset the length.
        Assert.Null(vector.GetRange(0, 1)[0]);

        var empty = new ManagedVector<int>(0);
        empty.Add(1);
        // Doubling zero would stay at zero, so an empty vector needs a fixed first size of 4.
        Assert.Equal(4, empty.Capacity);
    }

    /// <summary>
    /// A property of a freely chosen type, needed to offer the value helpers a kind they do not
    /// handle. Its subscriptions do nothing.
    /// </summary>
    private sealed class Holder<T>(T value) : IProperty<T>
    {
        public T Value => value;

        public IDisposable Subscribe(ISubscriber subscriber) => DisposeAction.Create(null);
    }
}
