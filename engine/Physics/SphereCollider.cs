using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>A sphere collider around <see cref="Center"/>; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Radius in local units. Default 0.5.</summary>
    public float Radius = 0.5f;

    /// <summary>Authored state only beyond the base's, which resets.</summary>
    protected internal override bool IsReusable => true;

    internal override ColliderShape ComputeShape()
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        return ColliderShape.Capsule(c, c, Radius * MaxScale(t.LossyScale));
    }
}
