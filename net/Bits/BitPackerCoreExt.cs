using System.Numerics;

namespace Korframe.Net;

/// <summary>
/// Raw-float packing of the simulation's vectors: X, Y (, Z), 32 bits each. The same bits as
/// <see cref="BitPackerEngineEx"/>, which does the work.
/// </summary>
public static class BitPackerCoreExt
{
    /// <summary>Writes X then Y as raw floats.</summary>
    public static void PackCVector2(this BitPacker packer, Vector2 value) => packer.PackVector2(value);

    /// <summary>Writes X, Y then Z as raw floats.</summary>
    public static void PackCVector3(this BitPacker packer, Vector3 value) => packer.PackVector3(value);

    /// <summary>Reads X then Y.</summary>
    public static Vector2 UnpackCVector2(this BitUnpacker unpacker) => unpacker.UnpackVector2();

    /// <summary>Reads X, Y then Z.</summary>
    public static Vector3 UnpackCVector3(this BitUnpacker unpacker) => unpacker.UnpackVector3();
}
