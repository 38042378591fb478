/*
 * Pins down the life cycle of scene objects and their components: when wake, enable, update,
 * disable and destroy hooks run, when destruction takes effect, and how lookups, layers and
 * parenting behave. Most hook tests attach recorders through AddRecorder, act on the tree, run a
 * frame where deferred work is involved, and compare the shared journal with an exact sequence.
 * Since adding a component to an object in a scene already logs hooks, tests interested in later
 * events clear the journal after setup.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class SceneObjectTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the runtime, its persistent
    /// scene and the journal start fresh each time.
    /// </summary>
    private readonly EngineRuntime _runtime = new(new EngineOptions { AssetsPath = System.IO.Path.GetTempPath() });
    private readonly Journal _journal = new();

    private Scene Scene => _runtime.Scenes.PersistentScene;

    [Fact]
    public void AddComponent_OnSceneObject_WakesThenEnables_BeforeReturning()
    {
        var obj = new SceneObject("a", Scene);
        Recorder recorder = AddRecorder(obj, "r");

        Assert.Equal(new[] { "r:wake", "r:enable" }, _journal.Entries);
        Assert.True(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void AddComponent_OnInactiveObject_WakesButDoesNotEnable_UntilActivated()
    {
        var obj = new SceneObject("a", Scene);
        obj.SetActive(false);
        AddRecorder(obj, "r");
        // Wake depends on being in a scene, enable on being active as well. Activation later adds
        // the enable without a second wake.
        Assert.Equal(new[] { "r:wake" }, _journal.Entries);

        obj.SetActive(true);
        Assert.Equal(new[] { "r:wake", "r:enable" }, _journal.Entries);
    }

    [Fact]
    public void EnableRunsOnEveryReEnable_AndDisableOnEveryTransition_FromFlagOrHierarchy()
    {
        var parent = new SceneObject("p", Scene);
        var child = new SceneObject("c", parent.Transform);
        Recorder recorder = AddRecorder(child, "r");
        _journal.Clear();

        recorder.Enabled = false;
        // Setting the value it already has is no transition, so this line adds no entry.
        recorder.Enabled = false;
        recorder.Enabled = true;
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // The parent is already off, so switching the child off changes nothing that runs.
        // Switching the parent on again is silent too, because the child's own flag now holds it
        // back; the last enable comes from the child's SetActive(true).
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(recorder.IsActiveAndEnabled);
        child.SetActive(true);

        Assert.Equal(new[] { "r:disable", "r:enable", "r:disable", "r:enable" }, _journal.Entries);
        Assert.True(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void DetachedObjects_NeverRunHooks_UntilTheyEnterAScene()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        AddRecorder(root, "root");
        AddRecorder(child, "child");
        Assert.Empty(_journal.Entries);

        // One SetParent brings the whole tree into the scene. The hooks run in two passes, waking
        // root and child before enabling either, so an enable hook can rely on the rest of the
        // tree being awake.
        root.Transform.SetParent(new SceneObject("holder", Scene).Transform);

        Assert.Equal(new[] { "root:wake", "child:wake", "root:enable", "child:enable" }, _journal.Entries);
        Assert.Same(Scene, child.Scene);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_AndRunsForWholeTree_ChildrenFirst()
    {
        var root = new SceneObject("root", Scene);
        var child = new SceneObject("child", root.Transform);
        var grandChild = new SceneObject("grand", child.Transform);
        AddRecorder(root, "root");
        AddRecorder(child, "child");
        AddRecorder(grandChild, "grand");
        // Placed on the root, so the request comes while the child and grandchild still have their
        // updates ahead of them in the same frame.
        var destroyer = root.AddComponent<DestroyOnUpdate>();
        destroyer.Target = root;
        _journal.Clear();

        _runtime.RunFrame(0.1f);

        // Still updated in the frame that asked for destruction; destroyed at its end.
        Assert.Equal(
            new[]
            {
                "root:update", "child:update", "grand:update",
                "root:late", "child:late", "grand:late",
                "grand:disable", "child:disable", "root:disable",
                "grand:destroy", "child:destroy", "root:destroy",
            },
            _journal.Entries);
        Assert.True(destroyer.SawTargetAliveAfterDestroy);
        Assert.True(root.IsDestroyed && child.IsDestroyed && grandChild.IsDestroyed);
        Assert.Equal(0, Scene.RootCount);
    }

    [Fact]
    public void DestroyedObjectsAndComponents_TestAsMissing_EvenThroughInterfaceReferences()
    {
        var obj = new SceneObject("a", Scene);
        var marker = obj.AddComponent<MarkerA>();
        // Through an interface, a comparison with null would be an ordinary reference check, so
        // IsMissing has to look at the object's own state.
        IMarker asInterface = marker;
        Transform transform = obj.Transform;
        Assert.False(SceneObject.IsMissing(asInterface));

        SceneObject.Destroy(obj);
        // Destroy was called but no frame has ended, so the object exists and its components can
        // still be found.
        Assert.True(SceneObject.Exists(obj));
        Assert.Same(marker, obj.GetComponent<IMarker>());

        _runtime.RunFrame(0f);

        Assert.True(SceneObject.IsMissing(obj));
        Assert.True(SceneObject.IsMissing(asInterface));
        Assert.True(SceneObject.IsMissing(transform));
        Assert.True(SceneObject.IsMissing(null));
        // An object that is not part of the scene system has no life to lose, so any non-null one
        // counts as present.
        Assert.False(SceneObject.IsMissing("any other object"));
        Assert.False(marker.IsAlive);
        Assert.Null(obj.GetComponent<IMarker>());
    }

    [Fact]
    public void DestroyComponent_IsDeferred_ThenLeavesTheObject()
    {
        var obj = new SceneObject("a", Scene);
        Recorder recorder = AddRecorder(obj, "r");
        var marker = obj.AddComponent<MarkerA>();
        _journal.Clear();

        SceneObject.Destroy(recorder);
        // Asking twice must not tear down twice: the journal below holds one disable and one
        // destroy.
        SceneObject.Destroy(recorder);
        Assert.Same(recorder, obj.GetComponent<Recorder>());
        _runtime.RunFrame(0f);

        Assert.Equal(new[] { "r:update", "r:late", "r:disable", "r:destroy" }, _journal.Entries);
        Assert.Null(obj.GetComponent<Recorder>());
        // Removing the recorder closes the gap in the component list, so the marker answers at
        // index 0.
        Assert.Same(marker, obj.GetComponentAt(0));
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void DestroyImmediate_OfNeverEnabledComponent_RunsOnlyDestroy()
    {
        var obj = new SceneObject("a", Scene);
        obj.SetActive(false);
        Recorder recorder = AddRecorder(obj, "r");
        _journal.Clear();

        SceneObject.DestroyImmediate(obj);

        // Disable is the counterpart of an enable. This recorder was woken but not enabled, so
        // destroy is the only hook left, and it runs without waiting for a frame.
        Assert.Equal(new[] { "r:destroy" }, _journal.Entries);
        Assert.True(SceneObject.IsMissing(recorder));
    }

    [Fact]
    public void DestroyOfDetachedTree_HappensAtOnce_WithoutHooks()
    {
        var root = new SceneObject("root");
        AddRecorder(root, "r");

        // A detached tree belongs to no scene whose frame could finish the job, so it dies inside
        // the call. Its recorder was not woken, hence it gets no destroy hook either.
        SceneObject.Destroy(root);

        Assert.True(root.IsDestroyed);
        Assert.Empty(_journal.Entries);
    }

    [Fact]
    public void Lookups_ByClassAndInterface_OnObjectChildrenAndParents()
    {
        var root = new SceneObject("root", Scene);
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        root.AddComponent<MarkerB>().Value = 0;
        a1.AddComponent<MarkerA>().Value = 11;
        b.AddComponent<MarkerA>().Value = 2;
        b.AddComponent<MarkerB>().Value = 3;

        Assert.Equal(0, root.GetComponent<IMarker>()!.Id);
        Assert.Null(root.GetComponent<MarkerA>());
        // The search goes down the first branch before the second: root, a, a1. It finds 11 there
        // before it reaches the 2 on b.
        Assert.Equal(11, root.GetComponentInChildren<MarkerA>()!.Value);
        Assert.Equal(0, a1.GetComponentInParent<MarkerB>()!.Value);
        // The upward search begins at the object itself, so a1's own marker (11) wins over the
        // root's (0). The line above asks for a type a1 lacks and climbs to the root.
        Assert.Equal(11, a1.GetComponentInParent<IMarker>()!.Id);

        var all = new List<IMarker>();
        b.GetComponents(all);
        Assert.Equal(new[] { 2, 3 }, all.Select(m => m.Id));
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 4 })]
    [InlineData(true, new[] { 0, 1, 2, 3, 4 })]
    public void GetComponentsInChildren_IsDepthFirstPreOrder_SkippingInactiveSubtreesUnlessAsked(bool includeInactive, int[] expected)
    {
        // root(0) -> [ x(1) -> [ hidden(2) -> [ deep(3) ] ], y(4) ]
        var root = new SceneObject("root", Scene);
        var x = new SceneObject("x", root.Transform);
        var hidden = new SceneObject("hidden", x.Transform);
        var deep = new SceneObject("deep", hidden.Transform);
        var y = new SceneObject("y", root.Transform);
        int id = 0;
        // The array lists the objects in depth-first order, so the ids count up in the order a
        // correct search must return them.
        foreach (SceneObject obj in new[] { root, x, hidden, deep, y })
        {
            obj.AddComponent<MarkerA>().Value = id++;
        }

        hidden.SetActive(false);

        var results = new List<IMarker>();
        root.GetComponentsInChildren(includeInactive, results);

        Assert.Equal(expected, results.Select(m => m.Id));
        // The starting object is filtered like the others: hidden finds nothing on itself unless
        // inactive objects are included. The -1 stands for no result, as 0 is a valid id.
        Assert.Equal(includeInactive ? 2 : -1, hidden.GetComponentInChildren<MarkerA>(includeInactive)?.Value ?? -1);
        // This object's own flag is still on; it is skipped because its parent is off, so the
        // filter goes by the state in the hierarchy.
        Assert.Equal(includeInactive ? 3 : -1, deep.GetComponentInChildren<MarkerA>(includeInactive)?.Value ?? -1);
    }

    [Fact]
    public void Layer_OutsideZeroTo31_IsRefused()
    {
        var obj = new SceneObject("a", Scene) { Layer = 31 };
        // Both neighbours of the valid range are tried, 32 and -1. A refused value must leave the
        // layer at 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = -1);
        Assert.Equal(31, obj.Layer);
    }

    [Fact]
    public void SetParent_RefusesCycles()
    {
        var root = new SceneObject("root", Scene);
        var child = new SceneObject("child", root.Transform);

        // Accepting either call would make a loop, and walks up or down the tree would not end.
        // The final check shows the refusal left the old parent in place.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(root.Transform));
        Assert.Same(root, child.Parent);
    }

    [Fact]
    public void FindChild_FollowsPathsOfNames()
    {
        var root = new SceneObject("root", Scene);
        var arm = new SceneObject("Arm", root.Transform);
        var hand = new SceneObject("Hand", arm.Transform);

        // The path starts below the object searched from, so the root's own name is not part of
        // it. A missing last name yields null, not the nearest match.
        Assert.Same(hand, root.FindChild("Arm/Hand"));
        Assert.Null(root.FindChild("Arm/Foot"));
        Assert.Same(root, Scene.FindRoot("root"));
    }

    [Fact]
    public void ExceptionInAHook_IsLogged_AndOtherComponentsStillRun()
    {
        using var log = new LogCapture();
        var obj = new SceneObject("a", Scene);
        // Added before the recorder, so the exception is thrown first and the recorder's entries
        // prove the loop went on.
        obj.AddComponent<ThrowOnUpdate>();
        AddRecorder(obj, "r");
        _journal.Clear();

        _runtime.RunFrame(0f);

        Assert.Equal(new[] { "r:update", "r:late" }, _journal.Entries);
        Assert.Equal(1, log.Count(LogType.Exception));
    }

    [Fact]
    public void ComponentsAddedDuringUpdate_FirstUpdateNextFrame()
    {
        var obj = new SceneObject("a", Scene);
        var spawner = obj.AddComponent<AddRecorderOnUpdate>();
        spawner.Journal = _journal;

        _runtime.RunFrame(0f);
        // The new component is woken and enabled inside AddComponent, but gets neither update nor
        // late update in the frame that created it. Both follow in the next frame.
        Assert.Equal(new[] { "late:wake", "late:enable" }, _journal.Entries);

        _runtime.RunFrame(0f);
        Assert.Equal(new[] { "late:wake", "late:enable", "late:update", "late:late" }, _journal.Entries);
    }

    private Recorder AddRecorder(SceneObject obj, string tag)
    {
        // Wake runs inside AddComponent, before the caller could set fields: hand the journal to the constructor.
        PendingJournal.Value = (_journal, tag);
        try
        {
            return obj.AddComponent<JournalRecorder>();
        }
        finally
        {
            // Clearing in a finally block keeps this journal and tag from leaking into a recorder
            // created later, even if AddComponent throws.
            PendingJournal.Value = null;
        }
    }

    private static class PendingJournal
    {
        /// <summary>
        /// One value per thread: the handover works because AddComponent runs the constructor on
        /// the thread that set it.
        /// </summary>
        [ThreadStatic] public static (Journal Journal, string Tag)? Value;
    }

    private sealed class JournalRecorder : Recorder
    {
        public JournalRecorder()
        {
            // With nothing pending, the recorder keeps its default journal and tag.
            if (PendingJournal.Value is { } pending)
            {
                Journal = pending.Journal;
                Tag = pending.Tag;
            }
        }
    }

    private sealed class DestroyOnUpdate : SceneComponent
    {
        public SceneObject? Target;
        public bool SawTargetAliveAfterDestroy;

        protected override void OnUpdate()
        {
            SceneObject.Destroy(Target);
            // Read straight after the request, inside the same update, to capture what other code
            // sees before the frame ends. The flag outlives the destruction, so the test can check
            // it afterwards.
            SawTargetAliveAfterDestroy = SceneObject.Exists(Target) && Target!.GetComponent<Recorder>() is not null;
        }
    }

    private sealed class ThrowOnUpdate : SceneComponent
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class AddRecorderOnUpdate : SceneComponent
    {
        public Journal? Journal;
        /// <summary>
        /// Limits the spawner to one recorder; without it the second frame would add another and
        /// its hooks would join the expected list.
        /// </summary>
        private bool _done;

        protected override void OnUpdate()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            PendingJournal.Value = (Journal!, "late");
            try
            {
                // SceneObject is here the object this component sits on, not the type, so the
                // recorder joins the same object while its update is running.
                SceneObject.AddComponent<JournalRecorder>();
            }
            finally
            {
                PendingJournal.Value = null;
            }
        }
    }
}
