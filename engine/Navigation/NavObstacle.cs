using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// A rectangle cut out of its scene's navigation mesh: <see cref="Size"/> (x, z) around <see cref="Center"/> in the
/// object's local space, turned with the object's yaw and scaled with it, grown by the walkable area's agent radius.
/// </summary>
public sealed class NavObstacle : SceneComponent
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Full size along the object's local x and z. Default 1 × 1.</summary>
    public Vector2 Size = Vector2.One;

    private SceneNavigation? _navigation;

    internal void AddTo(NavMeshSource source, float margin)
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        var scale = Vector3.Abs(t.LossyScale);
        // Yaw of the object's forward axis on the ground (left-handed: +90 faces +x).
        var forward = t.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        source.AddBoxObstacle(new Vector2(c.X, c.Z), 0.5f * new Vector2(Size.X * scale.X, Size.Y * scale.Z), yaw, margin);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _navigation = SceneNavigation.Of(this);
        _navigation?.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        _navigation?.Remove(this);
        _navigation = null;
    }
}
