/*
 * Checks how Table<Health> stores, finds and removes rows when a HashSetEntityManager decides
 * which entities are alive. Delete only flags a row and destroying an entity does not touch the
 * table, so in both cases the row stays counted until RemoveGaps compacts. The expected counts and
 * version steps rest on that two-stage removal. Tests share a table of capacity 100 and 20 live
 * ids, and build their own where growth, another capacity or more ids matter. The last test
 * replays random operations against a sorted dictionary that follows the same rules.
 */
namespace Korframe.Ecs.Tests.Core;

public class TableTests
{
    /// <summary>
    /// The table consults this manager for liveness, so destroying an id here changes lookups
    /// without any call on the table.
    /// </summary>
    private readonly HashSetEntityManager _entities = new();
    private readonly Table<Health> _table;

    public TableTests()
    {
        // Capacity 100 is well above the 20 ids created below, so tests on this table do not
        // trigger growth. xUnit builds a new instance of the class for each test case, so ids and
        // versions start afresh.
        _table = new Table<Health>(_entities, 100);
        // Ids 1 to 20 exist; tests pick from them.
        for (int i = 0; i < 20; i++) _entities.Create();
    }

    /// <summary>
    /// Read from the table at each use, so an assertion after an operation sees the state at that
    /// moment.
    /// </summary>
    private TableHeader Header => _table.Header;

    [Theory]
    [InlineData(new uint[] { 5, 3, 9 }, new uint[] { 3, 5, 9 })]
    [InlineData(new uint[] { 5, 3, 9, 7 }, new uint[] { 3, 5, 7, 9 })]
    [InlineData(new uint[] { 1, 2, 3, 4 }, new uint[] { 1, 2, 3, 4 })]
    [InlineData(new uint[] { 4, 3, 2, 1 }, new uint[] { 1, 2, 3, 4 })]
    [InlineData(new uint[] { 8, 8, 2, 8 }, new uint[] { 2, 8 })] // repeats overwrite
    public void AddComponent_KeepsRowsInIdOrder_WithTheirValues(uint[] added, uint[] expectedOrder)
    {
        // The value is derived from the id, so a row whose value was not shifted along with its id
        // is caught: adding 5, 3, 9 must give ids 3, 5, 9 with values 30, 50, 90.
        foreach (uint id in added) _table.AddComponent(new Entity(id), new Health((int)id * 10));

        Assert.Equal(expectedOrder.Length, _table.Count);
        for (int i = 0; i < expectedOrder.Length; i++)
        {
            Assert.Equal(expectedOrder[i], _table.EntityAt(i).Id);
            Assert.Equal((int)expectedOrder[i] * 10, _table.ComponentAt(i).Hp);
            Assert.False(Header.Gaps[i]);
        }
    }

    [Fact]
    public void AddComponent_BeyondCapacity_DoublesAllArrays_AndKeepsEveryRow()
    {
        var entities = new HashSetEntityManager();
        var table = new Table<Health>(entities, 100);
        // One entity more than the capacity of 100, so the final insertion is the one that has to
        // grow the arrays from 100 to 200.
        for (int i = 0; i < 101; i++) entities.Create();

        // Reverse order so every insertion shifts the whole tail.
        for (uint id = 101; id >= 1; id--) table.AddComponent(new Entity(id), new Health((int)id));

        Assert.Equal(101, table.Count);
        // A row is spread over three arrays at the same index, so all three must grow together; a
        // shorter one would be overrun by the next insertions.
        Assert.Equal(200, table.Header.Entities.Length);
        Assert.Equal(200, table.Header.Gaps.Length);
        Assert.Equal(200, table.Data.Length);
        for (int i = 0; i < 101; i++)
        {
            // Ids went in as 101 down to 1, so row 0 must end with id 1 and row 100 with id 101,
            // each still holding its own value.
            Assert.Equal((uint)(i + 1), table.EntityAt(i).Id);
            Assert.Equal(i + 1, table.ComponentAt(i).Hp);
        }
    }

    [Fact]
    public void AddComponent_IntoATableOfCapacityZero_Grows()
    {
        // Doubling a length of zero gives zero, so the first insertion succeeds only if growth has
        // a minimum size.
        var table = new Table<Health>(_entities, 0);

        table.AddComponent(new Entity(2), new Health(2));
        table.AddComponent(new Entity(1), new Health(1));

        Assert.Equal(2, table.Count);
        Assert.Equal(1u, table.EntityAt(0).Id);
        Assert.Equal(2, table.FindComponent(new Entity(2), out _).Hp);
    }

