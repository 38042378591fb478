using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Korframe.Net.Pools;

namespace Korframe.Net;

// Bit stream layout, shared with BitUnpacker.
//
// Most significant bit first: bit n of a stream that begins at byte s is bit 7 - (n mod 8) of byte s + (n div 8).
// Fields are not aligned unless a block or an explicit pad asks for it.
//
//   PackBits(v, mask, b)    b bits of (v & mask), top bit first                     (1 <= b <= 32)
//   PackUInt32(v, b)        b bits, mask 2^b - 1 (all ones for 32)
//   PackSInt32(v, b)        the low b bits of the two's complement
//   PackBool                1 bit, 1 = true
//   PackByte                8 bits
//   PackFloat               32 raw IEEE-754 bits
//   PackString              8-bit UTF-8 byte count (<= 255), then the bytes, 8 bits each
//   PackString16            16-bit UTF-8 byte count (<= 65535), then the bytes
//   PackBlock               16-bit count, zero padding to the next byte, then count raw bytes
//   PackUInt32Array         8-bit element count (<= 255), then each (element - min) in b bits
//   PackBitsFrom            a run of bits copied from another stream of this layout, unchanged and unaligned
//
// The writer keeps up to 31 pending bits in a left-aligned 64-bit accumulator and flushes whole 32-bit groups, so the
// buffer needs room for a whole group of 4 bytes even where the message ends inside it; PadToByte writes only the
// bytes the pending bits need, the bits below the last one zero.

/// <summary>
/// Writes one message as a most-significant-bit-first bit stream into a byte buffer (see the layout above). A
/// connection keeps one packer for its life. Writing allocates nothing; a write that would pass the end of the buffer
/// fails with <see cref="BitStreamException"/>.
/// </summary>
public sealed class BitPacker
{
    private const int MaxShortStringBytes = byte.MaxValue;
    private const int MaxLongStringBytes = ushort.MaxValue;
    private const int StackEncodeLimit = 512;

    private byte[] _buffer = Array.Empty<byte>();
    private int _start;
    private int _bytePos;
    private int _bitCount;
    private ulong _accumulator;
    private int _end;

    /// <summary>An idle packer without buffer: every write fails until <see cref="Grab"/> or <see cref="Reset"/>.</summary>
    public BitPacker()
    {
    }

    /// <summary>The buffer written into; empty while idle.</summary>
    public byte[] Buffer => _buffer;

    /// <summary>The first byte of the message in <see cref="Buffer"/>.</summary>
    public int Offset => _start;

    /// <summary>The bytes the message takes so far, pending bits included (rounded up to a whole byte).</summary>
    public int ByteCount => _bytePos + ((_bitCount + 7) >> 3) - _start;

    /// <summary>The bits the message takes so far, pending bits included.</summary>
    public int BitPosition => ((_bytePos - _start) << 3) + _bitCount;

    /// <summary>
    /// Takes a buffer of at least <paramref name="size"/> bytes from <paramref name="pool"/> and starts a message at its
    /// first byte; the whole rented array may be written. The caller gives <see cref="Buffer"/> back to the pool once the
    /// message was handed on. Allocates only when the pool does.
    /// </summary>
    public void Grab(BufferPoolBase pool, int size)
    {
        ArgumentNullException.ThrowIfNull(pool);
        byte[] buffer = pool.Get(size);
        Begin(buffer, 0, buffer.Length);
    }

    /// <summary>Starts a message at <paramref name="start"/> of <paramref name="buf"/>, writing at most <paramref name="length"/> bytes.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When the range does not lie inside <paramref name="buf"/>.</exception>
    public void Reset(byte[] buf, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if ((uint)start > (uint)buf.Length || (uint)length > (uint)(buf.Length - start))
        {
            ThrowBadRange(buf.Length, start, length);
        }

        Begin(buf, start, start + length);
    }

    /// <summary>Appends the low <paramref name="bits"/> bits (1 to 32) of <paramref name="value"/> AND <paramref name="mask"/>, most significant first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PackBits(uint value, uint mask, int bits)
    {
        if ((uint)(bits - 1) > 31u)
        {
            ThrowBadWidth(bits);
        }

        Append(value & mask, bits);
    }

