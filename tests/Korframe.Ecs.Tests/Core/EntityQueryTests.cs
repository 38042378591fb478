/*
 * Tests the entity query of the ECS: the ids that are in all included tables and in no excluded
 * one, recomputed by Update and read through GetEntities and GetComponents. xUnit builds a new
 * instance of the class for each test case, so each starts with its own entity manager and empty
 * tables. The tests fill tables with Add or directly, call Update, and compare the ids that Result
 * copies out. Many expectations depend on the driver, the included table that an update moves to
 * slot 0 and compacts, while flagged rows in other tables count until a collection.
 */
namespace Korframe.Ecs.Tests.Core;

public class EntityQueryTests
{
    private readonly HashSetEntityManager _entities = new();
    private readonly TableManager _tables;

    public EntityQueryTests()
    {
        _tables = new TableManager(_entities);
        // The tests name entities by bare ids up to 100 and create none themselves, so these must
        // be alive before any row is added. A destroyed entity drops out of results.
        for (int i = 0; i < 100; i++) _entities.Create();
    }

    /// <summary>
    /// The first argument is the initial capacity of the result array. With at most 100 ids per
    /// test it need not grow here; the growth test builds its own query with 4.
    /// </summary>
    private EntityQuery NewQuery() => new(100, _tables);

    /// <summary>
    /// Rows get default values, so tests that check component values fill their tables themselves.
    /// The ids are added in the order given, which need not be ascending.
    /// </summary>
    private void Add<T>(params uint[] ids)
        where T : struct, IComponentData
    {
        ITable<T> table = _tables.GetTable<T>();
        foreach (uint id in ids) table.AddComponent(new Entity(id), default);
    }

