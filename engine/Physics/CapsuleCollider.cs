using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// A capsule collider: a segment along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z) through
/// <see cref="Center"/>, of total length <see cref="Height"/> including both round ends of <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Radius in local units. Default 0.5.</summary>
    public float Radius = 0.5f;

    /// <summary>Total height in local units, ends included. Default 2.</summary>
    public float Height = 2f;

    /// <summary>Local axis of the capsule: 0 x, 1 y (default), 2 z.</summary>
    public int Direction = 1;

    internal override ColliderShape ComputeShape() => CapsuleShape(Transform, Center, Radius, Height, Direction);

    internal static ColliderShape CapsuleShape(Transform t, Vector3 center, float radius, float height, int direction)
    {
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        var scale = Vector3.Abs(t.LossyScale);
        float axisScale = direction == 0 ? scale.X : direction == 2 ? scale.Z : scale.Y;
        float sideScale = direction == 0 ? MathF.Max(scale.Y, scale.Z) : direction == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
        float r = MathF.Abs(radius) * sideScale;
        float half = MathF.Max(0f, 0.5f * MathF.Abs(height) * axisScale - r);
        var c = t.TransformPoint(center);
        var dir = Vector3.Transform(axis, t.Rotation);
        return ColliderShape.Capsule(c - dir * half, c + dir * half, r);
    }
}
