/*
 * Covers TableManager, which gives each component type one index and one table, made on first
 * request. Value types get a Table and classes a RefTable, both numbered from one counter, and
 * classes can also be requested by a runtime Type. The later tests follow clean-up: CollectGarbage
 * compacts the tables, and RemoveGaps on a single table compares its EntityVersion with the
 * manager's GenerationVersion to see whether entities have died since the last sweep. The tables
 * read liveness from the same _entities object that the tests create and destroy entities on.
 */
namespace Korframe.Ecs.Tests.Core;

public class TableManagerTests
{
    private readonly HashSetEntityManager _entities = new();
    private readonly TableManager _manager;

    public TableManagerTests() => _manager = new TableManager(_entities);

    [Fact]
    public void Indexes_StartAtOne_InFirstRequestOrder_AcrossKinds()
    {
        // Asking for the type alone already assigns an index; no table has to be requested first.
        Assert.Equal(1, _manager.GetComponentType<Health>().TableIndex);
        Assert.Equal(2, _manager.GetComponentRefType<Behaviour>().TableIndex);
        // Requesting the table registers Speed and takes index 3, so the next line just reads it
        // back.
        _manager.GetTable<Speed>();
        Assert.Equal(3, _manager.GetComponentType<Speed>().TableIndex);
        Assert.Equal(1, _manager.GetComponentType<Health>().TableIndex);
        Assert.Equal(2, _manager.GetComponentRefType(typeof(Behaviour)).TableIndex);
        Assert.Equal(4, _manager.GetComponentRefType(typeof(OtherBehaviour)).TableIndex);
    }

