using System.Numerics;

namespace Tolvane.Engine.Physics;

/// <summary>
/// Base of the components that give a scene object a physical shape. While it runs (enabled on an active object
/// in a scene) a collider is registered with its scene's <see cref="PhysicsScene"/>, so queries of that scene find
/// it and never the colliders of another scene. It takes its object's <see cref="SceneObject.Layer"/> at query time.
/// Its placement is taken from the transform when the physics scene syncs (see <see cref="PhysicsSettings"/>).
/// </summary>
public abstract class Collider : SceneComponent
{
    /// <summary>A trigger takes part in queries that include triggers, and never blocks a character controller.</summary>
    public bool IsTrigger;

    internal ColliderShape Shape;
    internal long Sequence;

    /// <summary>The physics scene this collider is registered with; null while it does not run.</summary>
    public PhysicsScene? AttachedPhysicsScene { get; private set; }

    /// <summary>The layer of the collider's object (0-31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>World bounds as of the last sync.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (Shape.BoundsMin, Shape.BoundsMax);

    internal virtual bool BlocksControllers => !IsTrigger;

    /// <summary>Computes the world shape from the current transform.</summary>
    internal abstract ColliderShape ComputeShape();

    internal void SyncShape() => Shape = ComputeShape();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        var scene = SceneObject.Scene;
        if (scene is null)
            return;
        AttachedPhysicsScene = PhysicsScene.GetOrCreate(scene);
        AttachedPhysicsScene.Register(this);
    }

    /// <inheritdoc />
    /// <summary>Shape, registration order and scene back to a new collider's; a derived type with state of its own resets it too.</summary>
    protected internal override void ResetForReuse()
    {
        Shape = default;
        Sequence = 0;
        AttachedPhysicsScene = null;
    }

    protected override void OnDisabled()
    {
        AttachedPhysicsScene?.Unregister(this);
        AttachedPhysicsScene = null;
    }

    /// <summary>The largest absolute component of the object's world scale (how a round shape's radius scales).</summary>
    internal static float MaxScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
}
