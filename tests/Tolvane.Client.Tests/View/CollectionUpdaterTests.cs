/*
 * Checks CollectionUpdater, which keeps one view per entity of a table, ordered by entity id. Each
 * ProcessUpdate compares the stored views with the current rows and calls back into the Follower
 * to create, update or dispose. The Follower serves rows from a FakeTable and writes each callback
 * to Calls, so tests compare exact call sequences, usually clearing the list after the first
 * frame. The tests supply rows in ascending id order, matching the order in which views are
 * stored.
 */
using Korframe.Ecs;
using Tolvane.Client.View;

namespace Tolvane.Client.Tests.View;

public sealed class CollectionUpdaterTests
{
    [Fact]
    public void NewEntities_GetAViewEach_InIdOrder_AndOneUpdateInTheFrameTheyAppear()
    {
        var follower = new Follower(3, 7, 9);
        var collection = new CollectionUpdater<string>(10);

        collection.ProcessUpdate(follower);

        Assert.Equal(new uint[] { 3, 7, 9 }, Ids(collection));
        // Each entity is created and updated before the next is looked at, so a new view is never
        // left without an update in its first frame.
        Assert.Equal(["factory 3", "update 3", "factory 7", "update 7", "factory 9", "update 9"], follower.Calls);
    }

    [Fact]
    public void AnEntityBetweenTwoStoredOnes_IsInsertedBetweenThem_AndTheNextStoredViewIsMatched()
    {
        var follower = new Follower(3, 9);
        var collection = new CollectionUpdater<string>(10);
        collection.ProcessUpdate(follower);
        follower.SetRows(3, 5, 9);
        follower.Calls.Clear();

        collection.ProcessUpdate(follower);

        Assert.Equal(new uint[] { 3, 5, 9 }, Ids(collection));
        // Entity 9 moves from slot 1 to slot 2 but keeps its view: there is no second "factory 9"
        // and no dispose.
        Assert.Equal(["update 3", "factory 5", "update 5", "update 9"], follower.Calls);
        Assert.Equal("view 5", collection.ViewAt(1));
    }

    [Fact]
    public void VanishedEntities_AreReleased_InAscendingOrder_WhetherBeforeBetweenOrAfterTheRows()
    {
        var follower = new Follower(1, 2, 4, 6, 8);
        var collection = new CollectionUpdater<string>(10);
        collection.ProcessUpdate(follower);
        follower.SetRows(4);
        follower.Calls.Clear();

        collection.ProcessUpdate(follower);

        Assert.Equal(new uint[] { 4 }, Ids(collection));
        // The single remaining row is 4, so 1 and 2 are released on the way to it, and 6 and 8
        // once the rows have run out.
        Assert.Equal(["dispose 1", "dispose 2", "update 4", "dispose 6", "dispose 8"], follower.Calls);
        // Slot 1 is now past Count and must read 0, so no released id lingers in the storage.
        Assert.Equal(0u, collection.EntityAt(1));
    }

    [Fact]
    public void AnEmptyTable_ReleasesEveryView_AndANullTable_TouchesNothing()
    {
        var follower = new Follower(2, 5);
        var collection = new CollectionUpdater<string>(10);
        collection.ProcessUpdate(follower);
        follower.Calls.Clear();

        // A null table means there is nothing to compare with, so views stay. The empty table
        // further down means that the entities are gone, so they are released.
        follower.Table = null;
        collection.ProcessUpdate(follower);
        Assert.Empty(follower.Calls);
        Assert.Equal(2, collection.Count);

        follower.SetRows();
        collection.ProcessUpdate(follower);
        Assert.Equal(["dispose 2", "dispose 5"], follower.Calls);
        Assert.Equal(0, collection.Count);
    }

