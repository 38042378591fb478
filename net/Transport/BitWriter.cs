using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;

namespace Korframe.Net.Transport;

/// <summary>
/// Little-endian field writers of the transport, whatever the host. Each returns the position after what it wrote or read.
/// <c>String8</c> is one length byte n (0 to 254), then n bytes of UTF-8.
/// </summary>
public static class BitWriter
{
    /// <summary>The longest <c>String8</c> text in UTF-8 bytes.</summary>
    public const int MaxString8Bytes = 254;

    /// <summary>Clears <paramref name="length"/> bytes at <paramref name="pos"/>.</summary>
    public static int Zero(byte[] buffer, int length, int pos)
    {
        Array.Clear(buffer, pos, length);
        return pos + length;
    }

    /// <summary>Writes a 16-bit value, little-endian.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int WriteUInt16(byte[] buffer, ushort value, int pos)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(pos, 2), value);
        return pos + 2;
    }

    /// <summary>Writes a 32-bit value, little-endian.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int WriteUInt32(byte[] buffer, uint value, int pos)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(pos, 4), value);
        return pos + 4;
    }

    /// <summary>Writes a 64-bit value, little-endian.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int WriteUInt64(byte[] buffer, ulong value, int pos)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(pos, 8), value);
        return pos + 8;
    }

    /// <summary>
    /// Writes <paramref name="value"/> as <c>String8</c> at <paramref name="pos"/>. A text of 255 UTF-8 bytes or more fails with
    /// <see cref="ArgumentOutOfRangeException"/>; the bytes after <paramref name="pos"/> may then already be overwritten.
    /// </summary>
    public static int WriteString8(byte[] buffer, string value, int pos)
    {
        ArgumentNullException.ThrowIfNull(value);
        int byteCount = Encoding.UTF8.GetByteCount(value);
        if (byteCount > MaxString8Bytes)
        {
            ThrowTooLong(value);
        }

        int written = Encoding.UTF8.GetBytes(value, 0, value.Length, buffer, pos + 1);
        buffer[pos] = (byte)written;
        return pos + 1 + written;
    }

    /// <summary>Reads a <c>String8</c> at <paramref name="pos"/>, trusting its count byte; fails only past the buffer's end.</summary>
    public static int ReadString8(byte[] buffer, out string value, int pos)
    {
        int count = buffer[pos];
        value = Utf8Text.Decode(buffer.AsSpan(pos + 1, count), MaxString8Bytes);
        return pos + 1 + count;
    }

    /// <summary>
    /// Reads a <c>String8</c> at <paramref name="pos"/> that must end by <paramref name="end"/>; false (and an empty text)
    /// when its count runs past it. Invalid UTF-8 decodes to replacement characters, the text cut to what a <c>String8</c>
    /// carries again.
    /// </summary>
    public static bool TryReadString8(byte[] buffer, int pos, int end, out string value, out int next)
    {
        if (pos < 0 || pos >= end || end > buffer.Length)
        {
            value = string.Empty;
            next = pos;
            return false;
        }

        int count = buffer[pos];
        if (count > end - pos - 1)
        {
            value = string.Empty;
            next = pos;
            return false;
        }

        value = Utf8Text.Decode(buffer.AsSpan(pos + 1, count), MaxString8Bytes);
        next = pos + 1 + count;
        return true;
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTooLong(string value) =>
        throw new ArgumentOutOfRangeException(nameof(value), "Can't encode line with more than 254 bytes");
}
