using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Frustum planes and the planes-versus-box test. Planes come in the order left, right, bottom, top, near, far,
/// with normals pointing into the frustum: a point p is inside a plane when <c>Dot(Normal, p) + D &gt;= 0</c>.
/// </summary>
public static class Frustum
{
    /// <summary>Number of planes of a frustum.</summary>
    public const int PlaneCount = 6;

    /// <summary>
    /// Writes the six planes of the view-projection matrix <paramref name="worldToClip"/> (row-vector form, clip z from
    /// -w to w) into <paramref name="planes"/>, normalised. Allocates nothing.
    /// </summary>
    public static void ExtractPlanes(in Matrix4x4 worldToClip, Span<Plane> planes)
    {
        if (planes.Length < PlaneCount)
        {
            throw new ArgumentException($"The plane buffer holds {planes.Length} planes; a frustum needs {PlaneCount}.", nameof(planes));
        }

        Matrix4x4 m = worldToClip;
        // Row-vector matrices: clip.x = Dot(p, column 1), so the column-vector rows are this matrix's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c4 + c3);
        planes[5] = Normalize(c4 - c3);
    }

    /// <summary>Writes the six planes of <paramref name="camera"/> into <paramref name="planes"/>.</summary>
    public static void ExtractPlanes(Camera camera, Span<Plane> planes)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ExtractPlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, planes);
    }

    /// <summary>
    /// True when <paramref name="bounds"/> is inside or crosses every plane (conservative: a box near a corner may
    /// pass though it lies outside). Allocates nothing.
    /// </summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, in Bounds bounds)
    {
        Vector3 center = bounds.Center;
        Vector3 extents = bounds.Extents;
        for (int i = 0; i < planes.Length; i++)
        {
            Vector3 n = planes[i].Normal;
            float reach = (MathF.Abs(n.X) * extents.X) + (MathF.Abs(n.Y) * extents.Y) + (MathF.Abs(n.Z) * extents.Z);
            if (Vector3.Dot(n, center) + planes[i].D + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Normalize(Vector4 v)
    {
        float length = new Vector3(v.X, v.Y, v.Z).Length();
        return length > 0f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(v.X, v.Y, v.Z, v.W);
    }
}
