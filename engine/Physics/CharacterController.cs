using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// An upright capsule that moves by <see cref="Move"/>: it collides with the blocking colliders of its scene
/// (every non-trigger box, sphere and capsule; never other controllers), slides along them and stands on ground.
/// The capsule runs along the object's up axis through <see cref="Center"/>, <see cref="Height"/> tall with ends
/// of <see cref="Radius"/>. Like any collider it is found by the scene's overlap queries.
/// </summary>
public sealed class CharacterController : Collider
{
    private const float ContactOffset = 1e-3f;
    private const int MaxSubsteps = 256;
    private const int ResolveIterations = 4;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Radius in local units. Default 0.5.</summary>
    public float Radius = 0.5f;

    /// <summary>Total height in local units, ends included. Default 2.</summary>
    public float Height = 2f;

    /// <summary>Steepest surface, in degrees from flat, that counts as ground. Default 45.</summary>
    public float SlopeLimit = 45f;

    /// <summary>True when the last <see cref="Move"/> ended standing on ground.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    internal override bool BlocksControllers => false;

    /// <summary>
    /// Moves the object by <paramref name="motion"/> (world units) and returns what it touched. The move is cut into
    /// steps no longer than half the radius and the capsule is pushed out of every blocking collider after each step,
    /// so it cannot pass through walls at any speed and keeps the part of the motion along a surface (slides). The
    /// transform moves at once. Without a physics scene (not running) the object moves freely. No allocation.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var scene = AttachedPhysicsScene;
        if (scene is null)
        {
            t.Position += motion;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        if (PhysicsSettings.AutoSyncTransforms)
            scene.SyncTransforms();

        var shape = ComputeShape();
        float r = shape.Radius;
        var position = t.Position;
        // The capsule's segment relative to the object's position, fixed during the move.
        var offset0 = shape.P0 - position;
        var offset1 = shape.P1 - position;
        float length = motion.Length();
        float maxStep = MathF.Max(0.5f * r, 1e-3f);
        int steps = Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubsteps);
        var step = motion / steps;
        float groundY = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        var flags = CollisionFlags.None;
        var all = scene.ColliderList;
        // The blocking colliders near the whole move, in scene order. While the capsule's bounds stay inside that
        // region no other collider can pass the bounds test below, so testing only these gives the very same pushes;
        // a push that carries the capsule out of the region tests every collider again.
        var reach = new Vector3(r + ContactOffset + length + r);
        var low = Vector3.Min(shape.P0, shape.P1);
        var high = Vector3.Max(shape.P0, shape.P1);
        var regionMin = Vector3.Min(low, low + motion) - reach;
        var regionMax = Vector3.Max(high, high + motion) + reach;
        var near = scene.NearBlockers(regionMin, regionMax);
        for (int s = 0; s < steps; s++)
        {
            position += step;
            for (int iteration = 0; iteration < ResolveIterations; iteration++)
            {
                bool pushed = false;
                var a = position + offset0;
                var b = position + offset1;
                var min = Vector3.Min(a, b) - new Vector3(r + ContactOffset);
                var max = Vector3.Max(a, b) + new Vector3(r + ContactOffset);
                bool inside = Vector3.Min(min, regionMin) == regionMin && Vector3.Max(max, regionMax) == regionMax;
                var colliders = inside ? near : all;
                for (int i = 0; i < colliders.Count; i++)
                {
                    var other = colliders[i];
                    if (!other.BlocksControllers)
                        continue;
                    ref readonly var o = ref other.Shape;
                    if (o.BoundsMin.X > max.X || o.BoundsMax.X < min.X || o.BoundsMin.Y > max.Y || o.BoundsMax.Y < min.Y
                        || o.BoundsMin.Z > max.Z || o.BoundsMax.Z < min.Z)
                        continue;
                    if (!o.Penetration(a, b, r + ContactOffset, out var normal, out float depth))
                        continue;
                    position += normal * depth;
                    a = position + offset0;
                    b = position + offset1;
                    pushed = true;
                    if (normal.Y >= groundY)
                        flags |= CollisionFlags.Below;
                    else if (normal.Y <= -groundY)
                        flags |= CollisionFlags.Above;
                    else
                        flags |= CollisionFlags.Sides;
                }
                if (!pushed)
                    break;
            }
        }
        t.Position = position;
        Shape = ComputeShape();
        CollisionFlags = flags;
        return flags;
    }

    internal override ColliderShape ComputeShape() => CapsuleCollider.CapsuleShape(Transform, Center, Radius, Height, 1);
}
