using System.Numerics;

namespace Korframe.Ecs;

/// <summary>
/// Conversions between the engine's vector types and the simulation's. Both sides use the numerics types, so
/// each conversion copies the components unchanged; the names mark where a value crosses between the two.
/// </summary>
public static class VectorExt
{
    /// <summary>Engine 2-vector to simulation 2-vector.</summary>
    public static Vector2 ToNumerics(this Vector2 v) => new(v.X, v.Y);

    /// <summary>Engine 3-vector to simulation 3-vector.</summary>
    public static Vector3 ToNumerics(this Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Engine quaternion to simulation quaternion.</summary>
    public static Quaternion ToNumerics(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Simulation 2-vector to engine 2-vector.</summary>
    public static Vector2 ToEngine(this Vector2 v) => new(v.X, v.Y);

    /// <summary>Simulation 3-vector to engine 3-vector.</summary>
    public static Vector3 ToEngine(this Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Simulation quaternion to engine quaternion.</summary>
    public static Quaternion ToEngine(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
