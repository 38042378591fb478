/*
 * Exercises RefTable, which stores an object reference per entity, against a real
 * HashSetEntityManager. Delete marks a row, Destroy on the manager kills the entity, and
 * RemoveGaps later drops both kinds of row and closes the gaps. Several tests look at the table
 * between those steps, where the lookup methods give different answers. xUnit builds a new
 * instance per test, so each one starts with an empty table.
 */
namespace Korframe.Ecs.Tests.Core;

public class RefTableTests
{
    private readonly HashSetEntityManager _entities = new();
    private readonly RefTable<Behaviour> _table;

    public RefTableTests()
    {
        _table = new RefTable<Behaviour>(_entities, 100);
        // Hands out ids 1 to 10, so the tests can write new Entity(3) and mean a live entity.
        for (int i = 0; i < 10; i++) _entities.Create();
    }

    [Fact]
    public void FindComponent_ReturnsTheObject_DeletedRowsUntilCompaction_AndNullOtherwise()
    {
        var hero = new Behaviour("hero");
        _table.AddComponent(new Entity(2), hero);

        Assert.Same(hero, _table.FindComponent(new Entity(2)));
        Assert.Null(_table.FindComponent(new Entity(3)));

        _table.Delete(new Entity(2));
        // Delete leaves the reference in place, so FindComponent still returns it while
        // HasComponent already says no. A caller that must ignore deleted rows has to ask
        // HasComponent.
        Assert.Same(hero, _table.FindComponent(new Entity(2)));
        Assert.False(_table.HasComponent(new Entity(2)));

        _entities.Destroy(new Entity(2));
        // A destroyed entity is different: the lookup gives null at once, before RemoveGaps has
        // run.
        Assert.Null(_table.FindComponent(new Entity(2)));
    }

    [Fact]
    public void Clear_DropsEveryReference()
    {
        _table.AddComponent(new Entity(1), new Behaviour("a"));
        _table.AddComponent(new Entity(2), new Behaviour("b"));
        int version = _table.Header.TableVersion;

        _table.Clear();

        Assert.Equal(0, _table.Count);
        // One step for the whole Clear, not one per row.
        Assert.Equal(version + 1, _table.Header.TableVersion);
        // Reads slots past Count on purpose. A reference left there would keep the removed object
        // reachable for the garbage collector.
        Assert.Null(_table.ComponentAt(0));
        Assert.Null(_table.ComponentAt(1));
    }

    [Fact]
    public void RemoveGaps_LeavesNullInEveryFreedSlot_AndKeepsOrder()
    {
        for (uint id = 1; id <= 6; id++) _table.AddComponent(new Entity(id), new Behaviour(id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        _table.Delete(new Entity(1));
        _table.Delete(new Entity(4));
        _entities.Destroy(new Entity(5));
        // Rows 1 and 4 are deleted and 5 is destroyed, so 2, 3 and 6 move to slots 0 to 2 and
        // slots 3 to 5 must end up null.
        _table.RemoveGaps();

        Assert.Equal(3, _table.Count);
        Assert.Equal(["2", "3", "6"], [_table.ComponentAt(0).Name, _table.ComponentAt(1).Name, _table.ComponentAt(2).Name]);
        Assert.Equal([2u, 3u, 6u], [_table.EntityAt(0).Id, _table.EntityAt(1).Id, _table.EntityAt(2).Id]);
        for (int i = 3; i < 6; i++) Assert.Null(_table.ComponentAt(i));
    }

    [Fact]
    public void AddComponentDynamic_StoresAnObjectOfTheTableType()
    {
        var hero = new Behaviour("hero");

        _table.AddComponentDynamic(new Entity(3), hero);

        Assert.Same(hero, _table.FindComponent(new Entity(3)));
        Assert.True(_table.HasComponent(new Entity(3)));
    }

    [Fact]
    public void AddComponentDynamic_OfAnotherType_FailsAndStoresNothing()
    {
        var error = Assert.Throws<InvalidCastException>(() => _table.AddComponentDynamic(new Entity(3), new OtherBehaviour()));

        Assert.Contains(nameof(OtherBehaviour), error.Message, StringComparison.Ordinal);
        Assert.Equal(0, _table.Count);
        Assert.False(_table.HasComponent(new Entity(3)));
    }

    [Fact]
    public void AddComponent_OverwritesAndRevivesADeletedRow()
    {
        _table.AddComponent(new Entity(3), new Behaviour("old"));
        _table.Delete(new Entity(3));
        var replacement = new Behaviour("new");

        _table.AddComponent(new Entity(3), replacement);
        // Compaction drops rows still marked as deleted, so surviving it shows that the second add
        // cleared the mark as well as replacing the object.
        _table.RemoveGaps();

        Assert.Equal(1, _table.Count);
        Assert.Same(replacement, _table.FindComponent(new Entity(3)));
    }
}
