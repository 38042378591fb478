using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// What a navigation mesh is built from: walkable area outlines minus obstacle footprints, all on the
/// ground plane. Points are (x, z) pairs in world units: <see cref="Vector2.X"/> is world x and
/// <see cref="Vector2.Y"/> is world z. Outlines may overlap each other and may be given in either winding.
/// </summary>
public sealed class NavMeshSource
{
    private readonly List<Vector2[]> _walkable = new();
    private readonly List<Vector2[]> _obstacles = new();

    /// <summary>Height (world y) of the flat walkable surface. Default 0.</summary>
    public float Height { get; set; }

    /// <summary>The walkable outlines added so far (copies of what was passed in).</summary>
    public IReadOnlyList<Vector2[]> WalkableAreas => _walkable;

    /// <summary>The obstacle footprints added so far (copies, already grown by any margin given).</summary>
    public IReadOnlyList<Vector2[]> Obstacles => _obstacles;

    /// <summary>Adds a walkable outline of at least three points. Allocates a copy.</summary>
    public void AddWalkableArea(ReadOnlySpan<Vector2> outline)
    {
        if (outline.Length < 3)
            throw new ArgumentException("A walkable outline needs at least three points.", nameof(outline));
        _walkable.Add(outline.ToArray());
    }

    /// <summary>Adds an obstacle footprint of at least three points, cut out of every walkable outline.</summary>
    public void AddObstacle(ReadOnlySpan<Vector2> footprint)
    {
        if (footprint.Length < 3)
            throw new ArgumentException("An obstacle footprint needs at least three points.", nameof(footprint));
        _obstacles.Add(footprint.ToArray());
    }

    /// <summary>
    /// Adds a rectangular obstacle centred on <paramref name="center"/> (x, z) with half sizes
    /// <paramref name="halfExtents"/> (along its own x and z), turned by <paramref name="yawDegrees"/> about the
    /// up axis (left-handed: +90 turns its +z side toward world +x), grown by <paramref name="margin"/> on every side.
    /// </summary>
    public void AddBoxObstacle(Vector2 center, Vector2 halfExtents, float yawDegrees, float margin)
    {
        float hx = MathF.Abs(halfExtents.X) + margin;
        float hz = MathF.Abs(halfExtents.Y) + margin;
        if (hx <= 0f || hz <= 0f)
            return;
        float yaw = yawDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(yaw);
        float s = MathF.Sin(yaw);
        // Left-handed yaw about +y: local x axis -> (cos, -sin) in (x, z), local z axis -> (sin, cos).
        var ax = new Vector2(c, -s);
        var az = new Vector2(s, c);
        var footprint = new Vector2[4];
        footprint[0] = center - ax * hx - az * hz;
        footprint[1] = center + ax * hx - az * hz;
        footprint[2] = center + ax * hx + az * hz;
        footprint[3] = center - ax * hx + az * hz;
        _obstacles.Add(footprint);
    }
}
