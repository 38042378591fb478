/*
 * Tests how poses move between scene objects and the transform components. PostSimulate captures
 * an object's local pose into KfPosition and KfRotation, and PostRestore writes those back to the
 * object. ShiftInterpolatedValues copies the current pose to KfPrevTransform, and Interpolate
 * blends from there to the current pose, writing the result to KfViewTransform and to the object.
 * A blend therefore only makes sense after a shift has filled the previous pose.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Korframe.Ecs.Tests.Hybrid;

public sealed class KorframeTransformSystemsTests
{
    private static readonly Quaternion Previous = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
    /// <summary>
    /// A quarter turn about the same axis as Previous, so a blend of the two is simply a smaller
    /// angle about Y, for example 45 degrees at 0.5.
    /// </summary>
    private static readonly Quaternion Current = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    [Fact]
    public void EnterWorld_GivesPlacement_AndAllZeroPreviousAndView()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        var position = new Vector3(1f, 2f, 3f);
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        Entity entity = world.Instantiate("Types/Squad", position, rotation, 0)!.EntityId;

        Assert.Equal(position, world.GetTable<KfPosition>().FindComponent(entity, out _).Val);
        Assert.Equal(rotation, world.GetTable<KfRotation>().FindComponent(entity, out _).Val);
        KfPrevTransform prev = world.GetTable<KfPrevTransform>().FindComponent(entity, out bool hasPrev);
        KfViewTransform view = world.GetTable<KfViewTransform>().FindComponent(entity, out bool hasView);
        Assert.True(hasPrev && hasView);
        // default(Quaternion) is all zeros and not the identity, so it is no usable rotation.
        // Until the first shift, the previous pose must not be taken as the spawn pose.
        Assert.Equal((Vector3.Zero, default(Quaternion)), (prev.Position, prev.Rotation));
        Assert.Equal((Vector3.Zero, default(Quaternion)), (view.Position, view.Rotation));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Interpolate_BlendsPreviousToCurrent(float blend)
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance squad = world.Instantiate("Types/Squad", new Vector3(2f, 0f, 4f), Previous, 0)!;
        Entity entity = squad.EntityId;
        // Makes the spawn pose the previous one. Without it, the blend would start from the zeroed
        // values that entering leaves behind.
        world.ShiftInterpolatedValues();
        // The assignment goes through FindComponent's result into the stored row, so the world
        // sees the new position without a separate write.
        world.GetTable<KfPosition>().FindComponent(entity, out _).Val = new Vector3(6f, 2f, -4f);
        world.GetTable<KfRotation>().FindComponent(entity, out _).Val = Current;
        var time = default(Korframe.Net.TimeData);
        // Starts outside the tested blends 0, 0.5 and 1, so a callback that was never raised fails
        // in the case of 0 as well.
        float seen = -1f;
        world.OnInterpolate += b => seen = b;

        world.Interpolate(blend, 0f, ref time);

        // At blend 0.5 this gives (2, 0, 4) * 0.5 + (6, 2, -4) * 0.5 = (4, 1, 0). At 0 it is the
        // previous position and at 1 the current one.
        Vector3 expectedPosition = new Vector3(2f, 0f, 4f) * (1f - blend) + new Vector3(6f, 2f, -4f) * blend;
        Quaternion expectedRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * blend);
        KfViewTransform view = world.GetTable<KfViewTransform>().FindComponent(entity, out _);
        AssertClose(expectedPosition, view.Position);
        AssertClose(expectedRotation, view.Rotation);
        // The blended pose goes to the scene object as well as to the view component.
        AssertClose(expectedPosition, squad.Transform.LocalPosition);
        AssertClose(expectedRotation, squad.Transform.LocalRotation);
        Assert.Equal(blend, seen);
    }

    [Fact]
    public void ShiftInterpolatedValues_CopiesCurrentToPrevious_AndPlacesObjects()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance squad = world.Instantiate("Types/Squad", Vector3.Zero, Previous, 0)!;
        Entity entity = squad.EntityId;
        // Changes only the components; the object is still at zero, so its position below shows
        // that the shift also places it.
        world.GetTable<KfPosition>().FindComponent(entity, out _).Val = new Vector3(5f, 0f, 1f);
        world.GetTable<KfRotation>().FindComponent(entity, out _).Val = Current;
        int shifted = 0;
        world.OnShiftInterpolate += () => shifted++;

        world.ShiftInterpolatedValues();

        KfPrevTransform prev = world.GetTable<KfPrevTransform>().FindComponent(entity, out _);
        Assert.Equal(new Vector3(5f, 0f, 1f), prev.Position);
        Assert.Equal(Current, prev.Rotation);
        Assert.Equal(new Vector3(5f, 0f, 1f), squad.Transform.LocalPosition);
        AssertClose(Current, squad.Transform.LocalRotation);
        Assert.Equal(1, shifted);
    }

    [Fact]
    public void CaptureThenRestore_RoundTripsLocalTransforms()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance squad = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!;
        Entity entity = squad.EntityId;
        var moved = new Vector3(7f, 1f, -3f);
        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        // Moves only the object, leaving the components at their spawn values, so a match after
        // PostSimulate proves the capture.
        squad.Transform.SetLocalPositionAndRotation(moved, turned);

        world.PostSimulate(1f / 30f);
        Assert.Equal(moved, world.GetTable<KfPosition>().FindComponent(entity, out _).Val);
        AssertClose(turned, world.GetTable<KfRotation>().FindComponent(entity, out _).Val);

        // A rewind moves the object elsewhere; restoring puts it back where the components say.
        squad.Transform.SetLocalPositionAndRotation(Vector3.One * 40f, Quaternion.Identity);
        // PostRestore copies the components to the objects even when the controller's net id is 0.
        world.PostRestore(0, hasInput: false);

        Assert.Equal(moved, squad.Transform.LocalPosition);
        AssertClose(turned, squad.Transform.LocalRotation);
        // Local space: the spawner's offset is not in the components.
        Assert.Equal(moved + new Vector3(100f, 0f, 0f), squad.Transform.Position);
    }

    [Fact]
    public void EntityWhoseObjectIsGone_KeepsItsComponentsThroughCaptureAndRestore()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        var gone = new SceneObject("Gone", fixture.Scene);
        KorframeInstance head = gone.AddComponent<KorframeInstance>();
        // The object is dead before its head goes into the table, but the managed reference is not
        // null. The capture has to ask the engine whether the object still exists; a plain null
        // check would let this one through.
        SceneObject.DestroyImmediate(gone);
        Entity orphan = world.CreateEntity();
        world.GetTable<KfPosition>().AddComponent(orphan, new KfPosition(new Vector3(9f, 9f, 9f)));
        world.GetTable<KfRotation>().AddComponent(orphan, new KfRotation(Current));
        world.ObjectTable.AddComponent(orphan, head);
        // Second case: an entity with position and rotation but no row in the object table at all.
        Entity bare = world.CreateEntity();
        world.GetTable<KfPosition>().AddComponent(bare, new KfPosition(Vector3.One));
        world.GetTable<KfRotation>().AddComponent(bare, new KfRotation(Quaternion.Identity));

        // Both steps must skip the two entities. A capture that read a dead object, or treated a
        // missing one as a zero pose, would overwrite the values checked below.
        world.PostSimulate(0.1f);
        world.PostRestore(0, false);

        Assert.Equal(new Vector3(9f, 9f, 9f), world.GetTable<KfPosition>().FindComponent(orphan, out _).Val);
        Assert.Equal(Current, world.GetTable<KfRotation>().FindComponent(orphan, out _).Val);
        Assert.Equal(Vector3.One, world.GetTable<KfPosition>().FindComponent(bare, out _).Val);
    }

    [Fact]
    public void WorldWithoutTransformSystems_SkipsTransformSteps_ButRaisesCallbacks()
    {
        var fixture = new HybridFixture();
        // Built directly, because this test needs the option that leaves out the transform
        // systems.
        using var world = new TestWorld(fixture.Logger, true, fixture.Spawner, withTransforms: false);
        KorframeInstance squad = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!;
        squad.Transform.LocalPosition = new Vector3(3f, 3f, 3f);
        int posts = 0;
        world.OnPostSimulatePhysics += _ => posts++;

        world.PostSimulate(0.1f);

        Assert.Equal(1, posts);
        // The object moved to (3, 3, 3), but without the systems nothing captured it. The
        // component keeps the zero position it was given at spawn, which shows that entering fills
        // it even in such a world.
        Assert.Equal(Vector3.Zero, world.GetTable<KfPosition>().FindComponent(squad.EntityId, out _).Val);
    }

    [Fact]
    public void Steps_AllocateNothing_InSteadyState()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        for (int i = 0; i < 20; i++) world.Instantiate("Types/Squad", new Vector3(i, 0f, 0f), Quaternion.Identity, 0);
        var time = default(Korframe.Net.TimeData);
        // One unmeasured round, so that allocations made only on first use fall outside the
        // window.
        RunSteps(world, ref time);

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 200; i++) RunSteps(world, ref time);
        // Read before asserting, so that allocations made by the assertion are not counted.
        long allocated = allocations.Allocated;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Runs one round of the steps in order. Interpolate leaves objects at a blended pose, and
    /// PostRestore then puts them back on the component values, so the next round's capture does
    /// not read a blended pose as the simulated one.
    /// </summary>
    private static void RunSteps(TestWorld world, ref Korframe.Net.TimeData time)
    {
        world.PostSimulate(0.1f);
        world.ShiftInterpolatedValues();
        world.Interpolate(0.5f, 0f, ref time);
        world.PostRestore(0, false);
        world.CollectGarbage();
    }

    /// <summary>
    /// Allows an error below 0.0001 units, since blending does not give exact floats.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q describe the same rotation, so the sign of the dot product is dropped: for unit
    /// quaternions both 1 and -1 give a difference of 0. An all-zero quaternion has dot 0, a
    /// difference of 1, and fails.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1f) < 1e-4f, $"expected {expected}, got {actual}");
}
