using System.Numerics;

namespace Korframe.Net;

/// <summary>The result of a cast query.</summary>
public struct RaycastResult
{
    /// <summary>How far along the movement the hit lies, 0 … 1.</summary>
    public float Fraction;

    /// <summary>Where the cast entered the hit shape.</summary>
    public Vector3 EntryPoint;

    /// <summary>The surface normal at the hit.</summary>
    public Vector3 Normal;
}
