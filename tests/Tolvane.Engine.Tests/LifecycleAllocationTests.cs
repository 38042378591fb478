/*
 * Covers the two costly moments in an object's life, destruction at the end of a frame and cloning
 * from a template. The allocation tests first run the same operation unmeasured, so that queues
 * and lists have their full size, and then open an AllocationWindow around the real round. The
 * cloning tests also check the contents: references inside the template must point into the clone,
 * outside references stay as they are, and containers are copied. Private components at the end
 * count hooks or hold the values to copy.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests;

/// <summary>
/// What end-of-frame destruction and template cloning allocate once warmed up, measured with the thread's
/// allocation counter, and that the faster copy keeps what a clone holds.
/// </summary>
public sealed class LifecycleAllocationTests
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void EndOfFrameDestruction_OfWarmedUpTrees_AllocatesNothing_AndRunsEveryHook(int count)
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        var counters = new HookCounters();
        DestroyRound(runtime, scene, counters, count); // grows the queue and the physics lists once
        counters.Reset();
        var roots = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            roots[i] = BuildTree(scene, counters, i);
        }

        // Lets the new trees go through their first frame, so that its one-time work stays outside
        // the window.
        runtime.RunFrame(Frame);
        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < count; i++)
        {
            SceneObject.Destroy(roots[i]);
        }

        // Destroy only queues the roots and the teardown happens in this frame, so the window has
        // to span both.
        runtime.RunFrame(Frame);
        long allocated = allocations.Allocated;

        Assert.Equal(0, allocated);
        // Each tree: 3 counted components, each disabled then destroyed; the chained object's hook ran in the same frame.
        Assert.Equal(3 * count, counters.Disabled);
        Assert.Equal(3 * count, counters.Destroyed);
        Assert.Equal(count, counters.ChainedDestroyed);
        // The chained objects are scene roots as well, so zero also proves that the hooks' own
        // destroy requests were carried out.
        Assert.Equal(0, scene.RootCount);
        Assert.Equal(0, PhysicsScene.GetOrCreate(scene).ColliderCount);
        for (int i = 0; i < count; i++)
        {
            // The references are still not null in C#. IsMissing is what reports that the object
            // behind them is gone, and the same must hold for its transform.
            Assert.True(SceneObject.IsMissing(roots[i]));
            Assert.True(SceneObject.IsMissing(roots[i].Transform));
        }
    }

    [Fact]
    public void Instantiate_OfAWarmedUpTemplate_AllocatesOnlyTheNewTree()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        var template = new Template("Types/Probe");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Root.Transform, false);
        Filled filled = template.Root.AddComponent<Filled>();
        // The root refers to its child, and the child refers back to the root further down.
        // Cloning therefore has to map references in both directions, whichever object is copied
        // first.
        filled.Anchor = child.Transform;
        template.Root.AddComponent<SphereCollider>().Radius = 0.5f;
        child.AddComponent<Filled>().Anchor = template.Root.Transform;
        child.AddComponent<BoxCollider>();

        // Warm up, then let go, so the scene's root list and the collider list already hold room for the measured clones.
        const int Clones = 32;
        const int Attempts = 10;
        var keep = new List<SceneObject>(Clones);
        for (int i = 0; i < Clones; i++)
        {
            keep.Add(SceneObject.Instantiate(template, scene));
        }

        for (int i = 0; i < Clones; i++)
        {
            SceneObject.DestroyImmediate(keep[i]);
        }

        keep.Clear();

        // What the same tree costs when built by hand: objects, components, their lists, the root's child list.
        long floor = long.MaxValue;
        // Repeats until no collection ran during the window, at most ten times, and keeps the
        // lowest count as the cost of the bare tree.
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            AllocationWindow handWindow = AllocationWindow.Open();
            var byHand = new SceneObject("Root");
            var handChild = new SceneObject("Child");
            handChild.AttachChildDetached(byHand);
            byHand.AddComponentDetached(new Filled());
            byHand.AddComponentDetached(new SphereCollider());
            handChild.AddComponentDetached(new Filled());
            handChild.AddComponentDetached(new BoxCollider());
            floor = Math.Min(floor, handWindow.Allocated);
            if (!handWindow.CollectorRan)
            {
                break;
            }
        }

        // Both windows allocate, so a collection inside one may add the rest of an allocation buffer to its count:
        // such a window is measured again (the clones it made go first, so the lists keep the same room).
        long perClone = long.MaxValue;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            for (int i = 0; i < keep.Count; i++)
            {
                SceneObject.DestroyImmediate(keep[i]);
            }

            // Clearing keeps the list's capacity for 32 entries, so adding clones inside the
            // window does not grow it.
            keep.Clear();
            AllocationWindow cloneWindow = AllocationWindow.Open();
            for (int i = 0; i < Clones; i++)
            {
                keep.Add(SceneObject.Instantiate(template, scene));
            }

            // The average over 32 clones, rounded down by integer division.
            perClone = Math.Min(perClone, cloneWindow.Allocated / Clones);
            if (!cloneWindow.CollectorRan)
            {
                break;
            }
        }

        // The clone map, the member copy and the component factory add nothing to the tree itself.
        Assert.True(perClone <= floor + 16, $"{perClone} B per clone against {floor} B for the tree built by hand");
        SceneObject last = keep[^1];
        // A cheap copy must still be right. Each anchor has to lead to the object in the same
        // clone, not back to the template.
        Assert.Same(last.GetChild(0).Transform, last.GetComponent<Filled>()!.Anchor);
        Assert.Same(last.Transform, last.GetChild(0).GetComponent<Filled>()!.Anchor);
    }

    [Fact]
    public void Instantiate_CopiesEveryKindOfAuthoredValue_IntoIndependentContainers()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        // Lives in the scene and not under the template, so clones must keep pointing to this very
        // object.
        var outside = new SceneObject("Outside", scene);
        var template = new Template("Types/Kinds");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Root.Transform, false);
        Kinds source = template.Root.AddComponent<Kinds>();
        source.Number = 7;
        source.Placement = new Vector3(1f, 2f, 3f);
        source.Maybe = 4;
        source.Text = "seven";
        source.Boxed = new Vector2(5f, 6f);
        // The field is declared as object, so the copy has to recognise the reference by its
        // runtime type to map it to the cloned child.
        source.Anything = child.Transform;
        source.Grid = new[,] { { 1, 2 }, { 3, 4 } };
        source.Objects = new[] { child, outside };
        source.Anchors = new List<Transform> { child.Transform, outside.Transform };
        // A list of arrays needs copying at both levels. With only the outer list copied, clone
        // and source would share the inner array, which the NotSame check on element 0 catches.
        source.Nested = new List<int[]> { new[] { 8, 9 } };
        source.Values = new List<int> { 10, 11 };
        source.Title = "prop";

        Kinds clone = SceneObject.Instantiate(template, scene).GetComponent<Kinds>()!;
        SceneObject cloneChild = clone.SceneObject.GetChild(0);

        Assert.Equal((7, new Vector3(1f, 2f, 3f), (int?)4, "seven", "prop"), (clone.Number, clone.Placement, clone.Maybe, clone.Text, clone.Title));
        Assert.Equal(new Vector2(5f, 6f), clone.Boxed);
        Assert.Same(cloneChild.Transform, clone.Anything);
        Assert.Equal(source.Grid, clone.Grid);
        Assert.NotSame(source.Grid, clone.Grid);
        // Within one array, the element inside the template is mapped to the clone's child while
        // the outside element is kept.
        Assert.Equal(new[] { cloneChild, outside }, clone.Objects);
        Assert.Equal(new[] { cloneChild.Transform, outside.Transform }, clone.Anchors);
        Assert.NotSame(source.Anchors, clone.Anchors);
        Assert.Equal(new[] { 8, 9 }, Assert.Single(clone.Nested));
        Assert.NotSame(source.Nested[0], clone.Nested[0]);
        Assert.Equal(new[] { 10, 11 }, clone.Values);
        // Adding a third value to the clone leaves the source at two, so the lists share no
        // storage.
        clone.Values.Add(12);
        Assert.Equal(2, source.Values.Count);
    }

    [Fact]
    public void Instantiate_FromInsideACopy_OrAfterAFailedCopy_KeepsEachClonesMappingItsOwn()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Arena");
        var inner = new Template("Types/Inner");
        var innerChild = new SceneObject("InnerChild");
        innerChild.Transform.SetParent(inner.Root.Transform, false);
        inner.Root.AddComponent<Filled>().Anchor = innerChild.Transform;
        var outer = new Template("Types/Outer");
        var outerChild = new SceneObject("OuterChild");
        outerChild.Transform.SetParent(outer.Root.Transform, false);
        Nesting nesting = outer.Root.AddComponent<Nesting>();
        nesting.Anchor = outerChild.Transform;
        nesting.Inner = inner;
        nesting.Scene = scene;

        // While the outer clone is being copied, Nesting.CopyFrom makes a whole inner clone. If
        // that one cleared or reused the outer mapping, the outer anchor could no longer be
        // resolved afterwards.
        Nesting clone = SceneObject.Instantiate(outer, scene).GetComponent<Nesting>()!;

        Assert.Same(clone.SceneObject.GetChild(0).Transform, clone.Anchor);
        SceneObject innerClone = clone.MadeDuringCopy!;
        Assert.Same(innerClone.GetChild(0).Transform, innerClone.GetComponent<Filled>()!.Anchor);

        // A copy that throws leaves no entries behind for the next clone.
        nesting.Inner = null;
        nesting.Fail = true;
        // The exception leaves CopyFrom in the middle of a clone. The next clone, of the other
        // template, must start with an empty mapping and still resolve its own anchor.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(outer, scene));
        Filled plain = SceneObject.Instantiate(inner, scene).GetComponent<Filled>()!;
        Assert.Same(plain.SceneObject.GetChild(0).Transform, plain.Anchor);
    }

    /// <summary>
    /// Builds and destroys as many trees as the measured round will. With fewer, the queue and
    /// lists would have to grow again inside the window and the zero would not hold.
    /// </summary>
    private static void DestroyRound(EngineRuntime runtime, Scene scene, HookCounters counters, int count)
    {
        for (int i = 0; i < count; i++)
        {
            SceneObject.Destroy(BuildTree(scene, counters, i));
        }

        runtime.RunFrame(Frame);
        runtime.RunFrame(Frame);
    }

    // A root with a counted component and a collider, a child with a counted component and a collider, a grandchild
    // with a counted component; the root's hook queues a separate chained object for destruction.
    private static SceneObject BuildTree(Scene scene, HookCounters counters, int index)
    {
        var root = new SceneObject("Root", scene);
        root.Transform.Position = new Vector3(index, 0f, 0f);
        var chained = new SceneObject("Chained", scene);
        chained.AddComponent<ChainEnd>().Counters = counters;
        Counted rootCounted = root.AddComponent<Counted>();
        // Counters are assigned after AddComponent returns, so hooks that run inside that call
        // must not use them. The counting hooks here run only on disable and destroy.
        rootCounted.Counters = counters;
        // The chained object is not a child of the root, so it disappears only if the root's
        // destroy hook asks for it.
        rootCounted.DestroyWithMe = chained;
        root.AddComponent<SphereCollider>();
        var child = new SceneObject("Child", root.Transform);
        child.AddComponent<Counted>().Counters = counters;
        child.AddComponent<BoxCollider>();
        var grandchild = new SceneObject("Grandchild", child.Transform);
        grandchild.AddComponent<Counted>().Counters = counters;
        return root;
    }

    private sealed class HookCounters
    {
        public int Disabled;
        public int Destroyed;
        public int ChainedDestroyed;

        public void Reset() => (Disabled, Destroyed, ChainedDestroyed) = (0, 0, 0);
    }

    private sealed class Counted : SceneComponent
    {
        [NotAuthored]
        public HookCounters? Counters;

        [NotAuthored]
        public SceneObject? DestroyWithMe;

        /// <summary>
        /// The empty override gives the component an update hook, so the teardown is measured for
        /// an object that takes part in updates.
        /// </summary>
        protected override void OnUpdate()
        {
        }

        protected override void OnDisabled() => Counters!.Disabled++;

        protected override void OnDestroyed()
        {
            Counters!.Destroyed++;
            // Set for the root's component only. In the child and grandchild it is null, and null
            // is what they pass.
            SceneObject.Destroy(DestroyWithMe);
        }
    }

    private sealed class ChainEnd : SceneComponent
    {
        [NotAuthored]
        public HookCounters? Counters;

        protected override void OnDestroyed() => Counters!.ChainedDestroyed++;
    }

    /// <summary>
    /// Mixes numbers, structs, a string, a reference and a property. The initialisers run for
    /// hand-built and cloned instances alike, so both sides of the size comparison hold the same
    /// fields.
    /// </summary>
    private sealed class Filled : SceneComponent
    {
        public int Count = 3;
        public float Speed = 2.5f;
        public Vector3 Offset = new(1f, 0f, 0f);
        public Quaternion Turn = Quaternion.Identity;
        public string Label = "probe";
        public Transform? Anchor;

        public bool Flag { get; set; } = true;
    }

    /// <summary>
    /// Each member stands for a different kind of value to copy: plain, nullable, boxed, reference
    /// typed as object, two-dimensional array, and lists of values, references or arrays.
    /// </summary>
    private sealed class Kinds : SceneComponent
    {
        public int Number;
        public Vector3 Placement;
        public int? Maybe;
        public string Text = "";
        public object? Boxed;
        public object? Anything;
        public int[,]? Grid;
        public SceneObject[] Objects = Array.Empty<SceneObject>();
        public List<Transform> Anchors = new();
        public List<int[]> Nested = new();
        public List<int> Values = new();

        public string Title { get; set; } = "";
    }

    private sealed class Nesting : SceneComponent
    {
        public Transform? Anchor;

        [NotAuthored]
        public Template? Inner;

        [NotAuthored]
        public Scene? Scene;

        [NotAuthored]
        public bool Fail;

        /// <summary>
        /// Set before the base copy runs. The attribute keeps that copy away from the field, which
        /// would otherwise be overwritten with the source's null.
        /// </summary>
        [NotAuthored]
        public SceneObject? MadeDuringCopy;

        protected internal override void CopyFrom(SceneComponent source, CloneMap map)
        {
            var original = (Nesting)source;
            // Reads the flag from the source, because the members of the new instance have not
            // been copied yet.
            if (original.Fail)
            {
                throw new InvalidOperationException("copy failed");
            }

            if (original.Inner is not null)
            {
                MadeDuringCopy = SceneObject.Instantiate(original.Inner, original.Scene!);
            }

            // Comes last on purpose of the test: the anchor is resolved only after the inner clone
            // is complete, when a disturbed mapping would show.
            base.CopyFrom(source, map);
        }
    }
}