    /// <summary>Appends 8 bits.</summary>
    public void PackByte(byte value) => Append(value, 8);

    /// <summary>Appends <paramref name="value"/> in <paramref name="bits"/> bits (1 to 32); higher bits are dropped.</summary>
    public void PackUInt32(uint value, int bits) => PackBits(value, MaskOf(bits), bits);

    /// <summary>Appends the low <paramref name="bits"/> bits (1 to 32) of the two's complement of <paramref name="value"/>.</summary>
    public void PackSInt32(int value, int bits) => PackBits((uint)value, MaskOf(bits), bits);

    /// <summary>Appends 1 bit, 1 for true.</summary>
    public void PackBool(bool value) => Append(value ? 1u : 0u, 1);

    /// <summary>Appends the 32 raw IEEE-754 bits of <paramref name="value"/>, NaN payloads included.</summary>
    public void PackFloat(float value) => Append(BitConverter.SingleToUInt32Bits(value), 32);

    /// <summary>
    /// Appends an 8-bit UTF-8 byte count and the bytes. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentException">When the text takes more than 255 UTF-8 bytes.</exception>
    public void PackString(string text) => PackText(text, 8, MaxShortStringBytes);

    /// <summary>
    /// Appends a 16-bit UTF-8 byte count and the bytes. Allocates nothing for texts up to 512 bytes; longer ones borrow a
    /// shared array.
    /// </summary>
    /// <exception cref="ArgumentException">When the text takes more than 65,535 UTF-8 bytes.</exception>
    public void PackString16(string text) => PackText(text, 16, MaxLongStringBytes);

    /// <summary>
    /// Appends a 16-bit count, pads to the next byte and copies <paramref name="count"/> bytes of <paramref name="data"/>
    /// from <paramref name="ofs"/> straight into the buffer.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">When the range lies outside <paramref name="data"/> or count exceeds 65,535.</exception>
    public void PackBlock(byte[] data, int ofs, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        if ((uint)ofs > (uint)data.Length || (uint)count > (uint)(data.Length - ofs) || count > MaxLongStringBytes)
        {
            ThrowBadRange(data.Length, ofs, count);
        }

        Append((uint)count, 16);
        PadToByte();
        EnsureRoom(count);
        data.AsSpan(ofs, count).CopyTo(_buffer.AsSpan(_bytePos));
        _bytePos += count;
    }

