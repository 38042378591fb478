using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>Result of a mesh query: the point found and how far it lies from where the query asked.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh (a sampled point, or where a ray stopped).</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point (sampling) or from the ray start (raycast).</summary>
    public float Distance;

    /// <summary>True when the query found something: a sampled point, or a boundary the ray met.</summary>
    public bool Hit;

    /// <summary>For a raycast that met a boundary: the boundary's normal on the ground plane, pointing into the mesh.</summary>
    public Vector3 Normal;
}
