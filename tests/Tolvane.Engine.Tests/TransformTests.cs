/*
 * Pins down the engine's transform maths: axis conventions, the Euler order, conversion between
 * local and world values, and re-parenting. The tests set values on one side, such as a world
 * position or Euler angles, and compare what the other side reports with results worked out by
 * hand or with System.Numerics. Rotations that went through a calculation are compared with
 * Approx.SameRotation, since two different quaternions can stand for the same one.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class TransformTests
{
    private readonly EngineRuntime _runtime = new(new EngineOptions { AssetsPath = System.IO.Path.GetTempPath() });

    private Scene Scene => _runtime.Scenes.PersistentScene;

    /// <summary>
    /// Forward at rest is +z: a yaw of 90 turns it to +x, a pitch of 90 points it down, and a roll
    /// leaves it unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void Forward_FollowsLeftHandedYUpConventions(float x, float y, float z, float fx, float fy, float fz)
    {
        var obj = new SceneObject("a", Scene);
        obj.Transform.EulerAngles = new Vector3(x, y, z);

        Approx.Equal(new Vector3(fx, fy, fz), obj.Transform.Forward);
    }

    [Fact]
    public void EulerOrder_IsZThenXThenY()
    {
        // z (30) is applied first, then x (45), then y (90): the same as composing the three axis rotations.
        Quaternion composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);

        Approx.SameRotation(composed, Orientation.Euler(45, 90, 30));

        // Yaw 90 after pitch 45: forward is to the right and down.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Orientation.Euler(45, 90, 0));
        Approx.Equal(Vector3.Normalize(new Vector3(1, -1, 0)), forward);
    }

    /// <summary>
    /// Angles come back in the range 0 to 360, so a pitch of -60 is written as 300. The rows keep
    /// away from a pitch of 90, where the three angles are no longer unique.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(300f, 45f, 10f)]
    [InlineData(0f, 359f, 0f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        Vector3 angles = Orientation.ToEulerAngles(Orientation.Euler(x, y, z));

        Approx.Equal(new Vector3(x, y, z), angles, 1e-2f);
    }

    [Fact]
    public void EulerAngles_AtGimbalLock_StillRoundTripTheRotation()
    {
        // At a pitch of 90, yaw and roll turn about the same axis and only their difference
        // counts: (90, 30, 40) is the same rotation as (90, 350, 0). So the test compares
        // rotations, not angles.
        Quaternion rotation = Orientation.Euler(90, 30, 40);

        Approx.SameRotation(rotation, Orientation.Euler(Orientation.ToEulerAngles(rotation)));
    }

    [Fact]
    public void WorldAndLocal_RoundTrip_ThroughRotatedScaledParents()
    {
        var root = new SceneObject("root", Scene);
        root.Transform.LocalPosition = new Vector3(5, 0, 3);
        root.Transform.LocalRotation = Orientation.Euler(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local +z of a parent yawed 90 is world +x, doubled by the scale.
        Approx.Equal(new Vector3(7, 0, 3), child.Transform.Position);
        Approx.Equal(new Vector3(1, 0, 0), child.Transform.Forward);

        // Setting a world position must undo the parent's offset, yaw and scale in turn: (-1, 4,
        // 2) less (5, 0, 3) is (-6, 4, -1), unrotated (1, 4, -6), halved (0.5, 2, -3).
        child.Transform.Position = new Vector3(-1, 4, 2);
        Approx.Equal(new Vector3(-1, 4, 2), child.Transform.Position);
        Approx.Equal(new Vector3(-1, 4, 2), root.Transform.TransformPoint(child.Transform.LocalPosition));
        Approx.Equal(child.Transform.LocalPosition, root.Transform.InverseTransformPoint(new Vector3(-1, 4, 2)));

        Quaternion world = Orientation.Euler(10, 20, 30);
        child.Transform.Rotation = world;
        Approx.SameRotation(world, child.Transform.Rotation);

        // Yaw +90 turns +x to -z, so -x to +z; directions ignore the scale.
        Approx.Equal(new Vector3(0, 0, 1), root.Transform.TransformDirection(new Vector3(-1, 0, 0)));
        Approx.Equal(new Vector3(-1, 0, 0), root.Transform.InverseTransformDirection(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void SetParent_KeepingWorldPlacement_ChangesLocalValues()
    {
        var parent = new SceneObject("parent", Scene);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Orientation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var obj = new SceneObject("obj", Scene);
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.Rotation = Orientation.Euler(0, 30, 0);

        // The local values absorb the parent's placement: scale 1 / 2 gives 0.5, and the local
        // position becomes (-1.5, 1, -4.5).
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: true);

        Approx.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Approx.SameRotation(Orientation.Euler(0, 30, 0), obj.Transform.Rotation);
        Approx.Equal(Vector3.One, obj.Transform.LossyScale);
        Approx.Equal(new Vector3(0.5f, 0.5f, 0.5f), obj.Transform.LocalScale);
        // The parent was created first and stays a root, while the object leaves the root list
        // once it has a parent.
        Assert.Equal(0, Scene.RootList().IndexOf(parent));
        Assert.DoesNotContain(obj, Scene.RootObjects);

        obj.Transform.SetParent(null, keepWorldPlacement: true);
        Approx.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Contains(obj, Scene.RootObjects);
    }

    [Fact]
    public void SetParent_KeepingLocalPlacement_MovesInWorld()
    {
        var parent = new SceneObject("parent", Scene);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Orientation.Euler(0, 90, 0);
        var obj = new SceneObject("obj", Scene);
        obj.Transform.LocalPosition = new Vector3(0, 0, 2);

        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);

        // Compared exactly, as the local value must not be recalculated; the parent's yaw turns it
        // into a world offset of (2, 0, 0), hence x = 12 below.
        Assert.Equal(new Vector3(0, 0, 2), obj.Transform.LocalPosition);
        Approx.Equal(new Vector3(12, 0, 0), obj.Transform.Position);
        Assert.Equal(0, obj.Transform.SiblingIndex);
    }

    [Fact]
    public void LookRotation_PointsForwardAlongDirection_WithUpKept()
    {
        Vector3 direction = Vector3.Normalize(new Vector3(1, 0, 1));
        Quaternion look = Orientation.LookRotation(direction, Vector3.UnitY);

        Approx.Equal(direction, Vector3.Transform(Vector3.UnitZ, look));
        Approx.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look));
        Approx.Equal(new Vector3(0, 45, 0), Orientation.ToEulerAngles(look), 1e-2f);
        // A zero direction has no forward, so the result falls back to identity. In the next case
        // up is parallel to the direction and the roll is undefined, so the forward axis alone is
        // checked.
        Assert.Equal(Quaternion.Identity, Orientation.LookRotation(Vector3.Zero, Vector3.UnitY));
        Approx.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Orientation.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void SiblingIndex_ReordersChildren()
    {
        var parent = new SceneObject("parent", Scene);
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", parent.Transform);

        b.Transform.SetSiblingIndex(0);

        Assert.Same(b, parent.GetChild(0));
        Assert.Same(a, parent.GetChild(1));
        Assert.Equal(1, a.Transform.SiblingIndex);
    }
}

internal static class SceneTestExtensions
{
    /// <summary>
    /// GetRootObjects fills a list handed to it; this gives it a new list per call, so that IndexOf
    /// can be used on the result.
    /// </summary>
    public static List<SceneObject> RootList(this Scene scene)
    {
        var list = new List<SceneObject>();
        scene.GetRootObjects(list);
        return list;
    }
}
