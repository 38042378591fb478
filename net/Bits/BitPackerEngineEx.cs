using System.Numerics;

namespace Korframe.Net;

/// <summary>Raw-float packing of the engine's vectors and rotations: x, y (, z (, w)), 32 bits each.</summary>
public static class BitPackerEngineEx
{
    /// <summary>Writes x then y as raw floats.</summary>
    public static void PackVector2(this BitPacker packer, Vector2 value)
    {
        packer.PackFloat(value.X);
        packer.PackFloat(value.Y);
    }

    /// <summary>Writes x, y then z as raw floats.</summary>
    public static void PackVector3(this BitPacker packer, Vector3 value)
    {
        packer.PackFloat(value.X);
        packer.PackFloat(value.Y);
        packer.PackFloat(value.Z);
    }

    /// <summary>Writes x, y, z then w as raw floats.</summary>
    public static void PackQuaternion(this BitPacker packer, Quaternion value)
    {
        packer.PackFloat(value.X);
        packer.PackFloat(value.Y);
        packer.PackFloat(value.Z);
        packer.PackFloat(value.W);
    }

    /// <summary>Reads x then y, as written.</summary>
    public static Vector2 UnpackVector2(this BitUnpacker unpacker)
    {
        float x = unpacker.UnpackFloat();
        float y = unpacker.UnpackFloat();
        return new Vector2(x, y);
    }

    /// <summary>Reads x, y then z, as written.</summary>
    public static Vector3 UnpackVector3(this BitUnpacker unpacker)
    {
        float x = unpacker.UnpackFloat();
        float y = unpacker.UnpackFloat();
        float z = unpacker.UnpackFloat();
        return new Vector3(x, y, z);
    }

    /// <summary>Reads x, y, z then w and returns the rotation normalised.</summary>
    public static Quaternion UnpackQuaternion(this BitUnpacker unpacker)
    {
        float x = unpacker.UnpackFloat();
        float y = unpacker.UnpackFloat();
        float z = unpacker.UnpackFloat();
        float w = unpacker.UnpackFloat();
        return Quaternion.Normalize(new Quaternion(x, y, z, w));
    }
}
