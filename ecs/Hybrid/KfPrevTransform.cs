using System.Numerics;

namespace Korframe.Ecs;

/// <summary>The position and rotation of the previous tick: where display interpolation starts.</summary>
public struct KfPrevTransform : IComponentData
{
    /// <summary>Previous local position.</summary>
    public Vector3 Position;

    /// <summary>Previous local rotation.</summary>
    public Quaternion Rotation;
}