    [Fact]
    public void Delete_FlagsTheRow_WhichStaysFoundUntilCompaction()
    {
        var e = new Entity(4);
        _table.AddComponent(e, new Health(40));
        _table.AddComponent(new Entity(6), new Health(60));
        // Taken after both insertions, because each of them moves the version; the difference
        // checked below then covers only the delete and the compaction.
        int version = Header.TableVersion;

        _table.Delete(e);

        // The two lookups differ on a flagged row: HasComponent says no, while FindComponent still
        // returns the old value with found set to true. Code that must skip deleted rows cannot
        // rely on found alone.
        Assert.False(_table.HasComponent(e));
        Assert.Equal(40, _table.FindComponent(e, out bool found).Hp);
        Assert.True(found);
        Assert.Equal(2, _table.Count);
        Assert.Equal(e, _table.EntityAt(0));
        Assert.True(Header.HasGaps);

        _table.RemoveGaps();

        Assert.Equal(1, _table.Count);
        Assert.Equal(6u, _table.EntityAt(0).Id);
        _table.FindComponent(e, out found);
        Assert.False(found);
        // One step for flagging the row and one for the compaction that removed it.
        Assert.Equal(version + 2, Header.TableVersion);
        Assert.False(Header.HasGaps);
    }

    [Fact]
    public void DeleteThenAdd_InOneTick_BringsTheRowBack_WithTheNewValue()
    {
        var e = new Entity(4);
        _table.AddComponent(e, new Health(40));
        int version = Header.TableVersion;

        _table.Delete(e);
        // The row is still in place, so this add clears the flag and overwrites the value instead
        // of inserting, which is why the version does not move here.
        _table.AddComponent(e, new Health(41));

        Assert.True(_table.HasComponent(e));
        Assert.Equal(1, _table.Count);
        Assert.Equal(version + 1, Header.TableVersion); // the delete only

        _table.RemoveGaps();

        Assert.Equal(1, _table.Count);
        Assert.True(_table.HasComponent(e));
        Assert.Equal(41, _table.FindComponent(e, out _).Hp);
        Assert.Equal(version + 1, Header.TableVersion); // nothing was removed
    }

