/*
 * Checks that each ViewPoolManager records what it took from a shared PoolManager, so several
 * views can use one pool without taking back each other's objects. Requests and returns go through
 * to the shared pool, while the view's own record decides what Dispose and ReturnAllToPool give
 * back.
 */
using Tolvane.Client.View;
using Tolvane.Engine;

namespace Tolvane.Client.Tests.View;

public sealed class ViewPoolManagerTests
{
    [Fact]
    public void DisposingOneView_ReturnsOnlyWhatThatViewTook_TheOtherViewKeepsShowingItsObjects()
    {
        using var bed = new PoolTestBed();
        var view0 = new ViewPoolManager(bed.Pool);
        var view1 = new ViewPoolManager(bed.Pool);
        SceneObject world0 = bed.MakeObject("view0");
        SceneObject world1 = bed.MakeObject("view1");
        PoolObject[] mine = [view0.GetFromPool<PoolObject>(bed.Unit, world0.Transform, true)!, view0.GetFromPool<PoolObject>(bed.Bar, world0.Transform, true)!];
        PoolObject[] theirs = [view1.GetFromPool<PoolObject>(bed.Unit, world1.Transform, true)!, view1.GetFromPool<PoolObject>(bed.Bar, world1.Transform, true)!];

        view0.Dispose();

        Assert.All(mine, o => Assert.Same(bed.Pool.Root, o.Transform.Parent));
        Assert.All(theirs, o => Assert.Same(world1.Transform, o.Transform.Parent));
        Assert.All(theirs, o => Assert.True(bed.Pool.IsGiven(o)));
        Assert.Equal(0, view0.TakenCount);
        Assert.Equal(2, view1.TakenCount);
    }

    [Fact]
    public void AnInstanceReturnedOneByOne_IsForgotten_SoReturnAllDoesNotReturnItTwice()
    {
        using var log = new LogCapture();
        using var bed = new PoolTestBed();
        var view = new ViewPoolManager(bed.Pool);
        PoolObject unit = view.GetFromPool<PoolObject>(bed.Unit, true)!;
        // A single return must also remove the entry from the view's record. A stale entry would
        // let the later return-all pull the instance away from its new holder.
        view.ReturnToPool(unit);

        // Another view takes the same instance now; the first view's return-all must leave it alone.
        var other = new ViewPoolManager(bed.Pool);
        PoolObject again = other.GetFromPool<PoolObject>(bed.Unit, bed.MakeObject("other").Transform, true)!;
        // The pool hands out its idle instance again, so both views have now held the same object
        // in turn.
        Assert.Same(unit, again);
        view.ReturnAllToPool();

        Assert.True(bed.Pool.IsGiven(again));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ADestroyedInstance_IsReportedByTheSharedPool_AndStaysRecordedByItsView()
    {
        using var log = new LogCapture();
        using var bed = new PoolTestBed();
        var view = new ViewPoolManager(bed.Pool);
        PoolObject unit = view.GetFromPool<PoolObject>(bed.Unit, true)!;
        SceneObject.DestroyImmediate(unit.SceneObject);

        view.ReturnAllToPool();

        // A return that fails is not forgotten: the view keeps its entry, just as the shared pool
        // keeps a destroyed instance as given.
        Assert.Equal(1, view.TakenCount);
        Assert.Equal(["Object to push to the pool is null!"], log.Errors);
    }
}
