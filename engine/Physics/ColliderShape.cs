/*
 * Holds a collider's world-space placement and answers whether it meets a point's sphere or a
 * moving capsule. Colliders build it through the Box and Capsule factories in ComputeShape, which
 * also fill the axis-aligned bounds. CharacterController.Move rejects by those bounds first, then
 * calls Penetration and adds normal times depth to its position. Both tests treat a box in its own
 * unrotated frame and everything else as a segment with a radius.
 */
using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Box is the zero value, so a default shape, as left by ResetForReuse, counts as a box.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's placement in world space, as of the last sync. A sphere is a capsule with equal ends.</summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Quaternion InverseRotation;
    public Vector3 HalfExtents;
    /// <summary>
    /// Ends of the core segment, round caps excluded; a box leaves these and Radius at zero.
    /// </summary>
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = new ColliderShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            InverseRotation = Quaternion.Inverse(rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        // Summing the absolute rotated half axes gives the tightest world bounds: half extents (2,
        // 1, 1) turned 90 degrees about y give an extent of (1, 1, 2).
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(shape.HalfExtents.X, 0, 0), rotation));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, shape.HalfExtents.Y, 0), rotation));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, shape.HalfExtents.Z), rotation));
        var extent = ax + ay + az;
        shape.BoundsMin = center - extent;
        shape.BoundsMax = center + extent;
        return shape;
    }

    public static ColliderShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        // Equal ends arise when the height is no more than twice the radius: CapsuleShape then
        // clamps the half segment to 0.
        return new ColliderShape
        {
            Kind = p0 == p1 ? ShapeKind.Sphere : ShapeKind.Capsule,
            Center = 0.5f * (p0 + p1),
            Rotation = Quaternion.Identity,
            InverseRotation = Quaternion.Identity,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            BoundsMin = Vector3.Min(p0, p1) - r,
            BoundsMax = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>True when the shape reaches within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    public readonly bool OverlapsSphere(Vector3 point, float radius)
    {
        if (Kind == ShapeKind.Box)
        {
            // A point inside the box clamps to itself, so its distance is 0 and it overlaps.
            var local = Vector3.Transform(point - Center, InverseRotation);
            var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
            return Vector3.DistanceSquared(local, clamped) <= radius * radius;
        }
        var q = Geometry.ClosestOnSegment(P0, P1, point);
        float reach = radius + Radius;
        return Vector3.DistanceSquared(q, point) <= reach * reach;
    }

    /// <summary>
    /// How far a capsule (segment a-b, radius r) sinks into this shape and which way (unit, out of the shape)
    /// pushes it free. False when they do not touch.
    /// </summary>
    public readonly bool Penetration(Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (Kind != ShapeKind.Box)
        {
            Geometry.ClosestSegmentSegment(a, b, P0, P1, out var onCapsule, out var onShape);
            var d = onCapsule - onShape;
            float dist = d.Length();
            float reach = r + Radius;
            if (dist >= reach)
                return false;
            // When the core segments meet, the difference has no usable direction, so a substitute
            // axis is taken.
            normal = dist > 1e-6f ? d / dist : FallbackNormal(a, b);
            depth = reach - dist;
            return true;
        }

        // The box frame is only moved and turned, not scaled, so r and the resulting depth stay in
        // world units.
        var la = Vector3.Transform(a - Center, InverseRotation);
        var lb = Vector3.Transform(b - Center, InverseRotation);
        var q = Geometry.ClosestOnSegmentToBox(la, lb, HalfExtents);
        var c = Vector3.Clamp(q, -HalfExtents, HalfExtents);
        var delta = q - c;
        float distance = delta.Length();
        if (distance >= r)
            return false;
        Vector3 localNormal;
        if (distance > 1e-6f)
        {
            localNormal = delta / distance;
            depth = r - distance;
        }
        else
        {
            // The core of the capsule is inside the box: leave through the nearest face.
            float best = float.MaxValue;
            // With half extents of 1 and q = (0.8, 0, 0), +x wins at 0.2. The strict comparisons
            // let the earlier axis, and its positive side, win ties.
            localNormal = Vector3.UnitY;
            for (int axis = 0; axis < 3; axis++)
            {
                float h = Component(HalfExtents, axis);
                float v = Component(q, axis);
                float up = h - v;
                float down = v + h;
                if (up < best)
                {
                    best = up;
                    localNormal = Axis(axis, 1f);
                }
                if (down < best)
                {
                    best = down;
                    localNormal = Axis(axis, -1f);
                }
            }
            // Moving by best only brings q to the face; r more clears the capsule's surface.
            depth = best + r;
        }
        normal = Vector3.Transform(localNormal, Rotation);
        return true;
    }

    private static Vector3 FallbackNormal(Vector3 a, Vector3 b)
    {
        var axis = b - a;
        // A near-vertical segment, or one of zero length, is pushed along x, since pushing along
        // its own length would need more than the reported depth.
        return MathF.Abs(axis.Y) < 0.9f * axis.Length() ? Vector3.UnitY : Vector3.UnitX;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Axis(int axis, float sign) =>
        axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
}
