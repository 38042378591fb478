/*
 * Exercises the reuse cycle of scene objects: a template is instantiated into a scene, retired
 * through DestroyForReuse into a bin at the end of a frame, then revived and parented back under a
 * live object. BuildTemplate supplies the tree the tests start from, and its Probe components
 * write their hooks to a journal and count updates and wakes. Order matters in the cycle: a frame
 * has to run between DestroyForReuse and Revive, and a revived tree stays detached and silent
 * until SetParent puts it into a scene.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests;

/// <summary>
/// Trees destroyed for reuse and revived as a clone of their template: the hooks of both lives, what a revived tree
/// holds against a fresh clone, handles from an earlier life, trees that cannot serve, and the cost.
/// </summary>
public sealed class SceneObjectReuseTests
{
    /// <summary>
    /// Probes count update calls and do not read the step, so the expected counts depend on how
    /// many frames run, not on this length.
    /// </summary>
    private const float Frame = 1f / 30f;

    [Fact]
    public void DestroyForReuse_RunsEveryHookAtTheEndOfTheFrame_AndHandsTheDetachedTreeWhole_ToTheBin()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        var journal = new Journal();
        Template template = BuildTemplate(journal);
        SceneObject live = SceneObject.Instantiate(template, scene);
        SceneObject child = live.GetChild(0);
        runtime.RunFrame(Frame);
        // Instantiating has already logged the wake and enable hooks; clearing leaves the end of
        // this life alone in the journal.
        journal.Clear();
        var bin = new Bin();

        // The call only marks the tree. Until the frame ends the object still exists and the bin
        // is empty, so code running later in that frame can still use it.
        SceneObject.DestroyForReuse(live, bin);
        Assert.True(SceneObject.Exists(live));
        Assert.Empty(bin.Kept);
        runtime.RunFrame(Frame);

        // The child is switched off in the template, so only the root was running.
        Assert.Equal(new[] { "root:disable", "child:destroy", "root:destroy" }, journal.Entries);
        Assert.Same(live, Assert.Single(bin.Kept));
        Assert.True(SceneObject.IsMissing(live));
        Assert.True(SceneObject.IsMissing(child.Transform));
        Assert.True(SceneObject.IsMissing(live.GetComponent<Probe>()));
        // The root is cut from its scene, but the link between child and root survives. A kept
        // tree is thus one detached unit that can be revived without rebuilding its hierarchy.
        Assert.Equal((0, (Scene?)null, (SceneObject?)null), (scene.RootCount, live.Scene, live.Parent));
        Assert.Same(live, child.Parent);
        // The template's sphere was registered while the tree was live, so zero shows that
        // retiring also took the collider out of physics.
        Assert.Equal(0, PhysicsScene.GetOrCreate(scene).ColliderCount);
    }

    [Fact]
    public void Revive_MakesWhatACloneMakes_AndTheSceneWakesAndEnablesItAgain()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        var journal = new Journal();
        Template template = BuildTemplate(journal);
        var holder = new SceneObject("Holder", scene);
        // Parenting under a holder, not at scene level, gives the tree a parent it must lose on
        // retiring and regain after the revival.
        SceneObject live = SceneObject.Instantiate(template, holder.Transform);
        runtime.RunFrame(Frame);

        // A life that changes everything a clone sets: names, layer, active flags, placement, authored and runtime state.
        Probe probe = live.GetComponent<Probe>()!;
        probe.Value = 99;
        probe.Anchor = holder.Transform;
        live.Name = "Renamed";
        live.Layer = 9;
        live.GetChild(0).SetActive(true);
        live.GetChild(0).Transform.LocalScale = new Vector3(5f);
        live.Transform.LocalPosition = new Vector3(40f, 0f, 40f);
        live.GetComponent<SphereCollider>()!.Radius = 8f;
        var bin = new Bin();
        SceneObject.DestroyForReuse(live, bin);
        runtime.RunFrame(Frame);
        journal.Clear();

        // Revive takes the template root as the source of authored state. Value, for example, goes
        // from 99 back to 7 although ResetForReuse does not touch it.
        Assert.True(SceneObject.Revive(live, template.Root));

        // The comparison clone is detached too, because a revived tree has no scene yet. Comparing
        // with a clone inside a scene would differ in the collider's physics scene.
        SceneObject fresh = SceneObject.CloneDetached(template.Root);
        Assert.Equal(Describe(fresh), Describe(live));
        Probe revived = live.GetComponent<Probe>()!;
        // Describe compares the anchor by name alone, and the template's own child has the same
        // name. This identity check proves the reference was mapped to the child inside the
        // revived tree.
        Assert.Same(live.GetChild(0).Transform, revived.Anchor);
        Assert.Equal((0, 0), (revived.Hits, revived.WokenTimes));
        // One death and revival moves the generation from 0 to 1, on the child as well as on the
        // root.
        Assert.Equal((1u, 1u), (live.Generation, live.GetChild(0).Generation));
        Assert.Empty(journal.Entries);

        live.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        // Entering the scene wakes the root and then the child before anything is enabled. The
        // child is inactive again, as in the template, so it gets a wake but no enable.
        Assert.Equal(new[] { "root:wake", "child:wake", "root:enable" }, journal.Entries);
        // The count is 1 and not 2, because the wake of the first life was cleared by the reset.
        Assert.Equal(1, revived.WokenTimes);
        Assert.Equal(1, PhysicsScene.GetOrCreate(scene).ColliderCount);
        runtime.RunFrame(Frame);
        Assert.Equal(1, revived.Hits);
    }

    [Fact]
    public void AHandleFromAnEarlierLife_StaysMissing_WhileANewHandleAndABareReferenceSeeTheRevivedObject()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        Template template = BuildTemplate(new Journal());
        var holder = new SceneObject("Holder", scene);
        SceneObject live = SceneObject.Instantiate(template, holder.Transform);
        // Both handles are taken in the first life, one on the child's transform and one on a root
        // component, so the test covers more than the root object itself.
        var oldTransform = new SceneHandle<Transform>(live.GetChild(0).Transform);
        var oldProbe = new SceneHandle<Probe>(live.GetComponent<Probe>());
        Assert.Same(live.GetChild(0).Transform, oldTransform.Target);
        Assert.True(oldProbe.Exists);

        SceneObject.DestroyForReuse(live, new Bin());
        runtime.RunFrame(Frame);
        Assert.False(oldTransform.Exists);
        SceneObject.Revive(live, template.Root);
        live.Transform.SetParent(holder.Transform, keepWorldPlacement: false);

        // The transform is the same instance in both lives and is alive again here, so a plain
        // reference check could not tell the lives apart. The handle must stay empty, or its
        // holder would act on an object that now plays another role.
        Assert.Null(oldTransform.Target);
        Assert.False(oldProbe.Exists);
        Assert.True(new SceneHandle<Probe>(live.GetComponent<Probe>()).Exists);
        Assert.True(SceneObject.Exists(live.GetComponent<Probe>()));
        Assert.False(default(SceneHandle<SceneObject>).Exists);
    }

    [Fact]
    public void TreesThatCannotServeAgain_AreDestroyedAsUsual_OrRefused()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        var journal = new Journal();
        Template template = BuildTemplate(journal);
        var holder = new SceneObject("Holder", scene);
        var bin = new Bin();

        // A component without a reset keeps the whole tree from being kept.
        SceneObject unresettable = SceneObject.Instantiate(template, holder.Transform);
        unresettable.GetChild(0).AddComponent<Recorder>();
        // An object destroyed with its parent in the same frame goes with the parent's tree.
        SceneObject withParent = SceneObject.Instantiate(template, holder.Transform);
        SceneObject ownChild = withParent.GetChild(0);
        // A tree that gained a component in its life no longer has its template's shape.
        SceneObject reshaped = SceneObject.Instantiate(template, holder.Transform);
        reshaped.AddComponent<Probe>();
        SceneObject live = SceneObject.Instantiate(template, holder.Transform);
        runtime.RunFrame(Frame);

        SceneObject.DestroyForReuse(unresettable, bin);
        SceneObject.Destroy(withParent);
        // The parent is already marked for destruction, so asking to keep its child has no effect:
        // the child dies with the parent and does not reach the bin.
        SceneObject.DestroyForReuse(ownChild, bin);
        SceneObject.DestroyForReuse(reshaped, bin);
        runtime.RunFrame(Frame);

        // The reshaped tree does reach the bin, since its extra Probe is reusable. Retiring checks
        // whether the components can be reset; the match with the template is checked in Revive.
        Assert.Same(reshaped, Assert.Single(bin.Kept));
        Assert.True(SceneObject.IsMissing(unresettable) && SceneObject.IsMissing(ownChild));
        // A tree that is not kept is taken apart, unlike a retired one, whose children stay
        // attached.
        Assert.Equal(0, unresettable.ChildCount);
        Assert.False(SceneObject.Revive(reshaped, template.Root));
        Assert.True(SceneObject.IsMissing(reshaped));
        // This tree was not destroyed, so there is nothing to revive. The refusal leaves it
        // untouched, with its generation still 0.
        Assert.False(SceneObject.Revive(live, template.Root));
        Assert.False(SceneObject.Revive(unresettable, template.Root));
        Assert.Equal(0u, live.Generation);
    }

    [Fact]
    public void DyingForReuse_AndComingBack_AllocateNothing_OnceWarm()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        // No journal: its entries would be the only allocation.
        Template template = BuildTemplate(null);
        var holder = new SceneObject("Holder", scene);
        const int Trees = 16;
        var live = new SceneObject[Trees];
        for (int i = 0; i < Trees; i++)
        {
            live[i] = SceneObject.Instantiate(template, holder.Transform);
        }

        var bin = new Bin();
        // Two unmeasured cycles let first-use costs such as lazy setup and buffer growth happen
        // before the window opens; the third cycle is the one measured.
        Cycle(runtime, template, holder, live, bin);
        Cycle(runtime, template, holder, live, bin);
        AllocationWindow allocations = AllocationWindow.Open();
        Cycle(runtime, template, holder, live, bin);
        long allocated = allocations.Allocated;

        Assert.Equal(0, allocated);
        // Three cycles give generation 3 on each tree, which shows that the measured work really
        // was revival. This check runs after the allocation count has been read.
        Assert.All(live, tree => Assert.Equal(3u, tree.Generation));
    }

    /// <summary>
    /// Runs one full life: a frame alive, a frame that retires the trees, then revival and
    /// re-entry. It expects an empty bin at the start and one kept tree for each entry of live.
    /// </summary>
    private static void Cycle(EngineRuntime runtime, Template template, SceneObject holder, SceneObject[] live, Bin bin)
    {
        runtime.RunFrame(Frame);
        for (int i = 0; i < live.Length; i++)
        {
            SceneObject.DestroyForReuse(live[i], bin);
        }

        runtime.RunFrame(Frame);
        for (int i = 0; i < live.Length; i++)
        {
            SceneObject kept = bin.Kept[i];
            SceneObject.Revive(kept, template.Root);
            kept.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
            // The bin's order need not match the array's, so the array is refilled from the bin to
            // hold each tree once.
            live[i] = kept;
        }

        // Without this, the next cycle would read old entries from index 0. Clearing a list keeps
        // its capacity, so refilling it allocates nothing.
        bin.Kept.Clear();
    }

    // A root with a probe and a trigger sphere, and a switched-off child with a probe the root's probe anchors to.
    private static Template BuildTemplate(Journal? journal)
    {
        var template = new Template("Types/Reusable");
        SceneObject root = template.Root;
        root.Layer = 3;
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        child.SetActive(false);
        Probe probe = root.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Tag = "root";
        probe.Value = 7;
        // A reference that points inside the template; cloning and reviving must redirect it to
        // the matching child of the new tree.
        probe.Anchor = child.Transform;
        SphereCollider sphere = root.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        Probe childProbe = child.AddComponent<Probe>();
        childProbe.Journal = journal;
        childProbe.Tag = "child";
        return template;
    }

    // What a clone is made of, object by object: name, flags, layer, placement, and each component's authored values.
    private static List<string> Describe(SceneObject tree)
    {
        var lines = new List<string>();
        Describe(tree, "", lines);
        return lines;
    }

    private static void Describe(SceneObject node, string path, List<string> lines)
    {
        // Names build up into a path, so a root name that was not restored would alter the line of
        // each object and component below it.
        path += "/" + node.Name;
        lines.Add($"{path} active {node.ActiveSelf}/{node.ActiveInHierarchy} layer {node.Layer} at {node.Transform.LocalPosition} {node.Transform.LocalRotation} {node.Transform.LocalScale} alive {node.IsAlive}");
        for (int i = 0; i < node.ComponentCount; i++)
        {
            SceneComponent component = node.GetComponentAt(i);
            // The anchor is written by name because two separate trees hold different instances,
            // which could not compare equal.
            string state = component switch
            {
                Probe p => $"value {p.Value} tag {p.Tag} anchor {p.Anchor?.SceneObject.Name} hits {p.Hits}",
                SphereCollider s => $"radius {s.Radius} trigger {s.IsTrigger} scene {s.AttachedPhysicsScene is not null}",
                _ => "",
            };
            lines.Add($"{path} {component.GetType().Name} enabled {component.Enabled} alive {component.IsAlive} {state}");
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Describe(node.GetChild(i), path, lines);
        }
    }

    /// <summary>Keeps every retired tree.</summary>
    private sealed class Bin : ISceneObjectBin
    {
        /// <summary>
        /// The starting capacity exceeds the 16 trees of the allocation test, so adding them does
        /// not grow the list.
        /// </summary>
        public List<SceneObject> Kept { get; } = new(64);

        public void Retired(SceneObject retired) => Kept.Add(retired);
    }

    /// <summary>Authored value, tag and anchor; runtime counts of updates and wakes, which a reset clears.</summary>
    private sealed class Probe : SceneComponent
    {
        public Journal? Journal;
        public string Tag = "";
        public int Value;
        public Transform? Anchor;
        private int _hits;
        private int _woken;

        public int Hits => _hits;

        public int WokenTimes => _woken;

        /// <summary>
        /// The whole tree depends on this answer: a single component that cannot be reset keeps its
        /// tree out of the bin.
        /// </summary>
        protected internal override bool IsReusable => true;

        /// <summary>
        /// Clears just the private runtime counts. The authored public fields are left alone
        /// because Revive restores them from the template.
        /// </summary>
        protected internal override void ResetForReuse()
        {
            _hits = 0;
            _woken = 0;
        }

        protected override void OnWake()
        {
            _woken++;
            Journal?.Add(Tag + ":wake");
        }

        protected override void OnEnabled() => Journal?.Add(Tag + ":enable");

        /// <summary>
        /// Counted but not journaled, so the expected hook lists hold no update entries however
        /// many frames run.
        /// </summary>
        protected override void OnUpdate() => _hits++;

        protected override void OnDisabled() => Journal?.Add(Tag + ":disable");

        protected override void OnDestroyed() => Journal?.Add(Tag + ":destroy");
    }
}
