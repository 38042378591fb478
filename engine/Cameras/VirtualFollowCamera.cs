using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tolvane.Engine.Cameras;

/// <summary>
/// A camera placement that keeps a target in frame: it stands at <see cref="Offset"/> from the target (world axes) and
/// looks at the target. It draws nothing itself; a <see cref="VirtualCameraBrain"/> on a real camera moves that camera
/// to the best running virtual camera whose object's layer the camera renders. Main thread only.
/// </summary>
public sealed class VirtualFollowCamera : SceneComponent
{
    private static readonly ConditionalWeakTable<EngineRuntime, List<VirtualFollowCamera>> Running = new();
    private EngineRuntime? _registeredIn;

    /// <summary>The transform kept in frame; without one the camera holds its own placement.</summary>
    public Transform? Follow;

    /// <summary>Where the camera stands relative to the target, in world axes.</summary>
    public Vector3 Offset = new(0f, 18f, -9f);

    /// <summary>Among the virtual cameras a real camera may use, the highest priority wins (ties: the first enabled).</summary>
    public int Priority = 10;

    /// <summary>Seconds the real camera takes to close most of the gap to this placement; 0 follows at once.</summary>
    public float Damping;

    /// <summary>The placement the camera wants now: at the offset from the target, looking at it.</summary>
    public void GetDesiredPlacement(out Vector3 position, out Quaternion rotation)
    {
        if (Follow is null || SceneObject.IsMissing(Follow))
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }

        Vector3 target = Follow.Position;
        position = target + Offset;

        // Looking straight down has no unique up; keep world +z as the top of the picture then.
        Vector3 forward = -Offset;
        Vector3 horizontal = new(forward.X, 0f, forward.Z);
        Vector3 up = horizontal.LengthSquared() > 1e-8f ? Vector3.UnitY : Vector3.UnitZ;
        rotation = Orientation.LookRotation(forward, up);
    }

    /// <summary>
    /// The running virtual camera of <paramref name="runtime"/> with the highest priority whose object's layer is in
    /// <paramref name="cullingMask"/>, or null. Allocates nothing.
    /// </summary>
    public static VirtualFollowCamera? FindBest(EngineRuntime runtime, int cullingMask)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!Running.TryGetValue(runtime, out List<VirtualFollowCamera>? cameras))
        {
            return null;
        }

        VirtualFollowCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualFollowCamera candidate = cameras[i];
            if ((cullingMask & (1 << candidate.SceneObject.Layer)) != 0 && (best is null || candidate.Priority > best.Priority))
            {
                best = candidate;
            }
        }

        return best;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _registeredIn = Runtime;
        if (_registeredIn is not null)
        {
            Running.GetOrCreateValue(_registeredIn).Add(this);
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_registeredIn is not null && Running.TryGetValue(_registeredIn, out List<VirtualFollowCamera>? cameras))
        {
            cameras.Remove(this);
        }

        _registeredIn = null;
    }
}
