using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Cameras;

/// <summary>
/// Drives the real <see cref="Camera"/> on its object from virtual cameras: late in every frame, after the targets
/// have moved, the camera takes the placement of the best virtual camera on a layer it renders
/// (<see cref="VirtualFollowCamera.FindBest"/>). Several real cameras thus follow their own virtual cameras when each
/// renders only its own layer. Allocates nothing per frame. Main thread only.
/// </summary>
public sealed class VirtualCameraBrain : SceneComponent
{
    /// <summary>The virtual camera used in the last frame, or null.</summary>
    public VirtualFollowCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>Moves the camera to the best virtual camera now (the frame loop does this every late update).</summary>
    public void Apply(float deltaTime)
    {
        EngineRuntime? runtime = Runtime;
        Camera? camera = SceneObject.GetComponent<Camera>();
        if (runtime is null || camera is null)
        {
            return;
        }

        VirtualFollowCamera? best = VirtualFollowCamera.FindBest(runtime, camera.CullingMask);
        bool switched = best != ActiveVirtualCamera;
        ActiveVirtualCamera = best;
        if (best is null)
        {
            return;
        }

        best.GetDesiredPlacement(out Vector3 position, out Quaternion rotation);
        if (!switched && best.Damping > 0f && deltaTime > 0f)
        {
            // Exponential approach: the same share of the gap closes per second whatever the frame rate.
            float t = 1f - MathF.Exp(-deltaTime / best.Damping);
            position = Vector3.Lerp(Transform.Position, position, t);
            rotation = Quaternion.Slerp(Transform.Rotation, rotation, t);
        }

        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <inheritdoc />
    protected override void OnLateUpdate() => Apply(Runtime?.Time.DeltaTime ?? 0f);
}