    /// <summary>
    /// Each case runs on a table already holding rows 3 and 5, and its number is the expected
    /// version step. Writing to an existing row counts 0, since no row moves. Flagging counts on
    /// each call, even for a row already flagged. Compaction counts once however many rows it
    /// removes: two deletes plus one RemoveGaps give 3.
    /// </summary>
    public static TheoryData<string, Action<Table<Health>, HashSetEntityManager>, int> VersionCases() => new()
    {
        { "insert a new row", (t, m) => t.AddComponent(new Entity(9), new Health(9)), 1 },
        { "overwrite a row", (t, m) => t.AddComponent(new Entity(3), new Health(99)), 0 },
        { "add default over a row", (t, m) => t.AddDefaultComponent(new Entity(3)), 0 },
        { "write through a reference", (t, m) => t.FindComponent(new Entity(3), out _).Hp = 7, 0 },
        { "delete an alive row", (t, m) => t.Delete(new Entity(3)), 1 },
        { "delete a row twice", (t, m) => { t.Delete(new Entity(3)); t.Delete(new Entity(3)); }, 2 },
        { "delete without a row", (t, m) => t.Delete(new Entity(9)), 0 },
        { "delete a destroyed entity's row", (t, m) => { m.Destroy(new Entity(3)); t.Delete(new Entity(3)); }, 0 },
        { "destroy an entity", (t, m) => m.Destroy(new Entity(3)), 0 },
        { "clear a non-empty table", (t, m) => t.Clear(), 1 },
        { "clear twice", (t, m) => { t.Clear(); t.Clear(); }, 1 },
        { "compaction removing rows", (t, m) => { t.Delete(new Entity(3)); t.Delete(new Entity(5)); t.RemoveGaps(); }, 3 },
        { "compaction with nothing flagged", (t, m) => t.RemoveGaps(), 0 },
        { "compaction sweeping a destroyed entity", (t, m) => { m.Destroy(new Entity(5)); t.RemoveGaps(); }, 1 },
        { "compaction after a destroy without a row", (t, m) => { m.Destroy(new Entity(9)); t.RemoveGaps(); }, 0 },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public void TableVersion_MovesOnlyOnStructuralChanges(string name, Action<Table<Health>, HashSetEntityManager> operation, int expectedDelta)
    {
        _table.AddComponent(new Entity(3), new Health(3));
        _table.AddComponent(new Entity(5), new Health(5));
        // The two insertions above have already moved the version, so only the change from here on
        // is compared.
        int version = Header.TableVersion;

        operation(_table, _entities);

        // Assert.True is used because it takes a message, so a failure names the case that broke.
        Assert.True(expectedDelta == Header.TableVersion - version, name);
    }

    [Fact]
    public void Clear_OfAnEmptyTable_ChangesNothing()
    {
        _table.Clear();

        // A new table starts at version 0, and clearing no rows must not count as a structural
        // change.
        Assert.Equal(0, Header.TableVersion);
        Assert.Equal(0, _table.Count);
    }

    [Fact]
    public void DestroyedEntity_IsInvisibleToLookups_ButItsRowStaysListedUntilCompaction()
    {
        var e = new Entity(3);
        _table.AddComponent(e, new Health(30));
        _table.AddComponent(new Entity(5), new Health(50));

        // Only the manager hears of this. The table still lists the row, and its lookups hide it
        // by asking the manager.
        _entities.Destroy(e);

        Assert.False(_table.HasComponent(e));
        Assert.Equal(0, _table.FindComponent(e, out bool found).Hp);
        Assert.False(found);
        Assert.Equal(2, _table.Count);
        Assert.Equal(e, _table.EntityAt(0));

        _table.AddComponent(e, new Health(31)); // ignored
        _table.Delete(e); // ignored
        // ComponentAt goes by row index and does not check liveness, so it can show that the
        // ignored add left 30 in place rather than 31.
        Assert.Equal(30, _table.ComponentAt(0).Hp);

        _table.RemoveGaps();

        Assert.Equal(1, _table.Count);
        Assert.Equal(5u, _table.EntityAt(0).Id);
        // Compaction records the manager's counter in the header; a later RemoveGaps compares the
        // two to tell whether entities were destroyed since.
        Assert.Equal(_entities.GenerationVersion, Header.EntityVersion);
    }

    [Theory]
    [InlineData(3u)] // destroyed
    [InlineData(50u)] // never handed out
    public void AddComponent_ForADeadEntity_LeavesTheTableUnchanged(uint id)
    {
        // Needed for the first case only; id 50 is dead anyway, since the constructor creates just
        // 20 ids.
        _entities.Destroy(new Entity(3));

        _table.AddComponent(new Entity(id), new Health(1));
        _table.AddDefaultComponent(new Entity(id));

        Assert.Equal(0, _table.Count);
        Assert.Equal(0, Header.TableVersion);
    }

    [Fact]
    public void FindComponent_OfMissingEntities_SharesOneDummyPerTable()
    {
        _table.AddComponent(new Entity(2), new Health(20));
        var other = new Table<Health>(_entities, 100);

        // A miss still returns a usable reference, to a dummy value owned by the table, so only
        // found tells a miss from a real row holding zero.
        ref Health missing = ref _table.FindComponent(new Entity(7), out bool found);
        Assert.False(found);
        Assert.Equal(0, missing.Hp);

        // This write lands in the dummy and stays there, so later misses on the same table read 42
        // instead of a default. Callers must check found before they write.
        missing.Hp = 42;

        Assert.Equal(42, _table.FindComponent(new Entity(8), out found).Hp);
        Assert.False(found);
        _entities.Destroy(new Entity(2));
        Assert.Equal(42, _table.FindComponent(new Entity(2), out found).Hp); // a dead entity gets the dummy too
        Assert.False(found);
        Assert.Equal(0, other.FindComponent(new Entity(7), out _).Hp); // another table has its own
        // The real row of entity 2 keeps its 20, so the dummy is stored apart from the rows.
        Assert.Equal(20, _table.ComponentAt(0).Hp);
    }

    [Fact]
    public void FindComponent_ReturnsAWritableReferenceToTheRow()
    {
        _table.AddComponent(new Entity(2), new Health(20));

        // Set to 21 through the entity lookup, then raised to 22 through the row index; both must
        // reach the same storage.
        _table.FindComponent(new Entity(2), out _).Hp = 21;
        _table.ComponentAt(0).Hp++;

        Assert.Equal(22, _table.FindComponent(new Entity(2), out _).Hp);
    }

    [Fact]
    public void AddDefaultComponent_ResetsAnExistingRow()
    {
        _table.AddComponent(new Entity(2), new Health(20));

        _table.AddDefaultComponent(new Entity(2));

        // Zero alone would also fit a miss, so found is checked as well to prove that the row
        // exists and was reset from 20.
        Assert.Equal(0, _table.FindComponent(new Entity(2), out bool found).Hp);
        Assert.True(found);
    }

    [Fact]
    public void RemoveGaps_SweepsOncePerDestroyCountChange()
    {
        _table.AddComponent(new Entity(3), new Health(3));
        _entities.Destroy(new Entity(3));
        _table.RemoveGaps();
        Assert.Equal(0, _table.Count);
        // Taken after the sweep, so the single step expected below belongs to the insertion of
        // entity 4.
        int version = Header.TableVersion;

        // The entity comes back as a row only through a fresh id; the counter did not move, so no sweep.
        _table.AddComponent(new Entity(4), new Health(4));
        _table.RemoveGaps();

        Assert.Equal(version + 1, Header.TableVersion);
        Assert.Equal(_entities.GenerationVersion, Header.EntityVersion);
    }

    /// <summary>
    /// Random adds, deletes, destroys and compactions against a sorted model: after every step the rows are
    /// strictly ascending, lookups agree with the model, and after every compaction no flagged or dead row is left.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomOperations_AgreeWithASortedModel(int seed)
    {
        // A fixed seed makes a failing run repeatable.
        var random = new Random(seed);
        var entities = new HashSetEntityManager();
        // Starting at 4 with 300 possible ids makes the table grow several times during the run.
        var table = new Table<Health>(entities, 4);
        // Deleted mirrors the table's gap flag: an entry stays in the model, with its value, until
        // the compaction branch removes it.
        var model = new SortedDictionary<uint, (int Value, bool Deleted)>();
        const int Ids = 300;
        for (int i = 0; i < Ids; i++) entities.Create();

        for (int step = 0; step < 5000; step++)
        {
            var e = new Entity((uint)random.Next(1, Ids + 1));
            // Out of 100: 50 adds, 30 deletes, 3 destroys and 17 compactions. Destroys are rare
            // because a destroyed id is of no further use to the run.
            int op = random.Next(100);
            if (op < 50)
            {
                int value = random.Next();
                table.AddComponent(e, new Health(value));
                // Adds for dead entities are ignored by the table, so the model ignores them too.
                // A successful add also clears the deleted mark.
                if (entities.IsAlive(e)) model[e.Id] = (value, false);
            }
            else if (op < 80)
            {
                table.Delete(e);
                if (entities.IsAlive(e) && model.TryGetValue(e.Id, out var row)) model[e.Id] = (row.Value, true);
            }
            else if (op < 83)
            {
                // The model is left alone on purpose: the row of a destroyed entity remains until
                // compaction.
                entities.Destroy(e);
            }
            else
            {
                table.RemoveGaps();
                // The keys are copied first, since removing from the dictionary while enumerating
                // it would throw.
                foreach (uint id in model.Keys.ToArray())
                {
                    if (model[id].Deleted || !entities.IsAlive(new Entity(id))) model.Remove(id);
                }

                Assert.Equal(model.Count, table.Count);
                for (int i = 0; i < table.Count; i++) Assert.False(table.Header.Gaps[i]);
            }

            // The strict comparison rules out duplicate ids as well as wrong order.
            for (int i = 1; i < table.Count; i++) Assert.True(table.EntityAt(i - 1) < table.EntityAt(i));
            foreach (var (id, row) in model)
            {
                var key = new Entity(id);
                bool alive = entities.IsAlive(key);
                Assert.Equal(alive && !row.Deleted, table.HasComponent(key));
                int found = table.FindComponent(key, out bool wasFound).Hp;
                // FindComponent ignores the deleted mark, so found must follow liveness alone,
                // while HasComponent above needs both.
                Assert.Equal(alive, wasFound);
                // For a dead entity the lookup returns the shared dummy, which says nothing about
                // the row, so no value is compared.
                if (alive) Assert.Equal(row.Value, found);
            }
        }
    }
}