    [Fact]
    public void ARowThatStopsQualifying_LosesItsViewThatFrame_AndGetsANewOneWhenItQualifiesAgain()
    {
        var follower = new Follower(4, 6);
        var collection = new CollectionUpdater<string>(10);
        collection.ProcessUpdate(follower);
        follower.Calls.Clear();

        // Entity 4 still has its row; only HasEntityWithId now answers false, which is enough to
        // release its view.
        follower.Disqualified.Add(4);
        collection.ProcessUpdate(follower);
        Assert.Equal(["dispose 4", "update 6"], follower.Calls);

        // The last row stopping to qualify is released by the tail pass.
        follower.Disqualified.Add(6);
        follower.Calls.Clear();
        collection.ProcessUpdate(follower);
        Assert.Equal(["dispose 6"], follower.Calls);

        follower.Disqualified.Clear();
        follower.Calls.Clear();
        collection.ProcessUpdate(follower);
        // The old views were disposed, so both entities go through the factory again.
        Assert.Equal(["factory 4", "update 4", "factory 6", "update 6"], follower.Calls);
    }

    [Fact]
    public void ARefusedEntity_IsOfferedAgainEveryFrame_UntilAccepted()
    {
        var follower = new Follower(1, 2);
        follower.Refused.Add(1);
        var collection = new CollectionUpdater<string>(10);

        collection.ProcessUpdate(follower);
        collection.ProcessUpdate(follower);
        Assert.Equal(new uint[] { 2 }, Ids(collection));
        // A refused entity is not stored, so it counts as new in each frame: two frames, two
        // factory calls. Entity 2 gets its view regardless.
        Assert.Equal(2, follower.Calls.Count(c => c == "factory 1"));

        follower.Refused.Clear();
        collection.ProcessUpdate(follower);
        Assert.Equal(new uint[] { 1, 2 }, Ids(collection));
    }

