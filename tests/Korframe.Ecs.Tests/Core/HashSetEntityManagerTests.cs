/*
 * Checks how HashSetEntityManager hands out ids and tells live entities from dead ones. Create
 * counts up from 1, Destroy records an id as dead and raises GenerationVersion, and IsAlive
 * depends on both: the id must be below the next one to hand out and must not have been destroyed.
 */
namespace Korframe.Ecs.Tests.Core;

public class HashSetEntityManagerTests
{
    [Fact]
    public void Create_HandsOutIncreasingIdsFromOne_AndAnIdIsAliveOnlyOnceHandedOut()
    {
        var manager = new HashSetEntityManager();
        Assert.Equal(1u, manager.Create().Id);
        Assert.Equal(2u, manager.Create().Id);
        Assert.Equal(3u, manager.Create().Id);

        Assert.False(manager.IsAlive(new Entity(4)));
        Assert.Equal(4u, manager.Create().Id);
        Assert.True(manager.IsAlive(new Entity(4)));
        Assert.False(manager.IsAlive(new Entity(uint.MaxValue)));
        // Creating entities leaves the version alone; it moves on Destroy.
        Assert.Equal(0, manager.GenerationVersion);
    }

    [Fact]
    public void Destroy_KillsForever_AndTheIdIsNeverHandedOutAgain()
    {
        var manager = new HashSetEntityManager();
        Entity first = manager.Create();
        Entity second = manager.Create();

        manager.Destroy(first);

        Assert.False(manager.IsAlive(first));
        Assert.True(manager.IsAlive(second));
        for (int i = 0; i < 100; i++)
        {
            Entity created = manager.Create();
            Assert.NotEqual(first.Id, created.Id);
            Assert.False(manager.IsAlive(first));
        }
    }

    [Theory]
    [InlineData(new uint[] { 1 }, 1)]
    [InlineData(new uint[] { 1, 1 }, 2)] // the same entity twice counts twice
    [InlineData(new uint[] { 99 }, 1)] // never handed out
    [InlineData(new uint[] { 0 }, 1)] // Invalid
    [InlineData(new uint[] { 1, 2, 99, 0, 2 }, 5)]
    public void Destroy_CountsEveryCall(uint[] destroyed, int expectedVersion)
    {
        var manager = new HashSetEntityManager();
        manager.Create();
        manager.Create();

        foreach (uint id in destroyed) manager.Destroy(new Entity(id));

        // The version counts calls, not deaths: { 1, 2, 99, 0, 2 } gives 5 although just two of
        // those ids were ever handed out.
        Assert.Equal(expectedVersion, manager.GenerationVersion);
    }

    [Fact]
    public void Destroy_OfAnIdNotHandedOutYet_KeepsItDeadOnceCreated()
    {
        var manager = new HashSetEntityManager();
        // Id 2 is recorded as dead before it exists. The second Create still returns 2, and the
        // earlier record wins in IsAlive.
        manager.Destroy(new Entity(2));
        manager.Create();
        Entity two = manager.Create();

        Assert.Equal(2u, two.Id);
        Assert.False(manager.IsAlive(two));
    }

    [Fact]
    public void Invalid_IsAliveInAFreshAllocator_UntilIdZeroIsDestroyed()
    {
        var manager = new HashSetEntityManager();
        // Id 0 lies below the next id and is not recorded as destroyed, so it passes. IsAlive
        // therefore does not replace a check of IsValid.
        Assert.True(manager.IsAlive(Entity.Invalid));

        manager.Destroy(Entity.Invalid);

        Assert.False(manager.IsAlive(Entity.Invalid));
    }

    [Fact]
    public void ManyIds_DieExactlyWhereDestroyed_AndDestroyingAMatchsWorthAllocatesNothing()
    {
        var manager = new HashSetEntityManager();
        for (int i = 0; i < 40_000; i++) manager.Create();

        // Opened after the creates, so the window measures just the 3,333 Destroy calls for ids 3,
        // 6, ... 9,999.
        AllocationWindow allocations = AllocationWindow.Open();
        for (uint id = 3; id < 10_000; id += 3) manager.Destroy(new Entity(id));
        Assert.Equal(0, allocations.Allocated);

        // Past the ids covered from the start the record grows, and still tells each id apart.
        for (uint id = 10_002; id < 40_000; id += 3) manager.Destroy(new Entity(id));
        for (uint id = 1; id < 40_000; id++)
        {
            // The second loop starts at 10,002, the next multiple of 3 after 9,999, so together
            // the loops destroy the multiples of 3 below 40,000 and nothing else.
            Assert.Equal(id % 3 != 0, manager.IsAlive(new Entity(id)));
        }
    }
}
