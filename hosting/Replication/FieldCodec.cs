using System.Numerics;
using System.Runtime.CompilerServices;
using Korframe.Net;

namespace Tolvane.Hosting.Replication;

// Field encodings of the snapshot bodies. Every step is computed in single precision, each operation rounded to a
// float before the next (the explicit casts force it), so writer and reader agree bit for bit on every platform.
//
//   qN     tenths     n = round-half-even((v + 0.05) * 10), negative n as int32, other n as uint32, both
//                     saturating, NaN -> 0; low N bits.                 read: n * 0.1 + 0
//   pos16  hundredths n = trunc(((v + 300) + 0.005) * 100), negative as int32, other as uint32; low 16 bits.
//                                                                       read: n * 0.01 - 300
//   rot8   hundredths n = trunc(((v + 1) + 0.005) * 100), as pos16; low 8 bits.
//                                                                       read: n * 0.01 - 1, then the whole
//                                                                       quaternion is normalised
//   str    32 bits    the text's number in the shared string table
//   arr    8 + 32 * k element count modulo 256, then every element in 32 bits

/// <summary>The quantisers and field writers of the snapshot encoding. Allocation-free except where noted.</summary>
internal static class FieldCodec
{
    /// <summary>The text a missing name travels as, so a null never reaches the string table.</summary>
    public const string NullName = "<null>";

    private const float HalfTenth = 0.05f;
    private const float Ten = 10f;
    private const float Tenth = 0.1f;
    private const float PositionOffset = 300f;
    private const float HalfHundredth = 0.005f;
    private const float Hundred = 100f;
    private const float Hundredth = 0.01f;
    private const float RotationOffset = 1f;

    /// <summary>The integer a tenths field of any width carries before its low bits are taken.</summary>
    public static uint QuantiseTenths(float value)
    {
        float shifted = (float)(value + HalfTenth);
        float scaled = (float)(shifted * Ten);
        double n = Math.Round((double)scaled, MidpointRounding.ToEven);
        return SaturateToBits(n);
    }

    /// <summary>The value a tenths field reads back as.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DequantiseTenths(uint n) => (float)((float)((float)n * Tenth) + 0f);

    /// <summary>The integer one position coordinate carries before its low 16 bits are taken.</summary>
    public static uint QuantisePosition(float value)
    {
        float shifted = (float)((float)(value + PositionOffset) + HalfHundredth);
        float scaled = (float)(shifted * Hundred);
        return SaturateToBits(Math.Truncate((double)scaled));
    }

    /// <summary>The value a position coordinate reads back as.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DequantisePosition(uint n) => (float)((float)((float)n * Hundredth) - PositionOffset);

    /// <summary>The integer one rotation component carries before its low 8 bits are taken.</summary>
    public static uint QuantiseRotation(float value)
    {
        float shifted = (float)((float)(value + RotationOffset) + HalfHundredth);
        float scaled = (float)(shifted * Hundred);
        return SaturateToBits(Math.Truncate((double)scaled));
    }

    /// <summary>The value a rotation component reads back as, before the quaternion is normalised.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DequantiseRotation(uint n) => (float)((float)((float)n * Hundredth) - RotationOffset);

    /// <summary>Writes a tenths field of <paramref name="bits"/> bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteTenths(BitPacker packer, float value, int bits) => packer.PackUInt32(QuantiseTenths(value), bits);

    /// <summary>Reads a tenths field of <paramref name="bits"/> bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ReadTenths(BitUnpacker unpacker, int bits) => DequantiseTenths(unpacker.UnpackUInt32(bits));

    /// <summary>Writes x, y, z as pos16 each.</summary>
    public static void WritePosition(BitPacker packer, Vector3 value)
    {
        packer.PackUInt32(QuantisePosition(value.X), EncodingConstants.PositionBits);
        packer.PackUInt32(QuantisePosition(value.Y), EncodingConstants.PositionBits);
        packer.PackUInt32(QuantisePosition(value.Z), EncodingConstants.PositionBits);
    }

    /// <summary>Reads x, y, z as pos16 each.</summary>
    public static Vector3 ReadPosition(BitUnpacker unpacker)
    {
        float x = DequantisePosition(unpacker.UnpackUInt32(EncodingConstants.PositionBits));
        float y = DequantisePosition(unpacker.UnpackUInt32(EncodingConstants.PositionBits));
        float z = DequantisePosition(unpacker.UnpackUInt32(EncodingConstants.PositionBits));
        return new Vector3(x, y, z);
    }

    /// <summary>Writes x, y, z, w as rot8 each.</summary>
    public static void WriteRotation(BitPacker packer, Quaternion value)
    {
        packer.PackUInt32(QuantiseRotation(value.X), EncodingConstants.RotationBits);
        packer.PackUInt32(QuantiseRotation(value.Y), EncodingConstants.RotationBits);
        packer.PackUInt32(QuantiseRotation(value.Z), EncodingConstants.RotationBits);
        packer.PackUInt32(QuantiseRotation(value.W), EncodingConstants.RotationBits);
    }