    [Fact]
    public void GetTable_ForANewType_CreatesAnEmptyTableOfCapacity100_OnceOnly()
    {
        ITable<Health> table = _manager.GetTable<Health>();

        var concrete = Assert.IsType<Table<Health>>(table);
        Assert.Equal(0, table.Count);
        Assert.Equal(100, concrete.Header.Capacity);
        // Creating the table does not count as a change.
        Assert.Equal(0, concrete.Header.TableVersion);
        Assert.Same(table, _manager.GetTable<Health>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RuntimeAndGenericReferenceRequests_ShareIndexAndTable(bool runtimeFirst)
    {
        // Takes index 1, so Behaviour must get 2 whichever way it is requested first.
        _manager.GetComponentType<Health>();
        ComponentType first;
        IRefTableBase firstTable;
        if (runtimeFirst)
        {
            first = _manager.GetComponentRefType(typeof(Behaviour));
            firstTable = _manager.GetRefTableByType(typeof(Behaviour));
        }
        else
        {
            first = _manager.GetComponentRefType<Behaviour>();
            firstTable = _manager.GetRefTable<Behaviour>();
        }

        // The second request takes the other route: a type registered through its runtime Type is
        // looked up through the generic method, and the other way round.
        ComponentType second = runtimeFirst ? _manager.GetComponentRefType<Behaviour>() : _manager.GetComponentRefType(typeof(Behaviour));
        IRefTableBase secondTable = runtimeFirst ? _manager.GetRefTable<Behaviour>() : _manager.GetRefTableByType(typeof(Behaviour));

        Assert.Equal(2, first.TableIndex);
        Assert.Equal(first, second);
        Assert.Same(firstTable, secondTable);
        // A table built from a runtime Type must still be the closed generic RefTable<Behaviour>,
        // or the generic request could not return the same object.
        Assert.IsType<RefTable<Behaviour>>(firstTable);
    }

    [Fact]
    public void RuntimeReferenceTable_IsUsableThroughTheDynamicAdd()
    {
        // Hands out id 1, so that the entity used below is alive when it is looked up.
        _entities.Create();
        IRefTableBase table = _manager.GetRefTableByType(typeof(Behaviour));
        var hero = new Behaviour("hero");

        // Here the caller has just a Type and an object. The generic lookup below finds the
        // component because both requests lead to one table.
        table.AddComponentDynamic(new Entity(1), hero);

        Assert.Same(hero, _manager.GetRefTable<Behaviour>().FindComponent(new Entity(1)));
    }

    /// <summary>
    /// The cases are delegates because this data is static, while the manager belongs to a test
    /// instance. Health already has a value table when the request runs; Unregistered has nothing,
    /// so it must be refused before an index is assigned.
    /// </summary>
    public static TheoryData<string, Action<TableManager>> WrongKindCases() => new()
    {
        { "registered value type as reference index", m => m.GetComponentRefType(typeof(Health)) },
        { "registered value type as reference table", m => m.GetRefTableByType(typeof(Health)) },
        { "unregistered value type as reference index", m => m.GetComponentRefType(typeof(Unregistered)) },
        { "unregistered value type as reference table", m => m.GetRefTableByType(typeof(Unregistered)) },
    };

    [Theory]
    [MemberData(nameof(WrongKindCases))]
    public void AskingForTheOtherKind_FailsWithInvalidCast_AndRegistersNothing(string name, Action<TableManager> request)
    {
        _manager.GetTable<Health>();

        Assert.Throws<InvalidCastException>(() => request(_manager));

        // The registration is unchanged: the value table is still there and the next type still gets index 2.
        Assert.IsType<Table<Health>>(_manager.GetTable<Health>());
        // Health holds index 1, so Speed gets 2 only if the failed request used up no index;
        // otherwise it would get 3. The case name is passed as the failure message.
        Assert.True(_manager.GetComponentType<Speed>().TableIndex == 2, name);
        // A type refused as a reference type can still be registered as a value type afterwards.
        Assert.IsType<Table<Unregistered>>(_manager.GetTable<Unregistered>());
    }

    [Theory]
    [InlineData(typeof(NotAComponent))]
    [InlineData(typeof(RefTable<>))]
    public void GetComponentRefType_OfANonComponentType_Fails(Type type)
    {
        Assert.Throws<ArgumentException>(() => _manager.GetComponentRefType(type));
        // The refused type took no index, so the first valid request still gets 1.
        Assert.Equal(1, _manager.GetComponentType<Health>().TableIndex);
    }

    [Fact]
    public void CollectGarbage_RemovesDestroyedAndDeletedRowsFromEveryTable_KeepingOrder()
    {
        for (int i = 0; i < 6; i++) _entities.Create();
        ITable<Health> health = _manager.GetTable<Health>();
        ITable<Speed> speed = _manager.GetTable<Speed>();
        IRefTable<Behaviour> behaviours = _manager.GetRefTable<Behaviour>();
        for (uint id = 1; id <= 6; id++)
        {
            health.AddComponent(new Entity(id), new Health((int)id));
            speed.AddComponent(new Entity(id), new Speed { Value = id });
            behaviours.AddComponent(new Entity(id), new Behaviour("b" + id));
        }

        _entities.Destroy(new Entity(2));
        _entities.Destroy(new Entity(5));
        speed.Delete(new Entity(6));
        // Entities 2 and 5 are dead and leave all three tables, while 6 was deleted from speed
        // alone and stays in the other two.
        _manager.CollectGarbage();

        Assert.Equal(new uint[] { 1, 3, 4, 6 }, Ids(health));
        Assert.Equal(new uint[] { 1, 3, 4 }, Ids(speed));
        Assert.Equal(new uint[] { 1, 3, 4, 6 }, Ids(behaviours));
        // Components must move together with their keys: after the sweep slot 1 holds entity 3 and
        // so has to hold Hp 3.
        Assert.Equal(new[] { 1, 3, 4, 6 }, Enumerable.Range(0, health.Count).Select(i => health.ComponentAt(i).Hp));
        Assert.Equal("b6", behaviours.ComponentAt(3).Name);
    }

    [Fact]
    public void TableCreatedAfterDestroys_StartsSwept_AndSweepsAgainAfterTheNextDestroy()
    {
        for (int i = 0; i < 4; i++) _entities.Create();
        _entities.Destroy(new Entity(1));
        _entities.Destroy(new Entity(2));

        var table = (Table<Health>)_manager.GetTable<Health>();
        // A new table starts from the manager's current count, here 2, and not from 0. It has no
        // rows from before those destroys, so no sweep is due for them.
        Assert.Equal(_entities.GenerationVersion, table.Header.EntityVersion);
        table.AddComponent(new Entity(3), new Health(3));
        table.AddComponent(new Entity(4), new Health(4));
        int version = table.Header.TableVersion;

        table.RemoveGaps();
        // No entity died since the table was made and no row was deleted, so RemoveGaps changes
        // nothing and the version stays.
        Assert.Equal(version, table.Header.TableVersion);

        // Raises GenerationVersion to 3, past the 2 stored in the table, so the next RemoveGaps
        // sweeps. Row 3 goes, TableVersion rises by one and EntityVersion catches up to 3.
        _entities.Destroy(new Entity(3));
        table.RemoveGaps();

        Assert.Equal(new uint[] { 4 }, Ids(table));
        Assert.Equal(version + 1, table.Header.TableVersion);
        Assert.Equal(3, table.Header.EntityVersion);
    }

    /// <summary>
    /// Reads the rows in storage order, so comparing the result checks the order as well as the
    /// members. Taking ITable lets it serve value and reference tables alike.
    /// </summary>
    private static uint[] Ids(ITable table) => Enumerable.Range(0, table.Count).Select(i => table.EntityAt(i).Id).ToArray();
}
