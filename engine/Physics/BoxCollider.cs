using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's local space around <see cref="Center"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Full size along the object's local axes. Default 1 × 1 × 1.</summary>
    public Vector3 Size = Vector3.One;

    internal override ColliderShape ComputeShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return ColliderShape.Box(t.TransformPoint(Center), t.Rotation, 0.5f * Size * Vector3.Abs(scale));
    }
}
