using System.Numerics;

namespace Korframe.Net;

/// <summary>Raw-float packing of the simulation's vectors: X, Y (, Z), 32 bits each.</summary>
public static class BitPackerCoreExt
{
    /// <summary>Writes X then Y as raw floats.</summary>
    public static void PackCVector2(this BitPacker packer, Vector2 value)
    {
        packer.PackFloat(value.X);
        packer.PackFloat(value.Y);
    }

    /// <summary>Writes X, Y then Z as raw floats.</summary>
    public static void PackCVector3(this BitPacker packer, Vector3 value)
    {
        packer.PackFloat(value.X);
        packer.PackFloat(value.Y);
        packer.PackFloat(value.Z);
    }

    /// <summary>Reads X then Y.</summary>
    public static Vector2 UnpackCVector2(this BitUnpacker unpacker)
    {
        float x = unpacker.UnpackFloat();
        float y = unpacker.UnpackFloat();
        return new Vector2(x, y);
    }

    /// <summary>Reads X, Y then Z.</summary>
    public static Vector3 UnpackCVector3(this BitUnpacker unpacker)
    {
        float x = unpacker.UnpackFloat();
        float y = unpacker.UnpackFloat();
        float z = unpacker.UnpackFloat();
        return new Vector3(x, y, z);
    }
}