    /// <summary>Appends an 8-bit element count, then each element minus <paramref name="min"/> in <paramref name="bits"/> bits.</summary>
    /// <exception cref="ArgumentException">When the array has more than 255 elements.</exception>
    public void PackUInt32Array(uint[] array, int bits, uint min)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length > byte.MaxValue)
        {
            ThrowTooManyElements(array.Length);
        }

        uint mask = MaskOf(bits);
        Append((uint)array.Length, 8);
        for (int i = 0; i < array.Length; i++)
        {
            PackBits(unchecked(array[i] - min), mask, bits);
        }
    }

    /// <summary>
    /// Appends <paramref name="bitCount"/> bits of a stream of this layout that begins at byte 0 of
    /// <paramref name="source"/>, starting at its bit <paramref name="startBit"/>: the bits land exactly as if their
    /// fields had been written here, wherever in a byte either run begins. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">When the run does not lie inside <paramref name="source"/>.</exception>
    public void PackBitsFrom(byte[] source, int startBit, int bitCount)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (startBit < 0 || bitCount < 0 || (long)startBit + bitCount > (long)source.Length << 3)
        {
            ThrowBadBitRange(source.Length, startBit, bitCount);
        }

        int bit = startBit;
        int left = bitCount;
        while (left >= 32)
        {
            Append(Read32(source, bit), 32);
            bit += 32;
            left -= 32;
        }

        if (left > 0)
        {
            Append(Read32(source, bit) >> (32 - left), left);
        }
    }

    /// <summary>Flushes the pending bits as whole bytes, the unused low bits of the last byte 0; nothing when none are pending.</summary>
    public void PadToByte()
    {
        if (_bitCount == 0)
        {
            return;
        }

        int bytes = (_bitCount + 7) >> 3;
        EnsureRoom(bytes);
        for (int i = 0; i < bytes; i++)
        {
            _buffer[_bytePos + i] = (byte)(_accumulator >> 56);
            _accumulator <<= 8;
        }

        _bytePos += bytes;
        _bitCount = 0;
        _accumulator = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint MaskOf(int bits) => bits >= 32 ? uint.MaxValue : (1u << bits) - 1u;

    private void Begin(byte[] buffer, int start, int end)
    {
        _buffer = buffer;
        _start = start;
        _bytePos = start;
        _end = end;
        _bitCount = 0;
        _accumulator = 0;
    }

    // value already holds only its low `bits` bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Append(uint value, int bits)
    {
        _accumulator |= (ulong)value << (64 - bits - _bitCount);
        _bitCount += bits;
        if (_bitCount >= 32)
        {
            Flush();
        }
    }

    // The 32 bits of `source` from bit `bit` on, the first one highest; bits past the array's end read as 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Read32(byte[] source, int bit)
    {
        int at = bit >> 3;
        int shift = bit & 7;
        if (source.Length - at >= 8)
        {
            return (uint)(BinaryPrimitives.ReadUInt64BigEndian(source.AsSpan(at, 8)) >> (32 - shift));
        }

        ulong window = 0;
        for (int i = 0; i < 5; i++)
        {
            window = (window << 8) | (at + i < source.Length ? source[at + i] : 0u);
        }

        return (uint)(window >> (8 - shift));
    }

    private void Flush()
    {
        if (_end - _bytePos < 4)
        {
            ThrowOverrun(4);
        }

        BinaryPrimitives.WriteUInt32BigEndian(_buffer.AsSpan(_bytePos, 4), (uint)(_accumulator >> 32));
        _accumulator <<= 32;
        _bytePos += 4;
        _bitCount -= 32;
    }

    private void PackText(string text, int countBits, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(text);
        int byteCount = Encoding.UTF8.GetByteCount(text);
        if (byteCount > maxBytes)
        {
            ThrowTextTooLong(byteCount, maxBytes);
        }

        Append((uint)byteCount, countBits);
        if (byteCount <= StackEncodeLimit)
        {
            Span<byte> bytes = stackalloc byte[StackEncodeLimit];
            int written = Encoding.UTF8.GetBytes(text, bytes);
            AppendBytes(bytes.Slice(0, written));
            return;
        }

        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            int written = Encoding.UTF8.GetBytes(text, rented);
            AppendBytes(rented.AsSpan(0, written));
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private void AppendBytes(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            Append(bytes[i], 8);
        }
    }

    private void EnsureRoom(int bytes)
    {
        if (_end - _bytePos < bytes)
        {
            ThrowOverrun(bytes);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowOverrun(int bytes) =>
        throw new BitStreamException(
            $"Bit packer overrun: {bytes} more bytes needed at byte {_bytePos}, but the buffer ends at byte {_end} (message began at {_start}).");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadWidth(int bits) =>
        throw new ArgumentOutOfRangeException(nameof(bits), bits, "A field takes 1 to 32 bits.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadRange(int bufferLength, int start, int count) =>
        throw new ArgumentOutOfRangeException(nameof(count), $"Range {start}+{count} does not fit a buffer of {bufferLength} bytes (or exceeds 65535).");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadBitRange(int bufferLength, int startBit, int bitCount) =>
        throw new ArgumentOutOfRangeException(nameof(bitCount), $"Bits {startBit}+{bitCount} do not lie inside a buffer of {bufferLength} bytes.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTextTooLong(int byteCount, int maxBytes) =>
        throw new ArgumentException($"The text takes {byteCount} UTF-8 bytes; at most {maxBytes} fit its length field.", "text");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTooManyElements(int count) =>
        throw new ArgumentException($"The array has {count} elements; at most 255 fit its count field.", "array");
}
