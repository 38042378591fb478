using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// Marks ground that agents may walk on: the polygon <see cref="Points"/> ((x, z) pairs in the object's local space,
/// at least three) placed with the object's transform. Its scene's mesh is this area minus every
/// <see cref="NavObstacle"/>, each grown by <see cref="AgentRadius"/> so agents keep clear of walls. The mesh lies at
/// the height of the first area's object.
/// </summary>
public sealed class NavWalkableArea : SceneComponent
{
    /// <summary>The outline, (x, z) in local space.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();

    /// <summary>How far agents keep from obstacles. Default 0.5.</summary>
    public float AgentRadius = 0.5f;

    private SceneNavigation? _navigation;

    /// <summary>The outline in world (x, z).</summary>
    public Vector2[] WorldOutline()
    {
        var t = Transform;
        var result = new Vector2[Points.Length];
        for (int i = 0; i < Points.Length; i++)
        {
            var w = t.TransformPoint(new Vector3(Points[i].X, 0f, Points[i].Y));
            result[i] = new Vector2(w.X, w.Z);
        }
        return result;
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
