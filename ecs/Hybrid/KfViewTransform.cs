using System.Numerics;

namespace Korframe.Ecs;

/// <summary>The interpolated position and rotation shown on screen.</summary>
public struct KfViewTransform : IComponentData
{
    /// <summary>Shown local position.</summary>
    public Vector3 Position;

    /// <summary>Shown local rotation.</summary>
    public Quaternion Rotation;
}
