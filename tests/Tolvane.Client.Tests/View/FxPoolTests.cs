/*
 * Checks the effect pools and the fake parenting that lets an effect follow a hero without being
 * its child. Effects come out of a pool inactive, are switched on by the Play helper, and go back
 * through Return or, after a delay, through DeferredReturn followed by ReturnFinishedEffects. The
 * tests share one runtime and one active scene per test instance, and time moves only when a test
 * calls RunFrame. Logged warnings and errors are compared as exact text, so rewording a message
 * breaks these tests.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine;

namespace Tolvane.Client.Tests.View;

public sealed class FxPoolTests
{
    private readonly EngineRuntime _runtime = new();
    private readonly Scene _scene;

    public FxPoolTests()
    {
        // The scene has to exist and be active before a test body runs, since templates are made
        // without naming a scene.
        _scene = _runtime.Scenes.CreateScene("match");
        _runtime.Scenes.SetActiveScene(_scene);
    }

    [Fact]
    public void Get_HandsOutAnInactiveInstanceUnderTheRoot_AndReturnParksItInactiveForTheNextGet()
    {
        using var pool = new FxPool<FxBehavior>(_runtime, "LevelUpFxPool");
        FxBehavior template = MakeTemplate<FxBehavior>("fx");

        FxBehavior fx = pool.Get(template);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Same(pool.Root, fx.Transform.Parent);
        // The root lives in the persistent scene, not in the active match scene, so pooled
        // instances are not tied to the scene that plays them.
        Assert.Same(_runtime.Scenes.PersistentScene, pool.Root.SceneObject.Scene);

        // Moves the effect away and switches it on, so that the checks after Return prove both
        // changes are undone.
        fx.Transform.SetParent(new SceneObject("world", _scene).Transform);
        fx.SceneObject.SetActive(true);
        pool.Return(fx);

        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Same(pool.Root, fx.Transform.Parent);
        // The first Get takes the parked instance. The second finds nothing parked and has to make
        // another one.
        Assert.Same(fx, pool.Get(template));
        Assert.NotSame(fx, pool.Get(template));
    }

    [Fact]
    public void AnInstanceOfAnotherPool_IsLeftAlone_WithTheNotCreatedByWarning()
    {
        using var log = new LogCapture();
        using var mine = new FxPool<FxBehavior>(_runtime, "SquadFxPool");
        using var other = new FxPool<FxBehavior>(_runtime, "LevelUpFxPool");
        FxBehavior template = MakeTemplate<FxBehavior>("fx");
        FxBehavior foreign = other.Get(template);
        foreign.SceneObject.SetActive(true);

        mine.Return(foreign);

        // Still active and still under the other pool's root: Return on the wrong pool changes
        // nothing and only logs.
        Assert.True(foreign.SceneObject.ActiveSelf);
        Assert.Same(other.Root, foreign.Transform.Parent);
        Assert.Equal(["fx was not created by SquadFxPool pool."], log.Warnings);
    }

    [Fact]
    public void DestroyedInstances_AreReported_AndNeverHandedOutAgain()
    {
        using var log = new LogCapture();
        using var pool = new FxPool<FxBehavior>(_runtime, "Pool");
        FxBehavior template = MakeTemplate<FxBehavior>("fx");
        FxBehavior fx = pool.Get(template);
        pool.Return(fx);
        // Destroys the instance while it is parked, so the pool is left holding a dead entry that
        // the next Get has to skip.
        SceneObject.DestroyImmediate(fx.SceneObject);

        FxBehavior next = pool.Get(template);
        // Returning a dead instance is a separate case: it logs an error, while finding one during
        // Get logs a warning.
        pool.Return(fx);

        Assert.NotSame(fx, next);
        Assert.True(next.IsAlive);
        Assert.Equal(["Pooled component 'Tolvane.Client.View.FxBehavior' was destroyed in outer scope."], log.Warnings);
        Assert.Equal(["Can't return object to pool, because it was destroyed."], log.Errors);
    }

    [Fact]
    public void TheTimedPool_ReturnsAZeroDelayEffectAtOnce_AndOthersAfterTheirBuckets()
    {
        using var pool = new TimedDisposeFxPool<TimedDisposeFxBehavior>(_runtime, "Timed");
        TimedDisposeFxBehavior now = Play(pool, MakeTimed("now", 0));
        TimedDisposeFxBehavior half = Play(pool, MakeTimed("half", 0.5));
        TimedDisposeFxBehavior one = Play(pool, MakeTimed("one", 1.0));

        pool.DeferredReturn(now);
        pool.DeferredReturn(half);
        pool.DeferredReturn(one);
        // A delay of zero skips the wait: the effect is already inactive before a frame has run or
        // ReturnFinishedEffects has been called.
        Assert.False(now.SceneObject.ActiveSelf);

        // Indexed by second, so slot 0 is not written and stays false in the expected arrays.
        bool[] halfAt = new bool[4];
        bool[] oneAt = new bool[4];
        for (int second = 1; second <= 3; second++)
        {
            _runtime.RunFrame(1f);
            pool.ReturnFinishedEffects();
            halfAt[second] = !half.SceneObject.ActiveSelf;
            oneAt[second] = !one.SceneObject.ActiveSelf;
        }

        // The delays round up through the buckets: 0.5 seconds returns at second 2 and 1.0 at
        // second 3.
        Assert.Equal([false, false, true, true], halfAt);
        Assert.Equal([false, false, false, true], oneAt);
        Assert.Same(pool.Root, one.Transform.Parent);
    }

    [Fact]
    public void DisposingTheTimedPool_ReturnsEveryQueuedEffectFirst_ThenDestroysTheRoot()
    {
        var pool = new TimedDisposeFxPool<TimedDisposeFxBehavior>(_runtime, "Timed");
        TimedDisposeFxBehavior fx = Play(pool, MakeTimed("long", 20));
        SceneObject world = new("world", _scene);
        // Puts the effect outside the pool's root. Unless Dispose first returns it there,
        // destroying the root would not reach it and the recorder would not see the root as
        // parent.
        fx.Transform.SetParent(world.Transform);
        var recorder = fx.SceneObject.AddComponent<DisableRecorder>();
        pool.DeferredReturn(fx);

        // Nothing has advanced the clock, so the 20-second effect is still queued when the pool is
        // disposed.
        pool.Dispose();

        Assert.True(recorder.WasDisabledUnderRoot);
        Assert.True(fx.IsDestroyed);
        Assert.True(SceneObject.IsMissing(pool.Root));
    }

    [Fact]
    public void AFakeChild_FollowsItsParentLate_SwitchesWithIt_AndTheParentRestsWhenItsLastChildLeaves()
    {
        using var log = new LogCapture();
        var hero = new SceneObject("hero", _scene);
        var other = new SceneObject("other", _scene);
        var burst = new SceneObject("burst", _scene);
        hero.Transform.Position = new Vector3(5f, 0f, 7f);

        FakeParentingEx.SetFakeParent(burst, hero.Transform);
        // The position is taken over at once, without waiting for a frame, and the real parent
        // stays null.
        Assert.Equal(hero.Transform.Position, burst.Transform.Position);
        Assert.Null(burst.Transform.Parent);

        // Later moves arrive only with the next frame. The scale of 3 is set to show that position
        // is followed but scale is not.
        hero.Transform.Position = new Vector3(9f, 1f, 2f);
        hero.Transform.LocalScale = new Vector3(3f);
        _runtime.RunFrame(1f / 30f);
        Assert.Equal(new Vector3(9f, 1f, 2f), burst.Transform.Position);
        Assert.Equal(Vector3.One, burst.Transform.LocalScale);

        // Switching the hero passes to the burst immediately; no frame is run between the change
        // and the check.
        hero.SetActive(false);
        Assert.False(burst.ActiveSelf);
        hero.SetActive(true);
        Assert.True(burst.ActiveSelf);

        // The burst still belongs to hero, so asking for another parent must log a warning that
        // names the current one.
        FakeParentingEx.SetFakeParent(burst, other.Transform);
        Assert.Equal(["burst has another parent: hero."], log.Warnings);

        FakeParent parent = hero.GetComponent<FakeParent>()!;
        // The burst is hero's only fake child, so clearing it must disable the FakeParent
        // component. The move to zero afterwards then leaves the burst where it was.
        FakeParentingEx.ClearFakeParent(burst);
        Assert.False(parent.Enabled);
        hero.Transform.Position = Vector3.Zero;
        _runtime.RunFrame(1f / 30f);
        Assert.Equal(new Vector3(9f, 1f, 2f), burst.Transform.Position);
    }

    /// <summary>
    /// The flag picks how the hero dies: true destroys it on the spot, false uses Destroy, which
    /// needs one more frame to take effect.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurstWhoseHeroIsDestroyedMidway_StaysWhereItWas_PlaysOn_AndGoesBackToItsPoolAfterItsDelay(bool now)
    {
        using var log = new LogCapture();
        using var pool = new TimedDisposeFxPool<TimedDisposeFxBehavior>(_runtime, "LevelUpFxPool");
        var hero = new SceneObject("hero", _scene);
        hero.Transform.Position = new Vector3(5f, 0f, 7f);
        TimedDisposeFxBehavior burst = Play(pool, MakeTimed("fx_levelup", 1.5));
        pool.DeferredReturn(burst);
        // Leaves the pool's root before following the hero, because fake parenting expects no real
        // parent here; the pool still counts the effect as its own.
        burst.Transform.SetParent(null, keepWorldPlacement: true);
        FakeParentingEx.SetFakeParent(burst.SceneObject, hero.Transform);
        hero.Transform.Position = new Vector3(6f, 0f, 8f);
        _runtime.RunFrame(1f / 30f);

        if (now)
        {
            SceneObject.DestroyImmediate(hero);
        }
        else
        {
            SceneObject.Destroy(hero);
            _runtime.RunFrame(1f / 30f);
        }

        Assert.True(SceneObject.IsMissing(hero));
        Assert.True(burst.SceneObject.ActiveSelf);
        // The FakeChild component outlives the hero but must have let go of it, otherwise it would
        // hold a destroyed parent.
        Assert.Null(burst.SceneObject.GetComponent<FakeChild>()!.Parent);
        Assert.Equal(new Vector3(6f, 0f, 8f), burst.Transform.Position);

        // A delay of 1.5 seconds falls due at the third one-second step, so three rounds are just
        // enough.
        for (int second = 0; second < 3; second++)
        {
            _runtime.RunFrame(1f);
            pool.ReturnFinishedEffects();
        }

        Assert.False(burst.SceneObject.ActiveSelf);
        Assert.Same(pool.Root, burst.Transform.Parent);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void GetAndReturn_AfterTheFirstInstance_AllocateNothing()
    {
        using var pool = new FxPool<FxBehavior>(_runtime, "Pool");
        FxBehavior template = MakeTemplate<FxBehavior>("fx");
        // The first round trip creates the instance; the second already reuses it, so the measured
        // loop only sees the steady state.
        pool.Return(pool.Get(template));
        pool.Return(pool.Get(template));

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 10_000; i++)
        {
            pool.Return(pool.Get(template));
        }

        Assert.Equal(0, allocations.Allocated);
    }

    private static T MakeTemplate<T>(string name)
        where T : FxBehavior, new() => new Template(name).Root.AddComponent<T>();

    private static TimedDisposeFxBehavior MakeTimed(string name, double delay)
    {
        TimedDisposeFxBehavior template = MakeTemplate<TimedDisposeFxBehavior>(name);
        // The delay is set on the template, so it has to carry over to the instances that Get
        // makes from it.
        template.DestroyDelayS = delay;
        return template;
    }

    /// <summary>
    /// Get hands out inactive instances, so an effect that should count as playing must be switched
    /// on here.
    /// </summary>
    private static T Play<T>(IFxPool<T> pool, T template)
        where T : FxBehavior
    {
        T fx = pool.Get(template);
        fx.SceneObject.SetActive(true);
        return fx;
    }

    /// <summary>
    /// Notes the effect's state at the moment of destruction, which cannot be read afterwards.
    /// </summary>
    private sealed class DisableRecorder : SceneComponent
    {
        public bool WasDisabledUnderRoot { get; private set; }

        // Destroyed with the root: by then the effect was switched off and parked under it.
        protected override void OnDestroyed()
        {
            // Both conditions matter: the parent must be the root named after the pool, and the
            // effect must already be off. A missing parent gives false.
            WasDisabledUnderRoot = Transform.Parent?.SceneObject.Name == "Timed" && !SceneObject.ActiveSelf;
        }
    }
}
