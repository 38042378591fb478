using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Korframe.Net;

/// <summary>
/// Reads one message written by <see cref="BitPacker"/> (the layout is described there). Every read is bounded by the
/// message's own length: a read that would pass its end fails with <see cref="BitStreamException"/> and never returns
/// bytes that lie beyond it. Reading allocates nothing, except <see cref="UnpackBlockDynamic"/>,
/// <see cref="UnpackUInt32Array"/> when the array length changes, and the decoded texts.
/// </summary>
public sealed class BitUnpacker
{
    private const int ScratchSize = 255;

    private readonly byte[] _scratch = new byte[ScratchSize];
    private byte[] _buffer = Array.Empty<byte>();
    private int _bytePos;
    private int _bitCount;
    private int _end;
    private ulong _window;

    /// <summary>An idle reader of an empty message; makes the 255-byte text scratch.</summary>
    public BitUnpacker()
    {
    }

    /// <summary>Starts reading the <paramref name="length"/> bytes of <paramref name="buf"/> from <paramref name="start"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When the range does not lie inside <paramref name="buf"/>.</exception>
    public void Reset(byte[] buf, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if ((uint)start > (uint)buf.Length || (uint)length > (uint)(buf.Length - start))
        {
            ThrowBadRange(buf.Length, start, length);
        }

        _buffer = buf;
        _bytePos = start;
        _end = start + length;
        _bitCount = 0;
        _window = 0;
    }

    /// <summary>The next <paramref name="bits"/> bits (1 to 32) as an unsigned value, AND <paramref name="mask"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint UnpackBits(int bits, uint mask)
    {
        if ((uint)(bits - 1) > 31u)
        {
            ThrowBadWidth(bits);
        }

        return Take(bits) & mask;
    }

    /// <summary>The next 8 bits.</summary>
    public byte UnpackByte() => (byte)Take(8);

    /// <summary>The next bit, true when 1.</summary>
    public bool UnpackBool() => (Take(1) & 1u) != 0;

    /// <summary>The next <paramref name="bits"/> bits (1 to 32) as an unsigned value.</summary>
    public uint UnpackUInt32(int bits) => UnpackBits(bits, BitPacker.MaskOf(bits));

    /// <summary>The next <paramref name="bits"/> bits (1 to 32), sign-extended from their top bit.</summary>
    public int UnpackSInt32(int bits)
    {
        uint raw = UnpackBits(bits, BitPacker.MaskOf(bits));
        int shift = 32 - bits;
        return (int)(raw << shift) >> shift;
    }

    /// <summary>The next 32 bits reinterpreted as an IEEE-754 single, bit for bit.</summary>
    public float UnpackFloat() => BitConverter.UInt32BitsToSingle(Take(32));

    /// <summary>
    /// An 8-bit byte count, then that many bytes decoded as UTF-8 (invalid bytes as replacement characters, the text cut
    /// to what <see cref="BitPacker.PackString"/> carries again). Allocates the text.
    /// </summary>
    public string UnpackString() => ReadText((int)Take(8), byte.MaxValue);

    /// <summary>
    /// A 16-bit byte count, then that many bytes decoded as UTF-8 (invalid bytes as replacement characters). Allocates
    /// the text.
    /// </summary>
    /// <exception cref="BitStreamException">When the count exceeds 255 bytes (the text scratch) or the message.</exception>
    public string UnpackString16() => ReadText((int)Take(16), ushort.MaxValue);

    /// <summary>
    /// A 16-bit count, then drops the rest of the current byte, then returns a new array with the next count bytes.
    /// </summary>
    public byte[] UnpackBlockDynamic()
    {
        int count = (int)Take(16);
        PadToByte();
        EnsureBytes(count);
        byte[] block = count == 0 ? Array.Empty<byte>() : new byte[count];
        _buffer.AsSpan(_bytePos, count).CopyTo(block);
        _bytePos += count;
        return block;
    }

    /// <summary>
    /// An 8-bit count, then count values of <paramref name="bits"/> bits each plus <paramref name="min"/> (modulo 2^32).
    /// <paramref name="array"/> is replaced by a new array when it is absent or its length differs from the count; the
    /// message is checked to hold every value before anything is allocated or written.
    /// </summary>
    public void UnpackUInt32Array(ref uint[]? array, int bits, uint min)
    {
        if ((uint)(bits - 1) > 31u)
        {
            ThrowBadWidth(bits);
        }

        int count = (int)Take(8);
        if ((long)count * bits > GetBitsRemaining())
        {
            ThrowOverrun(count * bits);
        }

        if (array is null || array.Length != count)
        {
            array = count == 0 ? Array.Empty<uint>() : new uint[count];
        }

        uint mask = BitPacker.MaskOf(bits);
        for (int i = 0; i < count; i++)
        {
            array[i] = unchecked((Take(bits) & mask) + min);
        }
    }

    /// <summary>Drops the unread bits of the current byte; the next read starts at the next whole byte.</summary>
    public void PadToByte()
    {
        // Whole unread bytes still in the window go back to the buffer position; only the partial byte is dropped.
        _bytePos -= _bitCount >> 3;
        _window = 0;
        _bitCount = 0;
    }

    /// <summary>The unread bits of the message.</summary>
    public int GetBitsRemaining() => _bitCount + ((_end - _bytePos) << 3);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint Take(int bits)
    {
        if (_bitCount < bits)
        {
            Load(bits);
        }

        _bitCount -= bits;
        return (uint)(_window >> _bitCount) & BitPacker.MaskOf(bits);
    }

    // Called when fewer than `bits` (at most 32) bits are unread, so at most 31 are: a whole group of four bytes
    // still fits the 64-bit window. Near the end of the message only the bytes the read needs are taken, and never a
    // byte past the end.
    private void Load(int bits)
    {
        int pos = _bytePos;
        int available = _end - pos;
        if (available >= 4)
        {
            _window = (_window << 32) | BinaryPrimitives.ReadUInt32BigEndian(_buffer.AsSpan(pos, 4));
            _bytePos = pos + 4;
            _bitCount += 32;
            return;
        }

        int needed = (bits - _bitCount + 7) >> 3;
        if (available < needed)
        {
            ThrowOverrun(bits);
        }

        ulong window = _window;
        for (int i = 0; i < needed; i++)
        {
            window = (window << 8) | _buffer[pos + i];
        }

        _window = window;
        _bytePos = pos + needed;
        _bitCount += needed << 3;
    }

    private string ReadText(int count, int maxBytes)
    {
        if (count > ScratchSize)
        {
            ThrowTextTooLong(count);
        }

        EnsureBytes(count);
        for (int i = 0; i < count; i++)
        {
            _scratch[i] = (byte)Take(8);
        }

        return Utf8Text.Decode(_scratch.AsSpan(0, count), maxBytes);
    }

    private void EnsureBytes(int count)
    {
        if ((long)count * 8 > GetBitsRemaining())
        {
            ThrowOverrun(count * 8);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowOverrun(int bits) =>
        throw new BitStreamException(
            $"Read past the end of the message: {bits} bits asked at byte {_bytePos}, but only {GetBitsRemaining()} bits remain (message ends at byte {_end}).");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTextTooLong(int count) =>
        throw new BitStreamException($"A text of {count} bytes exceeds the {ScratchSize}-byte limit of a received text.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadWidth(int bits) =>
        throw new ArgumentOutOfRangeException(nameof(bits), bits, "A field takes 1 to 32 bits.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadRange(int bufferLength, int start, int length) =>
        throw new ArgumentOutOfRangeException(nameof(length), $"Range {start}+{length} does not fit a buffer of {bufferLength} bytes.");
}
