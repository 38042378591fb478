/*
 * Checks what one engine frame does and in which order, by stepping a runtime through a headless
 * driver. Small components defined at the end override single hooks and write to a shared journal,
 * count calls or catch an exception, and the tests compare that record with the expected sequence.
 * Spawn and Attach build the journaled objects. Setup can trigger hooks too, so tests that compare
 * the journal clear it just before the step they examine.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class EngineRuntimeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineRuntime _runtime;
    private readonly HeadlessDriver _driver;
    private readonly Journal _journal = new();

    /// <summary>
    /// The preferences file lies in a temporary folder of this test instance, so the quit test can
    /// read back what was saved without touching other tests.
    /// </summary>
    public EngineRuntimeTests()
    {
        _runtime = new EngineRuntime(new EngineOptions
        {
            AssetsPath = _folder.Path,
            PreferencesPath = System.IO.Path.Combine(_folder.Path, "prefs.json"),
        });
        _driver = new HeadlessDriver(_runtime);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Frame_UpdatesAllThenLateUpdatesAll_InSceneThenHierarchyOrder()
    {
        Scene other = _runtime.Scenes.CreateScene("Other");
        // Spawned first, yet its entries come last in each pass: the persistent scene goes before
        // other scenes, whatever the creation order. The late pass starts only after all updates,
        // across both scenes.
        Spawn(other, "other");
        SceneObject a = Spawn(_runtime.Scenes.PersistentScene, "a");
        Spawn(a, "a.child");
        Spawn(_runtime.Scenes.PersistentScene, "b");
        _journal.Clear();

        _driver.Step();

        Assert.Equal(
            new[] { "a:update", "a.child:update", "b:update", "other:update", "a:late", "a.child:late", "b:late", "other:late" },
            _journal.Entries);
    }

    [Fact]
    public void Frame_CallsEveryOverriddenHook_WhereverItIsDeclared_AmongComponentsWithoutHooks()
    {
        SceneObject obj = new SceneObject("mixed", _runtime.Scenes.PersistentScene);
        obj.AddComponent<MarkerA>();
        // LateOnly is added before UpdateOnly, but its entry comes after both updates, because the
        // pass decides first and the component order only within a pass.
        obj.AddComponent<LateOnly>().Journal = _journal;
        obj.AddComponent<MarkerB>();
        obj.AddComponent<UpdateOnly>().Journal = _journal;
        obj.AddComponent<InheritedHooks>().Journal = _journal;
        _journal.Clear();

        _driver.Step();

        Assert.Equal(new[] { "update-only:update", "inherited:update", "late-only:late", "inherited:late" }, _journal.Entries);
    }

    [Fact]
    public void Time_AdvancesOncePerFrame_WithScaledAndUnscaledDelta()
    {
        // One step of 0.5 s at scale 1, then two of 0.25 s at scale 2. Unscaled time is 0.5 + 0.25
        // + 0.25 = 1.0, scaled time is 0.5 + 0.5 + 0.5 = 1.5.
        _driver.Step(1, 0.5f);
        _runtime.Time.TimeScale = 2f;
        _driver.Step(2, 0.25f);

        Assert.Equal(3, _runtime.Time.FrameCount);
        Assert.Equal(0.25f, _runtime.Time.UnscaledDeltaTime);
        Assert.Equal(0.5f, _runtime.Time.DeltaTime);
        Assert.Equal(1.0, _runtime.Time.UnscaledTimeSinceStart, 6);
        Assert.Equal(1.5, _runtime.Time.TimeSinceStart, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => _runtime.Time.TimeScale = -1f);
        // NaN needs its own case, since the comparison NaN < 0 is false and a plain check for
        // negative values would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => _runtime.Time.TimeScale = float.NaN);
    }

    [Fact]
    public void PauseAndQuit_AreToldOncePerChange_AndQuitStopsTheDriver_AndSavesPreferences()
    {
        Spawn(_runtime.Scenes.PersistentScene, "a");
        SceneObject hidden = Spawn(_runtime.Scenes.PersistentScene, "hidden");
        // Inactive objects get no updates but must still hear about pause, resume and quit, as the
        // expected journal shows.
        hidden.SetActive(false);
        var raised = new List<string>();
        _runtime.PauseChanged += paused => raised.Add("paused:" + paused);
        _runtime.Quitting += () => raised.Add("quitting");
        _runtime.Preferences.SetInt("PlayerExp", 12);
        _journal.Clear();

        _runtime.SetPaused(true);
        // Repeating the current state is silent: neither this call nor the second Quit adds a hook
        // call or an event.
        _runtime.SetPaused(true);
        _runtime.SetPaused(false);
        _runtime.Quit();
        _runtime.Quit();

        Assert.Equal(new[] { "a:pause", "hidden:pause", "a:resume", "hidden:resume", "a:quit", "hidden:quit" }, _journal.Entries);
        Assert.Equal(new[] { "paused:True", "paused:False", "quitting" }, raised);
        Assert.True(_runtime.QuitRequested);
        // After a quit the driver refuses to run frames, so five requested steps give zero.
        Assert.Equal(0, _driver.Step(5));
        // A fresh instance has to load the value from disk, which proves that Quit wrote the file.
        Assert.Equal(12, new Preferences(System.IO.Path.Combine(_folder.Path, "prefs.json")).GetInt("PlayerExp"));
    }

    [Fact]
    public void RunFrame_IsNotReentrant()
    {
        var obj = new SceneObject("a", _runtime.Scenes.PersistentScene);
        var nested = obj.AddComponent<NestedFrame>();

        // The component calls RunFrame from within its own update and keeps the exception, so the
        // outer frame finishes and the type can be checked here.
        _driver.Step();

        Assert.IsType<InvalidOperationException>(nested.Failure);
    }

    [Fact]
    public void DestructionQueuedByADestroyHook_RunsInTheSameEndOfFrame()
    {
        var first = new SceneObject("first", _runtime.Scenes.PersistentScene);
        var second = new SceneObject("second", _runtime.Scenes.PersistentScene);
        first.AddComponent<DestroyOtherOnDestroy>().Other = second;

        // Destroy only queues the object. While the step empties the queue, the destroy hook of
        // the first object adds the second, so the queue must be drained until empty, not just for
        // the entries it held at the start.
        SceneObject.Destroy(first);
        _driver.Step();

        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        for (int i = 0; i < 20; i++)
        {
            var obj = new SceneObject("o" + i, _runtime.Scenes.PersistentScene);
            new SceneObject("child", obj.Transform).AddComponent<Counter>();
            obj.AddComponent<Counter>();
        }

        // Ten frames let first-frame work and list growth happen before the window opens.
        _driver.Step(10);
        AllocationWindow allocations = AllocationWindow.Open();
        _driver.Step(200);
        long allocated = allocations.Allocated;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void HeadlessRun_StopsAfterMaxFrames_WithTheContextInstalled()
    {
        var obj = new SceneObject("a", _runtime.Scenes.PersistentScene);
        var probe = obj.AddComponent<ContextProbe>();
        var driver = new HeadlessDriver(_runtime, targetFrameRate: 0);

        // Run installs the runtime's context for its own duration only. Once the frame limit is
        // reached it leaves the runtime in the quit state, and the caller's thread no longer has
        // that context.
        long ran = driver.Run(maxFrames: 4);

        Assert.Equal(4, ran);
        Assert.True(_runtime.QuitRequested);
        Assert.Equal(4, probe.FramesOnContext);
        Assert.NotSame(_runtime.Context, SynchronizationContext.Current);
    }

    private SceneObject Spawn(Scene scene, string tag) => Attach(new SceneObject(tag, scene), tag);

    private SceneObject Spawn(SceneObject parent, string tag) => Attach(new SceneObject(tag, parent.Transform), tag);

    private SceneObject Attach(SceneObject obj, string tag)
    {
        // Wake and enable run inside AddComponent, before the journal is set; these tests look at later hooks.
        var recorder = obj.AddComponent<Recorder>();
        recorder.Journal = _journal;
        recorder.Tag = tag;
        return obj;
    }

    private sealed class LateOnly : SceneComponent
    {
        public Journal? Journal;

        protected override void OnLateUpdate() => Journal?.Add("late-only:late");
    }

    private sealed class UpdateOnly : SceneComponent
    {
        public Journal? Journal;

        protected override void OnUpdate() => Journal?.Add("update-only:update");
    }

    private class HooksBase : SceneComponent
    {
        public Journal? Journal;

        protected override void OnUpdate() => Journal?.Add("inherited:update");

        protected override void OnLateUpdate() => Journal?.Add("inherited:late");
    }

    // Declares no hook itself: the base's overrides must still run.
    private sealed class InheritedHooks : HooksBase
    {
    }

    /// <summary>
    /// Its hooks only add to an integer, so any allocation measured comes from the frame loop and
    /// not from the component.
    /// </summary>
    private sealed class Counter : SceneComponent
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;

        protected override void OnLateUpdate() => Updates++;
    }

    private sealed class NestedFrame : SceneComponent
    {
        public Exception? Failure;

        protected override void OnUpdate()
        {
            try
            {
                // An exception is the expected outcome. It is caught here because the test
                // inspects it after the frame.
                Runtime!.RunFrame(0f);
            }
            catch (Exception exception)
            {
                Failure = exception;
            }
        }
    }

    private sealed class DestroyOtherOnDestroy : SceneComponent
    {
        public SceneObject? Other;

        /// <summary>
        /// Runs while the end-of-frame queue is being processed, which is the case the test needs.
        /// </summary>
        protected override void OnDestroyed() => SceneObject.Destroy(Other);
    }

    private sealed class ContextProbe : SceneComponent
    {
        public int FramesOnContext;

        protected override void OnUpdate()
        {
            // Compares by reference during the frame, so a context installed late, or removed
            // between frames, lowers the count.
            if (SynchronizationContext.Current == Runtime!.Context)
            {
                FramesOnContext++;
            }
        }
    }
}