    /// <summary>
    /// Reads the current result without calling Update, so a test decides itself when a change
    /// becomes visible. The copy lets Assert.Equal compare both the ids and their order.
    /// </summary>
    private static uint[] Result(IEntityQuery query)
    {
        EntitySegment segment = query.GetEntities();
        var ids = new uint[segment.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = segment[i].Id;
        return ids;
    }

    /// <summary>
    /// C0 and C1 share 2, 3 and 5, and the exclude takes out 3, which leaves 2 and 5. The ids are
    /// added out of order on purpose for the check of the ascending result.
    /// </summary>
    [Fact]
    public void Update_IncludesAndExcludes_InAscendingOrder()
    {
        Add<C0>(5, 3, 2, 1);
        Add<C1>(4, 5, 3, 2);
        Add<C2>(3);
        IEntityQuery query = NewQuery().Include<C0>().Include<C1>().Exclude<C2>();

        query.Update();

        Assert.Equal(new uint[] { 2, 5 }, Result(query));
        Assert.Equal(2, query.EntityCount);
    }

    [Fact]
    public void Update_WithoutChanges_KeepsResultAndVersion()
    {
        Add<C0>(1, 2, 3);
        Add<C1>(2, 3);
        EntityQuery query = NewQuery();
        query.Include<C0>().Include<C1>();
        query.Update();
        int version = query.QueryVersion;

        query.Update();
        _tables.GetTable<C0>().FindComponent(new Entity(2), out _).V = 9; // a value write is no structural change
        // Entity 3 already has a C1 row, so this add replaces a value and leaves the set of rows
        // as it was. The version must therefore stay the same.
        _tables.GetTable<C1>().AddComponent(new Entity(3), new C1 { V = 4 });
        query.Update();

        Assert.Equal(version, query.QueryVersion);
        Assert.Equal(new uint[] { 2, 3 }, Result(query));
    }

    /// <summary>
    /// Each change is applied to C0 with 1 to 6, C1 with 2 to 4 and C2 with 4, where the result is
    /// 2 and 3. C1 drives, since its 3 rows are fewer than the 6 of C0. Adding 9 to C0 leaves the
    /// ids alone but still counts as a recompute. Deleting 4 from the exclude also changes nothing
    /// yet, because the flagged row goes on excluding until a collection.
    /// </summary>
    public static TheoryData<string, Action<TableManager, HashSetEntityManager>, uint[]> RecomputeCases() => new()
    {
        { "add to the driver", (t, m) => t.GetTable<C1>().AddComponent(new Entity(5), default), new uint[] { 2, 3, 5 } },
        { "add to the other include", (t, m) => t.GetTable<C0>().AddComponent(new Entity(9), default), new uint[] { 2, 3 } },
        { "add to the exclude", (t, m) => t.GetTable<C2>().AddComponent(new Entity(2), default), new uint[] { 3 } },
        { "delete from the driver", (t, m) => t.GetTable<C1>().Delete(new Entity(2)), new uint[] { 3 } },
        { "delete from the exclude", (t, m) => t.GetTable<C2>().Delete(new Entity(4)), new uint[] { 2, 3 } },
        { "destroy a driver entity", (t, m) => m.Destroy(new Entity(3)), new uint[] { 2 } },
    };

    [Theory]
    [MemberData(nameof(RecomputeCases))]
    public void Update_AfterATableChanged_Recomputes(string name, Action<TableManager, HashSetEntityManager> change, uint[] expected)
    {
        Add<C0>(1, 2, 3, 4, 5, 6);
        Add<C1>(2, 3, 4);
        Add<C2>(4);
        EntityQuery query = NewQuery();
        query.Include<C0>().Include<C1>().Exclude<C2>();
        query.Update();
        Assert.Equal(new uint[] { 2, 3 }, Result(query));
        int version = query.QueryVersion;

        change(_tables, _entities);
        query.Update();

        // One recompute raises the version by exactly one, even when the ids come out the same.
        // Assert.True is used because it takes a message, which names the failing case.
        Assert.True(query.QueryVersion == version + 1, name);
        Assert.Equal(expected, Result(query));
    }

    /// <summary>
    /// The driver is found by comparing each slot with the row count of slot 0 and keeping the last
    /// smaller one. With 50, 10 and 20 rows, both 10 and 20 are below 50, so slot 2 wins although
    /// slot 1 is smaller. The winner trades places with slot 0, and the next update starts from
    /// that new order.
    /// </summary>
    [Fact]
    public void Driver_IsTheLastSlotSmallerThanSlotZero_NotTheSmallest_AndTheSwapStays()
    {
        // Slots 0, 1, 2 hold 50, 10 and 20 rows; the entities 1 to 10 are in all three.
        Add<C0>(Enumerable.Range(1, 50).Select(i => (uint)i).ToArray());
        Add<C1>(Enumerable.Range(1, 10).Select(i => (uint)i).ToArray());
        Add<C2>(Enumerable.Range(1, 20).Select(i => (uint)i).ToArray());
        // A flagged row in each: only the driver gets compacted by the update.
        _tables.GetTable<C1>().Delete(new Entity(10));
        _tables.GetTable<C2>().Delete(new Entity(9));
        EntityQuery query = NewQuery();
        query.Include<C0>().Include<C1>().Include<C2>();
        ushort c0 = _tables.GetComponentType<C0>().TableIndex;
        ushort c1 = _tables.GetComponentType<C1>().TableIndex;
        ushort c2 = _tables.GetComponentType<C2>().TableIndex;

        query.Update();

        Assert.Equal(new[] { c2, c1, c0 }, new[] { query.IncludedTypeAt(0), query.IncludedTypeAt(1), query.IncludedTypeAt(2) });
        Assert.Equal(19, _tables.GetTable<C2>().Count); // the driver was compacted
        Assert.Equal(10, _tables.GetTable<C1>().Count); // the smallest table was not
        // 9 left with the driver's compaction; 10 is flagged in C1 only and stays until the collection.
        Assert.Equal(new uint[] { 1, 2, 3, 4, 5, 6, 7, 8, 10 }, Result(query));

        // Now slot 1 (C1, 10 rows) is below slot 0 (C2, 19 rows): it becomes the driver on the next update.
        query.Update();

        Assert.Equal(new[] { c1, c2, c0 }, new[] { query.IncludedTypeAt(0), query.IncludedTypeAt(1), query.IncludedTypeAt(2) });
        // C1 was compacted as the new driver, so its flagged row for 10 is gone and 10 leaves the
        // result.
        Assert.Equal(new uint[] { 1, 2, 3, 4, 5, 6, 7, 8 }, Result(query));
    }

    [Fact]
    public void DeletedRow_LeavesAtOnceInTheDriver_ButOnlyAtCollectionElsewhere()
    {
        Add<C0>(1, 2, 3, 4, 5, 6);
        Add<C1>(1, 2, 3);
        Add<C2>(5);
        IEntityQuery query = NewQuery().Include<C0>().Include<C1>();
        IEntityQuery excluding = NewQuery().Include<C0>().Exclude<C2>();
        query.Update();
        excluding.Update();

        _tables.GetTable<C1>().Delete(new Entity(1)); // C1 drives
        _tables.GetTable<C0>().Delete(new Entity(2)); // C0 does not
        _tables.GetTable<C2>().Delete(new Entity(5)); // excluded
        // This query has to be updated first. The other one is driven by C0, its only include, and
        // would compact it, so the flagged row of 2 would be gone before this query could still
        // count it.
        query.Update();
        excluding.Update();

        Assert.Equal(new uint[] { 2, 3 }, Result(query));
        // C0 drove this one and was compacted by the first query: 2 is gone; the deleted exclude still excludes 5.
        Assert.Equal(new uint[] { 1, 3, 4, 6 }, Result(excluding));

        // The collection removes the flagged C2 row of 5. Nothing excludes 5 any more, so it
        // returns to the result.
        _tables.CollectGarbage();
        excluding.Update();

        Assert.Equal(new uint[] { 1, 3, 4, 5, 6 }, Result(excluding));
    }

    [Fact]
    public void DestroyedEntities_NeverAppear()
    {
        Add<C0>(1, 2, 3);
        Add<C1>(1, 2, 3, 4, 5);
        IEntityQuery query = NewQuery().Include<C0>().Include<C1>();
        query.Update();

        // Entity 2 has rows in both tables and neither is touched directly. The next update must
        // leave it out without a collection in between.
        _entities.Destroy(new Entity(2));
        query.Update();

        Assert.Equal(new uint[] { 1, 3 }, Result(query));
    }

    [Fact]
    public void QueryWithOnlyExcludes_IsAlwaysEmpty()
    {
        Add<C0>(1, 2, 3);
        EntityQuery query = NewQuery();
        query.Exclude<C0>().Exclude<C1>();

        query.Update();
        // A change to an excluded table does not matter either: without an include there is no
        // table to take candidates from, so the version stays at 0.
        Add<C1>(4);
        query.Update();

        Assert.Equal(0, query.EntityCount);
        Assert.Equal(0, query.GetEntities().Count);
        Assert.Equal(0, query.QueryVersion);
    }

    /// <summary>
    /// A query has ten include slots and ten separate exclude slots. Include and IncludeRef draw on
    /// the same ten, so after ten includes both fail. The failed calls must leave the query usable:
    /// C0 holds 1 and 2, C1 excludes 2, and 1 remains.
    /// </summary>
    [Fact]
    public void EleventhIncludeOrExclude_FailsWithIndexOutOfRange_AndTheQueryStillWorks()
    {
        Add<C0>(1, 2);
        Add<C1>(2);
        IEntityQuery query = NewQuery();
        for (int i = 0; i < 10; i++) query.Include<C0>(); // duplicates are allowed
        for (int i = 0; i < 10; i++) query.Exclude<C1>();

        Assert.Throws<IndexOutOfRangeException>(() => query.Include<C0>());
        Assert.Throws<IndexOutOfRangeException>(() => query.IncludeRef<Behaviour>());
        Assert.Throws<IndexOutOfRangeException>(() => query.Exclude<C2>());

        query.Update();
        Assert.Equal(new uint[] { 1 }, Result(query));
    }

    [Fact]
    public void IncludeRef_MergesTheReferenceTable()
    {
        Add<C0>(1, 2, 3, 4);
        IRefTable<Behaviour> behaviours = _tables.GetRefTable<Behaviour>();
        behaviours.AddComponent(new Entity(2), new Behaviour("two"));
        behaviours.AddComponent(new Entity(4), new Behaviour("four"));
        // Entity 7 has no C0 row, so it shows that a row in the reference table alone is not
        // enough.
        behaviours.AddComponent(new Entity(7), new Behaviour("seven"));
        IEntityQuery query = NewQuery().Include<C0>().IncludeRef<Behaviour>();

        query.Update();

        Assert.Equal(new uint[] { 2, 4 }, Result(query));
    }

    /// <summary>Every chain of 1 to 10 includes (two-, three- and four-way merges) against a set model.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Update_WithManyIncludes_AgreesWithASetModel(int includes)
    {
        // The seed is the case's own number, so a failing case repeats with the same sets.
        var random = new Random(includes);
        // Sets 0 to includes - 1 are included and the last one is excluded. With ten includes
        // about 0.92 to the tenth, or 43 of 100 ids, survive the merge, and some 35 are left after
        // an exclude that takes a fifth.
        var members = new HashSet<uint>[includes + 1];
        EntityQuery query = NewQuery();
        for (int k = 0; k <= includes; k++)
        {
            // Mostly dense sets so that long chains keep a non-empty answer; the last one is excluded.
            members[k] = Enumerable.Range(1, 100).Select(i => (uint)i).Where(_ => random.Next(100) < (k == includes ? 20 : 92)).ToHashSet();
            uint[] ids = members[k].ToArray();
            switch (k)
            {
                case 0: Add<C0>(ids); break;
                case 1: Add<C1>(ids); break;
                case 2: Add<C2>(ids); break;
                case 3: Add<C3>(ids); break;
                case 4: Add<C4>(ids); break;
                case 5: Add<C5>(ids); break;
                case 6: Add<C6>(ids); break;
                case 7: Add<C7>(ids); break;
                case 8: Add<C8>(ids); break;
                case 9: Add<C9>(ids); break;
                default: Add<Marker>(ids); break;
            }

            if (k == includes)
            {
                ExcludeSlot(query, k);
            }
            else
            {
                IncludeSlot(query, k);
            }
        }

        query.Update();

        IEnumerable<uint> expected = members[0];
        for (int k = 1; k < includes; k++) expected = expected.Intersect(members[k]);
        expected = expected.Except(members[includes]);
        // The set operations promise no ascending order, while the query does, so the model is
        // sorted before the comparison.
        Assert.Equal(expected.Order().ToArray(), Result(query));
    }

    /// <summary>
    /// C0 has 30 rows and C1 has 10, the multiples of 3, so C1 becomes the driver and moves to slot
    /// 0. GetComponents must still find each table by its type, with index i meaning the same
    /// entity as in GetEntities.
    /// </summary>
    [Fact]
    public void GetComponents_ReadsAndWritesTheValuesOfTheResult_AfterTheDriverSwap()
    {
        ITable<C0> a = _tables.GetTable<C0>();
        ITable<C1> b = _tables.GetTable<C1>();
        for (uint id = 1; id <= 30; id++) a.AddComponent(new Entity(id), new C0 { V = (int)id });
        for (uint id = 3; id <= 30; id += 3) b.AddComponent(new Entity(id), new C1 { V = -(int)id });
        IEntityQuery query = NewQuery().Include<C0>().Include<C1>();
        query.Update();

        TableSegment<C0> first = query.GetComponents<C0>();
        TableSegment<C1> second = query.GetComponents<C1>();
        EntitySegment result = query.GetEntities();

        Assert.Equal(10, first.Count);
        for (int i = 0; i < result.Count; i++)
        {
            Assert.Equal((int)result[i].Id, first[i].V);
            Assert.Equal(-(int)result[i].Id, second[i].V);
            // The indexer gives access to the stored component, so the write lands in the table.
            // Entity 3 goes from 3 to 1003, while entity 2 is not in the result and keeps its 2.
            first[i].V += 1000;
        }

        Assert.Equal(1003, a.FindComponent(new Entity(3), out _).V);
        Assert.Equal(1030, a.FindComponent(new Entity(30), out _).V);
        Assert.Equal(2, a.FindComponent(new Entity(2), out _).V);
    }

    [Fact]
    public void GetComponents_RebuildsItsIndexesAfterARecompute()
    {
        ITable<C0> a = _tables.GetTable<C0>();
        for (uint id = 1; id <= 5; id++) a.AddComponent(new Entity(id), new C0 { V = (int)id });
        Add<C1>(1, 2, 3, 4, 5);
        IEntityQuery query = NewQuery().Include<C0>().Include<C1>();
        query.Update();
        // This first read builds the row indexes for C0. Without it nothing could be stale after
        // the deletion below, which moves the remaining rows up one place.
        Assert.Equal(1, query.GetComponents<C0>()[0].V);

        a.Delete(new Entity(1));
        _tables.CollectGarbage();
        query.Update();

        TableSegment<C0> values = query.GetComponents<C0>();
        Assert.Equal(4, values.Count);
        Assert.Equal(2, values[0].V);
        Assert.Equal(5, values[3].V);
    }

    [Fact]
    public void GetComponents_OnAnEmptyResult_IsEmptyWhateverTheType()
    {
        Add<C0>(1);
        IEntityQuery query = NewQuery().Include<C0>().Include<C1>();
        query.Update();

        Assert.Equal(0, query.GetComponents<C0>().Count);
        // C5 is not part of the query, yet an empty result returns an empty segment before the
        // type matters. The next test needs a matching entity to see the exception.
        Assert.Equal(0, query.GetComponents<C5>().Count);
    }

    [Fact]
    public void GetComponents_OfATypeNotInTheQuery_Fails()
    {
        Add<C0>(1);
        Add<C1>(1);
        IEntityQuery query = NewQuery().Include<C0>().Exclude<C2>();
        query.Update();

        var error = Assert.Throws<InvalidOperationException>(() => query.GetComponents<C1>());
        // The text is compared in full, so rewording the message in the query breaks this test.
        Assert.Equal("Trying to get data for ComponentType that is not part of the query.", error.Message);
        Assert.Throws<InvalidOperationException>(() => query.GetComponents<C2>()); // excluded is not included
    }

    [Fact]
    public void GetComponents_AfterAStructuralChangeWithoutUpdate_Fails()
    {
        Add<C0>(1, 2, 3);
        Add<C1>(1, 2, 3, 4);
        IEntityQuery query = NewQuery().Include<C0>().Include<C1>();
        query.Update();

        _tables.GetTable<C1>().AddComponent(new Entity(0), default); // Invalid is alive: a row ahead of all others

        // The new first row moves all other C1 rows by one, so row indexes from the last update
        // would point at the wrong entities. The call must fail until Update has run; entity 0 has
        // no C0 row, so the count is then still 3.
        Assert.Throws<InvalidOperationException>(() => query.GetComponents<C1>());
        query.Update();
        Assert.Equal(3, query.GetComponents<C1>().Count);
    }

    [Fact]
    public void IncludeAfterTheFirstUpdate_ForcesARecompute()
    {
        Add<C0>(1, 2, 3);
        Add<C1>(2);
        IEntityQuery query = NewQuery().Include<C0>();
        query.Update();
        Assert.Equal(3, query.EntityCount);

        // No table changes between the two updates, so only the new include can cause the
        // recompute.
        query.Include<C1>();
        query.Update();

        Assert.Equal(new uint[] { 2 }, Result(query));
    }

    [Fact]
    public void ResultArray_GrowsBeyondItsInitialCapacity()
    {
        Add<C0>(Enumerable.Range(1, 100).Select(i => (uint)i).ToArray());
        var query = new EntityQuery(4, _tables);
        query.Include<C0>();

        query.Update();

        Assert.Equal(100, query.EntityCount);
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (uint)i).ToArray(), Result(query));
        // The component segment has to cover all 100 rows as well, not just the 4 of the initial
        // capacity.
        Assert.Equal(100, query.GetComponents<C0>().Count);
    }

    /// <summary>
    /// Type arguments are fixed at compile time, so a switch turns the number into a type. It must
    /// pair numbers and types just as the switch that fills the tables does, or the query and the
    /// set model would describe different data.
    /// </summary>
    private static void IncludeSlot(IEntityQuery query, int k)
    {
        switch (k)
        {
            case 0: query.Include<C0>(); break;
            case 1: query.Include<C1>(); break;
            case 2: query.Include<C2>(); break;
            case 3: query.Include<C3>(); break;
            case 4: query.Include<C4>(); break;
            case 5: query.Include<C5>(); break;
            case 6: query.Include<C6>(); break;
            case 7: query.Include<C7>(); break;
            case 8: query.Include<C8>(); break;
            default: query.Include<C9>(); break;
        }
    }

    /// <summary>
    /// There is no case 0, because the excluded set comes after at least one include. Number 10
    /// reaches the default and excludes Marker.
    /// </summary>
    private static void ExcludeSlot(IEntityQuery query, int k)
    {
        switch (k)
        {
            case 1: query.Exclude<C1>(); break;
            case 2: query.Exclude<C2>(); break;
            case 3: query.Exclude<C3>(); break;
            case 4: query.Exclude<C4>(); break;
            case 5: query.Exclude<C5>(); break;
            case 6: query.Exclude<C6>(); break;
            case 7: query.Exclude<C7>(); break;
            case 8: query.Exclude<C8>(); break;
            case 9: query.Exclude<C9>(); break;
            default: query.Exclude<Marker>(); break;
        }
    }
}
