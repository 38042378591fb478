using System.Numerics;

namespace Korframe.Ecs;

/// <summary>The initial local position and rotation handed by reference to every scene component as it enters a world.</summary>
public struct InstancePlacement
{
    /// <summary>Local position.</summary>
    public Vector3 Position;

    /// <summary>Local rotation (x, y, z, w).</summary>
    public Quaternion Rotation;

    /// <summary>A placement of both parts.</summary>
    public InstancePlacement(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }
}
