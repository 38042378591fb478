using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>A half line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Where the ray meets <paramref name="plane"/> going forward; false when parallel or behind.</summary>
    public bool TryIntersect(Plane plane, out float distance)
    {
        float denominator = Vector3.Dot(plane.Normal, Direction);
        distance = 0f;
        if (MathF.Abs(denominator) < 1e-8f)
        {
            return false;
        }

        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denominator;
        return distance >= 0f;
    }
}
