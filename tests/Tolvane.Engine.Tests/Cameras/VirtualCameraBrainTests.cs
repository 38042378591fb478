/*
 * Checks how a camera's brain picks a virtual camera and takes its placement from it. The helpers
 * build a followed target, a virtual camera and a real camera in one scene; running a frame then
 * makes the brain choose and move, so results are read only after a frame. xUnit creates a new
 * instance for each test, which gives each its own runtime and scene.
 */
using System.Numerics;
using Tolvane.Engine.Cameras;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Cameras;

public sealed class VirtualCameraBrainTests
{
    private readonly EngineRuntime _runtime = new();
    private readonly Scene _scene;

    public VirtualCameraBrainTests() => _scene = _runtime.Scenes.CreateScene("cameras");

    /// <summary>
    /// A mask of -1 has all bits set, so both layers compete and priority 9 beats 5. Bit 3 or bit 4
    /// alone leaves one candidate, and bit 5 matches neither, so no camera is active.
    /// </summary>
    [Theory]
    [InlineData(-1, "high")]
    [InlineData(1 << 3, "low")]
    [InlineData(1 << 4, "high")]
    [InlineData(1 << 5, null)]
    public void TheCamera_TakesTheHighestPriorityVirtualCamera_AmongThoseOnLayersItRenders(int cullingMask, string? expected)
    {
        AddVirtual("low", layer: 3, priority: 5, new Vector3(1f, 0f, 0f));
        AddVirtual("high", layer: 4, priority: 9, new Vector3(-1f, 0f, 0f));
        VirtualCameraBrain brain = AddCamera(cullingMask);

        _runtime.RunFrame(1f / 30f);

        Assert.Equal(expected, brain.ActiveVirtualCamera?.SceneObject.Name);
    }

    [Fact]
    public void TheCamera_StandsAtTheOffsetFromItsTarget_LookingAtIt_AndADisabledVirtualCameraIsNotUsed()
    {
        VirtualFollowCamera follow = AddVirtual("follow", layer: 0, priority: 1, new Vector3(10f, 0f, 5f));
        follow.Offset = new Vector3(0f, 12f, -5f);
        VirtualCameraBrain brain = AddCamera(-1);

        _runtime.RunFrame(1f / 30f);

        // Target (10, 0, 5) plus offset (0, 12, -5) gives (10, 12, 0). The direction back to the
        // target is the offset negated, (0, -12, 5).
        Assert.Equal(new Vector3(10f, 12f, 0f), brain.Transform.Position);
        Vector3 towardTarget = Vector3.Normalize(new Vector3(0f, -12f, 5f));
        Assert.True(Vector3.Distance(towardTarget, brain.Transform.Forward) < 1e-5f);

        follow.Enabled = false;
        _runtime.RunFrame(1f / 30f);
        Assert.Null(brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Damping_ClosesTheGapGradually_OnceTheCameraHasTakenItsPlacement()
    {
        VirtualFollowCamera follow = AddVirtual("follow", layer: 0, priority: 1, Vector3.Zero);
        follow.Damping = 0.5f;
        VirtualCameraBrain brain = AddCamera(-1);
        // The first frame puts the camera straight at its placement; damping applies only to the
        // move that follows.
        _runtime.RunFrame(1f / 30f);
        Vector3 start = brain.Transform.Position;

        follow.Follow!.Position = new Vector3(4f, 0f, 0f);
        _runtime.RunFrame(0.5f);

        float moved = brain.Transform.Position.X - start.X;
        // The frame lasts as long as the damping time, 0.5 seconds, and must close 60 to 65 % of
        // the gap of 4, a move of 2.4 to 2.6. Exponential closing fits this: 1 - 1/e is about 63
        // %.
        Assert.InRange(moved, 4f * 0.6f, 4f * 0.65f);
    }

    private VirtualFollowCamera AddVirtual(string name, int layer, int priority, Vector3 target)
    {
        // The target is an object of its own, so a test can move it without touching the virtual
        // camera.
        var targetObject = new SceneObject(name + "-target", _scene);
        targetObject.Transform.Position = target;
        var o = new SceneObject(name, _scene) { Layer = layer };
        VirtualFollowCamera camera = o.AddComponent<VirtualFollowCamera>();
        camera.Priority = priority;
        camera.Follow = targetObject.Transform;
        return camera;
    }

    private VirtualCameraBrain AddCamera(int cullingMask)
    {
        var o = new SceneObject("camera", _scene);
        // The brain sits on the same object as the camera, whose culling mask limits the layers it
        // may choose from.
        o.AddComponent<Camera>().CullingMask = cullingMask;
        return o.AddComponent<VirtualCameraBrain>();
    }
}