    /// <summary>
    /// Growth adds 20 up to 50 and then half the current size, rounded down: 50 to 75, 75 to 112,
    /// 112 to 168. The rows sit on both sides of a step: 10 views still fit in 10, while 11 need
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 30)]
    [InlineData(31, 50)]
    [InlineData(51, 75)]
    [InlineData(76, 112)]
    [InlineData(113, 168)]
    public void Capacity_GrowsFromTenInTheSteps_30_50_75_112_168(int views, int capacity)
    {
        var follower = new Follower(Enumerable.Range(1, views).Select(i => (uint)i).ToArray());
        var collection = new CollectionUpdater<string>(10);

        // All the views arrive in one call, so a large table has to pass through several growth
        // steps within a single frame.
        collection.ProcessUpdate(follower);

        Assert.Equal(capacity, collection.Capacity);
        Assert.Equal(views, collection.Count);
        Assert.Equal(Enumerable.Range(1, views).Select(i => (uint)i), Ids(collection));
    }

    [Fact]
    public void Dispose_ReleasesEveryView_AndTheNextFrameRebuildsThemThroughTheFactory()
    {
        var follower = new Follower(3, 8);
        var collection = new CollectionUpdater<string>(10);
        collection.ProcessUpdate(follower);
        follower.Calls.Clear();

        collection.Dispose(follower);
        // The collection stays usable after Dispose: the same instance fills up again from the
        // unchanged table.
        collection.ProcessUpdate(follower);

        Assert.Equal(["dispose 3", "dispose 8", "factory 3", "update 3", "factory 8", "update 8"], follower.Calls);
    }

    [Fact]
    public void GetById_FindsAStoredView_AndWarnsForAnUnknownId()
    {
        using var log = new LogCapture();
        var collection = new CollectionUpdater<string>(10);
        collection.ProcessUpdate(new Follower(2, 4, 6));

        Assert.Equal("view 4", collection.GetById(4));
        Assert.Null(collection.GetById(5));
        // Exactly one warning, so the successful lookup of 4 logged nothing.
        Assert.Equal(["wrong entity id in collection updated"], log.Warnings);
    }

    [Fact]
    public void AFrameOfATenRowTableWithChanges_AllocatesNothing()
    {
        // Recording is off because building the call strings would allocate and hide what the
        // collection itself does.
        var follower = new Follower(Enumerable.Range(1, 10).Select(i => (uint)(i * 2)).ToArray()) { Record = false };
        var collection = new CollectionUpdater<string>(10);
        collection.ProcessUpdate(follower);
        // Gives 3, 4, 7, 8, 11, 12, 15, 16, 19, 20 against the even table's 2, 4, 6 up to 20. Five
        // ids are shared, so each swap releases five views and creates five.
        var odd = new FakeTable(Enumerable.Range(1, 10).Select(i => (uint)((i * 2) + (i % 2))).ToArray());
        FakeTable even = follower.Table!;
        // Warm-up: each table is processed twice so that first-call costs fall outside the
        // measured window.
        for (int frame = 0; frame < 4; frame++)
        {
            follower.Table = (frame & 1) == 0 ? odd : even;
            collection.ProcessUpdate(follower);
        }

        AllocationWindow allocations = AllocationWindow.Open();
        for (int frame = 0; frame < 1000; frame++)
        {
            follower.Table = (frame & 1) == 0 ? odd : even;
            collection.ProcessUpdate(follower);
        }

        Assert.Equal(0, allocations.Allocated);
    }

    private static uint[] Ids(CollectionUpdater<string> collection) =>
        Enumerable.Range(0, collection.Count).Select(collection.EntityAt).ToArray();

    /// <summary>
    /// A table over a fixed array of ids. Delete and Clear throw, so a collection that tried to
    /// change the table it reads would fail its test.
    /// </summary>
    internal sealed class FakeTable : ITable
    {
        private readonly Entity[] _entities;

        public FakeTable(params uint[] ids) => _entities = ids.Select(id => new Entity(id)).ToArray();

        public int Count => _entities.Length;

        public Entity[] EntityList => _entities;

        public Entity EntityAt(int index) => _entities[index];

        public void Delete(Entity entity) => throw new NotSupportedException();

        public bool HasComponent(Entity entity) => Array.IndexOf(_entities, entity) >= 0;

        public void Clear() => throw new NotSupportedException();

        public void RemoveGaps()
        {
        }
    }

    private sealed class Follower : IUpdateImplementer<string>
    {
        /// <summary>
        /// Indexed by entity id, so ids must stay below 400. The strings are made up front, so
        /// handing out a view allocates none.
        /// </summary>
        private readonly string[] _views = Enumerable.Range(0, 400).Select(i => "view " + i).ToArray();

        public Follower(params uint[] ids) => SetRows(ids);

        public FakeTable? Table { get; set; }

        public bool Record { get; init; } = true;

        public List<string> Calls { get; } = new();

        public HashSet<uint> Disqualified { get; } = new();

        public HashSet<uint> Refused { get; } = new();

        public void SetRows(params uint[] ids) => Table = new FakeTable(ids);

        public ITable? GetTable() => Table;

        /// <summary>
        /// The call is noted before the refusal is checked, so refused attempts show up in Calls as
        /// well.
        /// </summary>
        public CreationResult<string> Factory(uint entityId, int entityIndex)
        {
            Note("factory", entityId);
            return Refused.Contains(entityId) ? CreationResult<string>.NotCreated : new CreationResult<string>(_views[entityId]);
        }

        public void Update(uint entityId, int entityIndex, string viewElement)
        {
            if (Record)
            {
                // Confirms that the index passed in is the entity's row in the current table,
                // which would go wrong if insertions or removals shifted the count.
                Assert.Equal(entityId, Table!.EntityAt(entityIndex).Id);
            }

            Note("update", entityId);
        }

        public void Dispose(uint entityId, string viewElement)
        {
            if (Record)
            {
                // Confirms that the released view is the one made for this entity and not a
                // neighbour's.
                Assert.Equal(_views[entityId], viewElement);
            }

            Note("dispose", entityId);
        }

        /// <summary>
        /// Answers from the Disqualified set alone; a test drops an entity this way without
        /// touching its row.
        /// </summary>
        public bool HasEntityWithId(uint entityId, int entityIndex) => !Disqualified.Contains(entityId);

        public void Dispose()
        {
        }

        private void Note(string what, uint id)
        {
            if (Record)
            {
                // Joining the text allocates, so it stays behind the Record check.
                Calls.Add(what + " " + id);
            }
        }
    }
}