    /// <summary>
    /// Reads x, y, z, w as rot8 each and normalises the result. A read of four zero-length components (impossible from
    /// a writer: every component reads at least −1) would stay zero rather than become NaN.
    /// </summary>
    public static Quaternion ReadRotation(BitUnpacker unpacker)
    {
        float x = DequantiseRotation(unpacker.UnpackUInt32(EncodingConstants.RotationBits));
        float y = DequantiseRotation(unpacker.UnpackUInt32(EncodingConstants.RotationBits));
        float z = DequantiseRotation(unpacker.UnpackUInt32(EncodingConstants.RotationBits));
        float w = DequantiseRotation(unpacker.UnpackUInt32(EncodingConstants.RotationBits));
        var q = new Quaternion(x, y, z, w);
        float lengthSquared = q.LengthSquared();
        return lengthSquared > 0f ? Quaternion.Normalize(q) : q;
    }

    /// <summary>Writes the number of <paramref name="text"/>, which the caller registered in <paramref name="map"/> first.</summary>
    public static void WriteString(BitPacker packer, StringIntMap map, string? text) =>
        packer.PackUInt32(map[text ?? NullName], 32);

    /// <summary>Reads a string number and answers its text; an unknown number fails the message.</summary>
    public static string ReadString(BitUnpacker unpacker, StringIntMap map)
    {
        uint number = unpacker.UnpackUInt32(32);
        if (number == 0 || number > (uint)map.Count)
        {
            ThrowUnknownString(number, map.Count);
        }

        return map[number];
    }

    /// <summary>Writes an arr field: 8-bit count, then every element in 32 bits. A missing array travels as empty.</summary>
    /// <exception cref="BitStreamException">When the array has more than 255 elements (the count field would wrap).</exception>
    public static void WriteArray(BitPacker packer, uint[]? array)
    {
        if (array is null)
        {
            packer.PackUInt32(0, 8);
            return;
        }

        if (array.Length > byte.MaxValue)
        {
            ThrowArrayTooLong(array.Length);
        }

        packer.PackUInt32Array(array, 32, 0);
    }

    /// <summary>
    /// Reads an arr field into <paramref name="target"/>, filling it in place when it has the read length, else replacing
    /// it. The message is checked to hold every element before anything is allocated.
    /// </summary>
    public static void ReadArray(BitUnpacker unpacker, ref uint[]? target) => unpacker.UnpackUInt32Array(ref target, 32, 0);

    /// <summary>Bits an arr field of <paramref name="array"/> takes.</summary>
    public static int ArrayBits(uint[]? array) => 8 + (32 * (array?.Length ?? 0));

    /// <summary>Whether two arr values hold the same elements; a missing array equals an empty one.</summary>
    public static bool ArraysEqual(uint[]? a, uint[]? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        ReadOnlySpan<uint> x = a ?? Array.Empty<uint>();
        ReadOnlySpan<uint> y = b ?? Array.Empty<uint>();
        return x.SequenceEqual(y);
    }

    /// <summary>
    /// Puts a copy of <paramref name="source"/> into <paramref name="target"/>, reusing it when it has the same length,
    /// so two snapshots never share one array. Allocates only when the length differs.
    /// </summary>
    public static void CopyArray(ref uint[]? target, uint[]? source)
    {
        if (source is null)
        {
            target = null;
            return;
        }

        if (ReferenceEquals(target, source))
        {
            return;
        }

        if (target is null || target.Length != source.Length)
        {
            target = source.Length == 0 ? Array.Empty<uint>() : new uint[source.Length];
        }

        source.AsSpan().CopyTo(target);
    }

    /// <summary>Exact comparison of two floats as floats: any change differs, and NaN always differs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool FloatDiffers(float a, float b) => !(a == b);

    /// <summary>Component-wise exact comparison of two vectors (NaN differs).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool VectorDiffers(Vector3 a, Vector3 b) =>
        FloatDiffers(a.X, b.X) || FloatDiffers(a.Y, b.Y) || FloatDiffers(a.Z, b.Z);

    /// <summary>Component-wise exact comparison of two rotations (NaN differs).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RotationDiffers(Quaternion a, Quaternion b) =>
        FloatDiffers(a.X, b.X) || FloatDiffers(a.Y, b.Y) || FloatDiffers(a.Z, b.Z) || FloatDiffers(a.W, b.W);

    // Negative values convert as signed 32-bit integers, the others as unsigned ones, each clamped at its type's limits.
    private static uint SaturateToBits(double n)
    {
        if (double.IsNaN(n))
        {
            return 0;
        }

        if (n < 0)
        {
            return n <= int.MinValue ? unchecked((uint)int.MinValue) : unchecked((uint)(int)n);
        }

        return n >= uint.MaxValue ? uint.MaxValue : (uint)n;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowUnknownString(uint number, int count) =>
        throw new BitStreamException($"String number {number} is not in the string table, which holds {count} texts.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowArrayTooLong(int length) =>
        throw new BitStreamException($"An array field of {length} elements does not fit its 8-bit count.");
}
