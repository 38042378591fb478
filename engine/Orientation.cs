using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Rotation helpers in the engine's conventions: left-handed, y up, +z forward, +x right; Euler angles in degrees
/// applied z, then x, then y (yaw last). Pure functions, no allocation.
/// </summary>
public static class Orientation
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>
    /// The rotation whose forward (+z) axis points along <paramref name="forward"/> and whose up (+y) axis is as close
    /// to <paramref name="up"/> as possible. A zero forward gives identity; a forward parallel to up picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float length = forward.Length();
        if (length < 1e-6f || float.IsNaN(length))
        {
            return Quaternion.Identity;
        }

        Vector3 z = forward / length;
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // Forward is parallel to up: any right axis perpendicular to forward will do; pick a stable one.
            Vector3 other = MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            x = Vector3.Cross(other, z);
        }

        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);

        // Row-vector basis: the rows are the images of the unit axes.
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The rotation looking along <paramref name="forward"/> with the world's up axis.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation of Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>The rotation of Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>
    /// Euler angles in degrees (z, then x, then y) of <paramref name="rotation"/>, each in [0, 360). At a pitch of
    /// ±90 degrees (gimbal lock) z is reported as 0 and the whole turn goes to y.
    /// </summary>
    public static Vector3 ToEulerAngles(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;

        // Column-vector rotation matrix entries (v' = M v) for M = Ry * Rx * Rz.
        float m12 = 2f * (yz - wx);
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            float m00 = 1f - 2f * (yy + zz);
            float m20 = 2f * (xz - wy);
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            float m02 = 2f * (xz + wy);
            float m22 = 1f - 2f * (xx + yy);
            float m10 = 2f * (xy + wz);
            float m11 = 1f - 2f * (xx + zz);
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }

        return new Vector3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        return wrapped >= 360f ? 0f : wrapped;
    }
}
