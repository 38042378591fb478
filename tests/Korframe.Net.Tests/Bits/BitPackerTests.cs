/*
 * Pins down the bit layout that BitPacker writes, by comparing message bytes with hex text and
 * often reading them back through BitUnpacker. Write and Reader, imported from BitStreams, take
 * care of Reset and the final PadToByte; tests about offsets, limits or reuse make those calls
 * themselves. Numbers go most significant bit first with no gap between them, while block data
 * starts on a byte boundary. Layouts holds small field scripts: Parse splits each token, and
 * WriteField and AssertField turn it into matching pack and unpack calls.
 */
using Korframe.Net;
using Korframe.Net.Pools;
using static Korframe.Net.Tests.Bits.BitStreams;

namespace Korframe.Net.Tests.Bits;

public sealed class BitPackerTests
{
    // One field per token: u<bits>:<value> unsigned, s<bits>:<value> signed, b:<0|1> bool, B:<value> byte,
    // f:<hex bits> float by its raw bits.
    public static TheoryData<string, string> Layouts => new()
    {
        { "u3:5 u13:8191", "BFFF" },
        { "s5:-1", "F8" },
        { "u1:1", "80" },
        { "u1:0 u1:1", "40" },
        { "B:171", "AB" },
        { "u8:255 u8:0 u8:1", "FF0001" },
        { "u31:2147483647", "FFFFFFFE" },
        { "u31:1", "00000002" },
        { "u32:305419896", "12345678" },
        { "u32:4294967295", "FFFFFFFF" },
        { "u1:1 u32:305419896", "891A2B3C00" },
        { "u3:5 u32:4294967295 u5:0", "BFFFFFFFE0" },
        { "u7:1 u32:0 u32:4294967295 u1:1", "0200000001FFFFFFFF" },
        { "s32:-2", "FFFFFFFE" },
        { "s32:-2147483648", "80000000" },
        { "s8:-128", "80" },
        { "s8:127", "7F" },
        { "s16:-300", "FED4" },
        { "s1:-1", "80" },
        { "b:1 b:0 b:1", "A0" },
        { "f:3F800000", "3F800000" },
        { "f:80000000", "80000000" },
        { "f:7FC00123", "7FC00123" },
        { "u2:3 f:BF800000", "EFE0000000" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Fields_AreWrittenMostSignificantBitFirst_AndReadBackUnchanged(string fields, string expectedHex)
    {
        string[] tokens = fields.Split(' ');

        byte[] message = Write(packer =>
        {
            foreach (string token in tokens)
            {
                WriteField(packer, token);
            }
        });

        // The hex check is needed beside the round trip, since a writer and reader sharing the
        // same wrong bit order would still agree with each other. For example, u3:5 u13:8191 is
        // 101 followed by thirteen ones, which gives BF FF.
        Assert.Equal(expectedHex, Hex(message));
        BitUnpacker reader = Reader(message);
        foreach (string token in tokens)
        {
            AssertField(reader, token);
        }

        // Only padding may be left. A lone u1 leaves 7 bits, while 8 or more would mean that the
        // writer added a byte too many.
        Assert.True(reader.GetBitsRemaining() < 8);
    }

    /// <summary>
    /// Extra high bits must not spill into the field written before. 0x1F in 4 bits keeps 1111 and
    /// gives F0 after padding, while 0x10 keeps 0000.
    /// </summary>
    [Theory]
    [InlineData(0xFFu, 4, "F0")]
    [InlineData(0x1Fu, 4, "F0")]
    [InlineData(0x10u, 4, "00")]
    [InlineData(0xFFFFFFFFu, 1, "80")]
    public void PackUInt32_DropsTheBitsAboveItsWidth(uint value, int bits, string expectedHex)
    {
        Assert.Equal(expectedHex, Hex(Write(p => p.PackUInt32(value, bits))));
    }

    [Fact]
    public void PackBits_AppliesTheGivenMask()
    {
        // The mask comes before the width when packing but after it when unpacking. Both are plain
        // integers, so mind the order.
        Assert.Equal("0F", Hex(Write(p => p.PackBits(0xFF, 0x0F, 8))));
        Assert.Equal(0x0Fu, Reader(new byte[] { 0xFF }).UnpackBits(8, 0x0F));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(-1)]
    public void Widths_OutsideOneTo32_AreRefused(int bits)
    {
        // Eight bytes have room even for 33 bits, so the exception comes from the width check and
        // not from a full buffer.
        var packer = new BitPacker();
        packer.Reset(new byte[8], 0, 8);

        Assert.Throws<ArgumentOutOfRangeException>(() => packer.PackUInt32(1, bits));
        Assert.Throws<ArgumentOutOfRangeException>(() => Reader(new byte[8]).UnpackUInt32(bits));
    }

    [Fact]
    public void ByteCount_CountsPendingBits_AndPadWithNothingPendingChangesNothing()
    {
        var packer = new BitPacker();
        var buffer = new byte[16];
        packer.Reset(buffer, 0, buffer.Length);

        packer.PackBool(true);
        Assert.Equal(1, packer.ByteCount);

        // 1 + 31 bits complete a 32-bit group, which is stored as 80 00 00 00 before PadToByte is
        // called.
        packer.PackUInt32(0, 31);
        Assert.Equal(4, packer.ByteCount);
        Assert.Equal(0x80, buffer[0]); // the full group is already in the buffer

        packer.PadToByte();
        packer.PadToByte();
        Assert.Equal(4, packer.ByteCount);

        packer.PackByte(0xAA);
        packer.PadToByte();
        Assert.Equal(5, packer.ByteCount);
        Assert.Equal("80000000AA", Hex(buffer.AsSpan(0, 5).ToArray()));
    }

    [Fact]
    public void Reset_WritesFromTheStart_AndOffsetAndByteCountDescribeTheMessage()
    {
        var buffer = new byte[16];
        // The 0xEE filler makes a stray write visible: the bytes at index 4 and 7, just around the
        // two message bytes, must keep it.
        Array.Fill(buffer, (byte)0xEE);
        var packer = new BitPacker();

        packer.Reset(buffer, 5, 8);
        packer.PackUInt32(0xABCD, 16);
        packer.PadToByte();

        Assert.Same(buffer, packer.Buffer);
        Assert.Equal(5, packer.Offset);
        Assert.Equal(2, packer.ByteCount);
        Assert.Equal("EEABCDEE", Hex(buffer.AsSpan(4, 4).ToArray()));
    }

    [Fact]
    public void Grab_TakesAPooledBufferOfAtLeastTheSize_AndStartsAtItsFirstByte()
    {
        var pool = new CoreBufferPool();
        var packer = new BitPacker();
        // Leaves a non-zero offset and one pending bit behind, which Grab has to clear. If the bit
        // survived, the first byte would be 0x83 instead of 7.
        packer.Reset(new byte[4], 1, 2);
        packer.PackBool(true);

        packer.Grab(pool, 1200);
        packer.PackByte(7);
        packer.PadToByte();

        Assert.True(packer.Buffer.Length >= 1200);
        Assert.Equal(0, packer.Offset);
        Assert.Equal(1, packer.ByteCount);
        Assert.Equal(7, packer.Buffer[0]);
        // Grab took this buffer out of the pool, so the test gives it back once the packer is done
        // with it.
        pool.Put(packer.Buffer);
    }

    [Fact]
    public void Block_AfterThreeBits_IsPaddedToTheNextByte_AndTheNextFieldFollowsIt()
    {
        byte[] data = { 0x00, 0xDE, 0xAD, 0xBE, 0x00 };

        byte[] message = Write(p =>
        {
            p.PackUInt32(5, 3);
            p.PackBlock(data, 1, 3);
            p.PackByte(0x7F);
        });

        // 101 + count 0000000000000011 ends at bit 19; padding fills byte 3; data starts at byte 4.
        Assert.Equal("A00060DEADBE7F", Hex(message));
        BitUnpacker reader = Reader(message);
        Assert.Equal(5u, reader.UnpackUInt32(3));
        Assert.Equal(new byte[] { 0xDE, 0xAD, 0xBE }, reader.UnpackBlockDynamic());
        Assert.Equal(0x7F, reader.UnpackByte());
        Assert.Equal(0, reader.GetBitsRemaining());
    }

    /// <summary>
    /// With no data to align, no padding is added after the 16-bit count, so the message is two
    /// bytes long.
    /// </summary>
    [Fact]
    public void EmptyBlock_CarriesOnlyItsCount()
    {
        byte[] message = Write(p => p.PackBlock(Array.Empty<byte>(), 0, 0));

        Assert.Equal("0000", Hex(message));
        Assert.Empty(Reader(message).UnpackBlockDynamic());
    }

    /// <summary>
    /// The count is in UTF-8 bytes, not characters: é is one character but is written with count 2,
    /// then C3 A9.
    /// </summary>
    [Theory]
    [InlineData("", "00")]
    [InlineData("A", "0141")]
    [InlineData("é", "02C3A9")]
    public void PackString_WritesAnEightBitByteCountThenUtf8(string text, string expectedHex)
    {
        byte[] message = Write(p => p.PackString(text));

        Assert.Equal(expectedHex, Hex(message));
        Assert.Equal(text, Reader(message).UnpackString());
    }

    [Theory]
    [InlineData("", "0000")]
    [InlineData("A", "000141")]
    public void PackString16_WritesASixteenBitByteCountThenUtf8(string text, string expectedHex)
    {
        byte[] message = Write(p => p.PackString16(text));

        Assert.Equal(expectedHex, Hex(message));
        Assert.Equal(text, Reader(message).UnpackString16());
    }

    [Fact]
    public void Strings_AfterAnOddBitCount_RoundTrip()
    {
        // These 14 characters take 20 bytes in UTF-8, so a character count would cut the text
        // short. The closing bool shows that the reader stopped at the right bit after both
        // strings.
        const string text = "Ünïcødé ✓ name";

        byte[] message = Write(p =>
        {
            p.PackUInt32(3, 3);
            p.PackString(text);
            p.PackString16(text);
            p.PackBool(true);
        }, 128);

        BitUnpacker reader = Reader(message);
        Assert.Equal(3u, reader.UnpackUInt32(3));
        Assert.Equal(text, reader.UnpackString());
        Assert.Equal(text, reader.UnpackString16());
        Assert.True(reader.UnpackBool());
    }

    /// <summary>
    /// The count has 8 bits, so 255 is the largest length it can hold. The 600-byte buffer has room
    /// for both texts, which leaves the length as the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData(255, true)]
    [InlineData(256, false)]
    public void PackString_AcceptsAtMost255Bytes(int length, bool accepted)
    {
        string text = new('x', length);
        var packer = new BitPacker();
        packer.Reset(new byte[600], 0, 600);

        if (accepted)
        {
            packer.PackString(text);
            packer.PadToByte();
            Assert.Equal(length + 1, packer.ByteCount);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => packer.PackString(text));
        }
    }

    [Fact]
    public void PackString16_AcceptsLongTexts()
    {
        string text = new('y', 3000);

        byte[] message = Write(p => p.PackString16(text), 4096);

        // Two count bytes plus 3000 text bytes. 3000 is 0x0BB8, and its high byte goes first.
        Assert.Equal(3002, message.Length);
        Assert.Equal(0x0B, message[0]);
        Assert.Equal(0xB8, message[1]);
    }

    [Fact]
    public void PackUInt32Array_WritesACountThenEachValueMinusMin()
    {
        byte[] message = Write(p => p.PackUInt32Array(new uint[] { 10, 12, 17 }, 4, 10));

        // An 8-bit count of 3 gives 03. The values less 10 are 0, 2 and 7, four bits each, so 0000
        // 0010 0111 is padded to 02 70. Both sides must use the same width and minimum, as the
        // message carries neither.
        Assert.Equal("030270", Hex(message));
        uint[]? read = null;
        Reader(message).UnpackUInt32Array(ref read, 4, 10);
        Assert.Equal(new uint[] { 10, 12, 17 }, read);
    }

    [Fact]
    public void PackUInt32Array_RefusesMoreThan255Elements()
    {
        var packer = new BitPacker();
        packer.Reset(new byte[2048], 0, 2048);

        // 256 elements do not fit the 8-bit count, although their 257 bytes would fit this buffer.
        Assert.Throws<ArgumentException>(() => packer.PackUInt32Array(new uint[256], 8, 0));
    }

    [Fact]
    public void Writes_PastTheEndOfTheBuffer_FailClearly()
    {
        var packer = new BitPacker();
        // The limit is the given range, not the array: three bytes starting at index 2 may be
        // filled, although the array goes on to index 7.
        packer.Reset(new byte[8], 2, 3);
        packer.PackUInt32(0xABCDEF, 24);
        packer.PadToByte();
        Assert.Equal(3, packer.ByteCount);

        packer.Reset(new byte[8], 2, 3);
        // A 32-bit group needs all four bytes even when the message would end inside it.
        Assert.Throws<BitStreamException>(() => packer.PackUInt32(1, 32));

        packer.Reset(new byte[8], 0, 4);
        packer.PackByte(1);
        // One byte is taken already, and the block needs two more for its count and four for its
        // data, seven in a range of four.
        Assert.Throws<BitStreamException>(() => packer.PackBlock(new byte[4], 0, 4));

        // A packer that was never Reset has no room, and reports it with the same exception type
        // as a full one.
        Assert.Throws<BitStreamException>(() => new BitPacker().PackUInt32(1, 32));
    }

    /// <summary>
    /// The cases are a negative start, a length above the array's 8 bytes, and a range from 5 to 9
    /// whose start and length are each within bounds.
    /// </summary>
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(0, 9)]
    [InlineData(5, 4)]
    public void Reset_RefusesARangeOutsideTheBuffer(int start, int length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitPacker().Reset(new byte[8], start, length));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitUnpacker().Reset(new byte[8], start, length));
    }

    [Fact]
    public void PackingAndUnpackingNumbers_AllocateNothing()
    {
        var packer = new BitPacker();
        var buffer = new byte[4096];
        var reader = new BitUnpacker();
        // Runs once before measuring, so that one-time costs of the first call are not counted.
        RoundTrip(packer, reader, buffer);

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 100; i++)
        {
            RoundTrip(packer, reader, buffer);
        }

        Assert.Equal(0, allocations.Allocated);

        static void RoundTrip(BitPacker packer, BitUnpacker reader, byte[] buffer)
        {
            packer.Reset(buffer, 0, buffer.Length);
            for (int i = 0; i < 200; i++)
            {
                // The largest i is 199, which fits 9 unsigned bits, and -199 fits 13 signed bits.
                // A round takes 55 bits, so 200 of them need 1375 bytes of the 4096.
                packer.PackUInt32((uint)i, 9);
                packer.PackSInt32(-i, 13);
                packer.PackFloat(i * 0.5f);
                packer.PackBool((i & 1) == 0);
            }

            // The string is packed but not unpacked, so the zero-allocation claim covers writing
            // strings, not decoding them.
            packer.PackString("steady");
            packer.PadToByte();
            reader.Reset(buffer, 0, packer.ByteCount);
            for (int i = 0; i < 200; i++)
            {
                reader.UnpackUInt32(9);
                reader.UnpackSInt32(13);
                reader.UnpackFloat();
                reader.UnpackBool();
            }
        }
    }

    /// <summary>
    /// The cases vary the bits already written, the start inside the source and the run length
    /// around 32 and 64. The last run, 100 + 28, ends exactly on the source's final bit, 128.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 64)]
    [InlineData(3, 5, 1)]
    [InlineData(7, 1, 31)]
    [InlineData(1, 9, 32)]
    [InlineData(13, 3, 33)]
    [InlineData(31, 0, 97)]
    [InlineData(5, 60, 20)]
    [InlineData(0, 77, 3)]
    [InlineData(9, 100, 28)]
    public void PackBitsFrom_LandsTheRunAsIfItsBitsWereWrittenHere(int bitsBefore, int startBit, int count)
    {
        // The source is shorter than a 64-bit read near its end, so the tail path is read too.
        var random = new Random((bitsBefore * 1000) + (startBit * 10) + count);
        // The seed comes from the case itself, so a failing case sees the same bytes on each run.
        byte[] source = new byte[16];
        random.NextBytes(source);

        byte[] copied = BitStreams.Write(p =>
        {
            // A width of 0 is refused, so the case with bitsBefore 0 writes one bit here.
            p.PackUInt32(0x5A5A5A5Au, Math.Max(1, bitsBefore));
            p.PackBitsFrom(source, startBit, count);
            // Follows the run to show that the packer goes on at the right bit, with no leftovers
            // from the copy.
            p.PackUInt32(0b101, 3);
        });
        byte[] oneByOne = BitStreams.Write(p =>
        {
            p.PackUInt32(0x5A5A5A5Au, Math.Max(1, bitsBefore));
            for (int b = startBit; b < startBit + count; b++)
            {
                // Bit 0 is the top bit of byte 0. For b = 9 this reads byte 1 and shifts right by
                // 6, which gives its second bit from the top.
                p.PackBool(((source[b >> 3] >> (7 - (b & 7))) & 1) != 0);
            }

            p.PackUInt32(0b101, 3);
        });

        Assert.Equal(BitStreams.Hex(oneByOne), BitStreams.Hex(copied));
    }

    [Fact]
    public void PackBitsFrom_RefusesARunOutsideItsSource_AndBitPositionCountsPendingBits()
    {
        var packer = new BitPacker();
        packer.Reset(new byte[16], 0, 16);
        packer.PackUInt32(1, 11);
        Assert.Equal(11, packer.BitPosition);
        // Bits 9 to 16 would need a 17th bit, but two bytes hold 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.PackBitsFrom(new byte[2], 9, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.PackBitsFrom(new byte[2], -1, 1));
        packer.PackBitsFrom(new byte[2], 8, 8);
        // 11 + 8 bits. The two refused calls must not have moved the position.
        Assert.Equal(19, packer.BitPosition);
    }

    private static void WriteField(BitPacker packer, string token)
    {
        (char kind, int bits, string value) = Parse(token);
        switch (kind)
        {
            case 'u': packer.PackUInt32(uint.Parse(value), bits); break;
            case 's': packer.PackSInt32(int.Parse(value), bits); break;
            case 'b': packer.PackBool(value == "1"); break;
            case 'B': packer.PackByte(byte.Parse(value)); break;
            // The value is raw hex bits, so negative zero and NaN payloads reach the packer as
            // given. AssertField compares raw bits for the same reason.
            case 'f': packer.PackFloat(BitConverter.UInt32BitsToSingle(Convert.ToUInt32(value, 16))); break;
            default: throw new ArgumentException(token);
        }
    }

    private static void AssertField(BitUnpacker reader, string token)
    {
        (char kind, int bits, string value) = Parse(token);
        switch (kind)
        {
            case 'u': Assert.Equal(uint.Parse(value), reader.UnpackUInt32(bits)); break;
            case 's': Assert.Equal(int.Parse(value), reader.UnpackSInt32(bits)); break;
            case 'b': Assert.Equal(value == "1", reader.UnpackBool()); break;
            case 'B': Assert.Equal(byte.Parse(value), reader.UnpackByte()); break;
            case 'f': Assert.Equal(Convert.ToUInt32(value, 16), BitConverter.SingleToUInt32Bits(reader.UnpackFloat())); break;
            default: throw new ArgumentException(token);
        }
    }

    /// <summary>
    /// Splits a token into its kind letter, width and value: u13:8191 gives 'u', 13 and "8191".
    /// B:171 has no width and gets 0, which the callers ignore for b, B and f.
    /// </summary>
    private static (char Kind, int Bits, string Value) Parse(string token)
    {
        int colon = token.IndexOf(':');
        string width = token.Substring(1, colon - 1);
        return (token[0], width.Length == 0 ? 0 : int.Parse(width), token.Substring(colon + 1));
    }
}
