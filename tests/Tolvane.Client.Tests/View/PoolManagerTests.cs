/*
 * Pins down how PoolManager lends out PoolObject instances by template and takes them back. A
 * request turns an idle instance into a given one, creating it if none is idle, and a return parks
 * it under the pool's root for reuse. Each test builds its own PoolTestBed, so pools and counts
 * start fresh. Beyond that cycle the tests cover failures, read from captured log errors, then
 * clearing, disposal, allocation-free reuse and the preloading done by PoolHeater.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.View;

public sealed class PoolManagerTests
{
    [Fact]
    public void TheRoot_StandsFarOutsideEveryMap_AndSurvivesTheMatchScene()
    {
        using var bed = new PoolTestBed();

        Assert.Equal(PoolTestBed.PoolPosition, bed.Pool.Root.Position);
        Assert.Equal("GameViewPool", bed.Pool.Root.SceneObject.Name);
        // The root sits in the persistent scene although the match scene is the active one, and
        // that is what lets it outlive the match.
        Assert.Same(bed.Runtime.Scenes.PersistentScene, bed.Pool.Root.SceneObject.Scene);
    }

    [Fact]
    public void AFirstRequest_MakesAPoolOfOne_AndHandsItOut_TheNextInstantiatesASecond()
    {
        using var bed = new PoolTestBed();

        PoolObject? first = bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: true);
        Assert.NotNull(first);
        // The pool made on demand holds one instance, and that one has just been handed out, so
        // none is idle.
        Assert.Equal(0, bed.Pool.IdleCount(bed.Unit));
        PoolObject? second = bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: true);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, bed.Pool.GivenCount);
    }

    [Fact]
    public void CreatePool_Preloads_AndASecondCallKeepsTheFirstPoolAndItsSize()
    {
        using var bed = new PoolTestBed();

        bed.Pool.CreatePool(bed.Unit, 5);
        // The repeated call changes nothing: the pool stays at 5 and neither grows to 50 nor adds
        // up to 55.
        bed.Pool.CreatePool(bed.Unit, 50);

        Assert.Equal(5, bed.Pool.IdleCount(bed.Unit));
        // Idle instances are direct children of the root, so its child count is the idle total
        // over all templates.
        Assert.Equal(5, bed.Pool.Root.ChildCount);
    }

    [Fact]
    public void AReturnedInstance_IsParkedUnderTheRoot_KeepingItsActiveFlagAndLocalPlacement()
    {
        using var bed = new PoolTestBed();
        SceneObject holder = bed.MakeObject("holder");
        PoolObject unit = bed.Pool.GetFromPool<PoolObject>(bed.Unit, holder.Transform, active: true)!;
        Assert.Same(holder.Transform, unit.Transform.Parent);
        unit.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        bed.Pool.ReturnToPool(unit);

        Assert.Same(bed.Pool.Root, unit.Transform.Parent);
        // A return does not deactivate the instance. Distance from the map keeps it out of view,
        // not the active flag.
        Assert.True(unit.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), unit.Transform.LocalPosition);
        // Only the parent changes, so the kept local offset now counts from the root: 3000 + (1,
        // 2, 3) gives (3001, 3002, 3003).
        Assert.Equal(PoolTestBed.PoolPosition + new Vector3(1f, 2f, 3f), unit.Transform.Position);
        Assert.Same(unit, bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: true));
    }

    /// <summary>
    /// A return leaves the flag as it was, so it has to be applied on the way out. The rows cover
    /// switching off, switching on and asking for the state the instance already has.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void GetFromPool_SetsTheActiveFlagAskedFor(bool returnedActive, bool askedActive)
    {
        using var bed = new PoolTestBed();
        PoolObject unit = bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: returnedActive)!;
        bed.Pool.ReturnToPool(unit);

        PoolObject again = bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: askedActive)!;

        Assert.Same(unit, again);
        Assert.Equal(askedActive, again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AReturnedBar_GetsItsTemplateAnchorsPositionAndSizeBack()
    {
        using var bed = new PoolTestBed();
        PoolObject bar = bed.Pool.GetFromPool<PoolObject>(bed.Bar, active: true)!;
        // Everything set on this rectangle stands for what a borrower may do to it. Unlike the
        // local position of a plain unit, these values must not survive the return.
        UIRectangle rect = bar.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = new Vector2(300f, -40f);
        rect.SizeDelta = new Vector2(7f, 7f);

        bed.Pool.ReturnToPool(bar);

        // The expected numbers repeat those in PoolTestBed.MakeBarTemplate and have to change
        // together with them.
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMax);
        Assert.Equal(new Vector2(1f, 2f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 12f), rect.SizeDelta);
    }

    [Fact]
    public void ReturnAll_TakesBackEveryLiveInstance_AndADestroyedOneStaysRecordedWithAnError()
    {
        using var log = new LogCapture();
        using var bed = new PoolTestBed();
        PoolObject a = bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: true)!;
        PoolObject b = bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: true)!;
        PoolObject c = bed.Pool.GetFromPool<PoolObject>(bed.Bar, active: true)!;
        // Destroyed at once and without telling the pool, so the return-all below meets a dead
        // instance that is still recorded as given.
        SceneObject.DestroyImmediate(b.SceneObject);

        bed.Pool.ReturnAllToPool();

        // Three were handed out and two could be taken back, so the count is left at 1 for the
        // destroyed one.
        Assert.Equal(1, bed.Pool.GivenCount);
        Assert.True(bed.Pool.IsGiven(b));
        Assert.Same(bed.Pool.Root, a.Transform.Parent);
        Assert.Same(bed.Pool.Root, c.Transform.Parent);
        // The dead instance costs one error and does not keep the others from being returned.
        Assert.Equal(["Object to push to the pool is null!"], log.Errors);

        // The destroyed idle entry is skipped; a live one or a new one comes out.
        Assert.True(SceneObject.Exists(bed.Pool.GetFromPool<PoolObject>(bed.Unit, active: true)));
    }

    [Fact]
    public void AForeignInstance_IsDestroyed_WithTheNoPoolError()
    {
        using var log = new LogCapture();
        using var bed = new PoolTestBed();
        // Made directly on a scene object and not through GetFromPool, so the pool has no record
        // of it.
        PoolObject stranger = bed.MakeObject("stranger").AddComponent<PoolObject>();

        bed.Pool.ReturnToPool(stranger);
        // A frame is run before the check so that a destroy put off to the frame has been carried
        // out.
        bed.Runtime.RunFrame(0f);

        Assert.True(stranger.IsDestroyed);
        Assert.Equal(["No pool for stranger available. Object will be destroyed!"], log.Errors);
    }

    [Fact]
    public void ATemplateWithoutThePoolComponent_YieldsNothing_AndLeavesNothingRecorded()
    {
        using var log = new LogCapture();
        using var bed = new PoolTestBed();
        Template bare = PoolTestBed.MakeTemplate("bare", withPoolObject: false);

        // The failure comes back as null and not as an exception, so callers have to check the
        // result.
        Assert.Null(bed.Pool.GetFromPool<PoolObject>(bare, active: true));
        Assert.Equal(0, bed.Pool.GivenCount);
        Assert.NotEmpty(log.Errors);
        // The message may be logged more than once, so the text of each entry is checked and not
        // their number.
        Assert.All(log.Errors, e => Assert.Equal("Prefab bare doesn't contain \"PoolObject\" component!", e));
        bed.Pool.ReturnAllToPool();
    }

    [Fact]
    public void Clear_DestroysIdleInstancesButNotHandedOutOnes_WhichAreThenForeign()
    {
        using var log = new LogCapture();
        using var bed = new PoolTestBed();
        bed.Pool.CreatePool(bed.Unit, 3);
        // The holder keeps this instance out from under the root, so the child count after Clear
        // covers idle instances alone: three preloaded, one lent, two to destroy.
        PoolObject given = bed.Pool.GetFromPool<PoolObject>(bed.Unit, bed.MakeObject("holder").Transform, active: true)!;

        bed.Pool.Clear();

        Assert.Equal(0, bed.Pool.Root.ChildCount);
        Assert.True(given.IsAlive);
        // Clear forgets the template's pool as well, so an instance that comes back late meets the
        // no-pool error. Instances meant for reuse must be returned before Clear.
        bed.Pool.ReturnToPool(given);
        Assert.Contains(log.Errors, e => e.StartsWith("No pool for ", StringComparison.Ordinal));
    }

    [Fact]
    public void Dispose_DestroysTheRoot()
    {
        // Declared without using, because the test makes the Dispose call itself.
        var bed = new PoolTestBed();
        bed.Pool.CreatePool(bed.Unit, 2);
        Transform root = bed.Pool.Root;

        bed.Dispose();

        Assert.True(SceneObject.IsMissing(root));
    }

    [Fact]
    public void GetAndReturn_AfterPreload_AllocateNothing()
    {
        using var bed = new PoolTestBed();
        bed.Pool.CreatePool(bed.Unit, 4);
        SceneObject holder = bed.MakeObject("holder");
        // These rounds come before the measurement so that one-time costs, such as compiling the
        // methods or growing a collection, are not counted.
        for (int i = 0; i < 4; i++)
        {
            bed.Pool.ReturnToPool(bed.Pool.GetFromPool<PoolObject>(bed.Unit, holder.Transform, active: true)!);
        }

        AllocationWindow allocations = AllocationWindow.Open();
        // With this many rounds even an occasional allocation, such as a list that slowly grows,
        // would show up in the total.
        for (int i = 0; i < 10_000; i++)
        {
            PoolObject unit = bed.Pool.GetFromPool<PoolObject>(bed.Unit, holder.Transform, active: true)!;
            bed.Pool.ReturnToPool(unit);
        }

        Assert.Equal(0, allocations.Allocated);
    }

    [Fact]
    public void WarmUp_PreloadsEveryUnitTemplateOnce_AndTheSquadVisual()
    {
        using var bed = new PoolTestBed();
        Template heavy = PoolTestBed.MakeTemplate("unit_heavy");
        Template squad = PoolTestBed.MakeTemplate("squad");
        var prefabs = new FakePrefabsProvider(new PrefabSettings([bed.Unit, heavy, squad]));
        prefabs.Initialize();
        // Squads 1 and 2 share a unit prefab, so three squads lead to two unit pools. The settings
        // write names with a .prefab ending while the templates are named without it, and the
        // lookup has to bridge that.
        var squads = new SquadVisualSettingProvider(new SquadDb
        {
            PrefabName = "squad.prefab",
            HealthBarYOffset = 1f,
            HalfHeightSquad = 0.5f,
            Squads = [Squad(1, "unit.prefab"), Squad(2, "unit.prefab"), Squad(3, "unit_heavy.prefab")],
        });

        PoolHeater.WarmUp(bed.Pool, squads, prefabs);

        Assert.Equal(PoolHeater.UnitPreloadCount, bed.Pool.IdleCount(bed.Unit));
        Assert.Equal(PoolHeater.UnitPreloadCount, bed.Pool.IdleCount(heavy));
        Assert.Equal(PoolHeater.SquadPreloadCount, bed.Pool.IdleCount(squad));
        // The total rules out extra instances: two unit templates and one squad visual are
        // preloaded, and the effect names in the settings add nothing.
        Assert.Equal((2 * PoolHeater.UnitPreloadCount) + PoolHeater.SquadPreloadCount, bed.Pool.Root.ChildCount);
    }

    /// <summary>
    /// Only the id and the unit prefab differ between squads; the other values are the same for
    /// each.
    /// </summary>
    internal static SquadDb.SquadVisualSettings Squad(uint id, string unit) => new()
    {
        Id = id,
        Icon = "circle",
        UnitPrefabName = unit,
        UnitOffsetX = 1f,
        UnitOffsetY = 1f,
        RunAnimationMaxSpeedValue = 5f,
        AttackInEscortFxName = "fx_attack_escort.prefab",
        AttackInMissionFxName = "fx_attack_mission.prefab",
    };
}
