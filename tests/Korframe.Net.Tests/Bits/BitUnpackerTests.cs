/*
 * Checks how BitUnpacker takes fields out of a byte range and what it does when the range runs
 * out. Messages come either from BitPacker through Write or from hex text through Bytes, so
 * malformed ones can be built as well. The reader keeps a position that moves with each read, so
 * reads must follow the order and widths of the writes. Reading beyond the given length throws
 * BitStreamException, even where the array itself goes on.
 */
using Korframe.Net;
using static Korframe.Net.Tests.Bits.BitStreams;

namespace Korframe.Net.Tests.Bits;

public sealed class BitUnpackerTests
{
    [Fact]
    public void ThreeAndThirteenBits_ReadBackAsWritten()
    {
        BitUnpacker reader = Reader(Bytes("BF FF"));

        Assert.Equal(5u, reader.UnpackUInt32(3));
        Assert.Equal(0x1FFFu, reader.UnpackUInt32(13));
        Assert.Equal(0, reader.GetBitsRemaining());
    }

    [Fact]
    public void FiveOnes_ReadAsSignedAreMinusOne_AndAsUnsigned31()
    {
        // F8 is 11111 followed by three padding bits. The same five ones give -1 or 31, as the
        // message does not record signedness.
        Assert.Equal(-1, Reader(Bytes("F8")).UnpackSInt32(5));
        Assert.Equal(31u, Reader(Bytes("F8")).UnpackUInt32(5));
    }

    /// <summary>
    /// Compares raw bits, because NaN is unequal to itself under == and negative zero equals zero.
    /// The leading bool moves the float off the byte boundary.
    /// </summary>
    [Theory]
    [InlineData(0x7FC00123u)]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0x80000000u)]
    [InlineData(0x00000001u)]
    [InlineData(0x7F800000u)]
    public void Floats_RoundTripBitForBit_NaNPayloadsIncluded(uint raw)
    {
        float value = BitConverter.UInt32BitsToSingle(raw);

        byte[] message = Write(p =>
        {
            p.PackBool(true);
            p.PackFloat(value);
        });

        BitUnpacker reader = Reader(message);
        reader.UnpackBool();
        Assert.Equal(raw, BitConverter.SingleToUInt32Bits(reader.UnpackFloat()));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 200)]
    [InlineData(31, 0x7FFFFFFE)]
    [InlineData(32, 0xFFFFFFFF)]
    public void UnsignedWidths_RoundTripAtEveryOffset(int bits, uint value)
    {
        // Tries the eight possible positions inside a byte. Lead 0 skips the filler field because
        // a width of 0 is refused.
        for (int lead = 0; lead < 8; lead++)
        {
            byte[] message = Write(p =>
            {
                if (lead > 0)
                {
                    p.PackUInt32(0, lead);
                }

                p.PackUInt32(value, bits);
                // The second copy starts at lead + bits, so it also shows that the first read
                // consumed exactly its width. With lead 3 and 31 bits it begins at bit 34.
                p.PackUInt32(value, bits);
            });

            BitUnpacker reader = Reader(message);
            if (lead > 0)
            {
                Assert.Equal(0u, reader.UnpackUInt32(lead));
            }

            Assert.Equal(value, reader.UnpackUInt32(bits));
            Assert.Equal(value, reader.UnpackUInt32(bits));
        }
    }

    /// <summary>
    /// Covers the ends of several ranges. In 13 bits, -4096 is a one and twelve zeros, so the top
    /// bit must be copied upwards, while 4095 starts with a zero and must stay positive.
    /// </summary>
    [Theory]
    [InlineData(2, -2)]
    [InlineData(2, 1)]
    [InlineData(8, -128)]
    [InlineData(13, -4096)]
    [InlineData(13, 4095)]
    [InlineData(31, -1073741824)]
    [InlineData(32, int.MinValue)]
    [InlineData(32, int.MaxValue)]
    [InlineData(32, -1)]
    public void SignedValues_AreSignExtendedFromTheirTopBit(int bits, int value)
    {
        byte[] message = Write(p =>
        {
            p.PackBool(false);
            p.PackSInt32(value, bits);
        });

        BitUnpacker reader = Reader(message);
        reader.UnpackBool();
        Assert.Equal(value, reader.UnpackSInt32(bits));
    }

    /// <summary>
    /// The first two entries ask for 17 and 32 bits of a 16-bit message. The others announce 5
    /// bytes or elements, with one byte or none left after the count.
    /// </summary>
    public static TheoryData<string, Action<BitUnpacker>> PastTheEnd => new()
    {
        { "05FF", r => r.UnpackUInt32(17) },
        { "05FF", r => r.UnpackFloat() },
        { "05FF", r => r.UnpackString() },
        { "0005FF", r => r.UnpackString16() },
        { "0005", r => r.UnpackBlockDynamic() },
        { "05FF", r => { uint[]? a = null; r.UnpackUInt32Array(ref a, 8, 0); } },
    };

    [Theory]
    [MemberData(nameof(PastTheEnd))]
    public void ReadsPastTheEndOfTheMessage_FailClearly_EvenWithBytesBeyondIt(string messageHex, Action<BitUnpacker> read)
    {
        // Every byte around the message is a tempting 0xFF that a reader must not take.
        byte[] message = Bytes(messageHex);
        byte[] buffer = Bytes("FFFF" + messageHex + "FFFFFFFFFFFFFFFF");
        var reader = new BitUnpacker();
        // The message starts at index 2, so a reader that checked the array's length instead of
        // its own range would find enough 0xFF bytes and not fail.
        reader.Reset(buffer, 2, message.Length);

        var error = Assert.Throws<BitStreamException>(() => read(reader));
        Assert.Contains("past the end", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AReadEndingExactlyAtTheEnd_Succeeds_AndTheNextBitFails()
    {
        byte[] buffer = Bytes("AB CD FF FF");
        var reader = new BitUnpacker();
        reader.Reset(buffer, 0, 2);

        Assert.Equal(0xABCu, reader.UnpackUInt32(12));
        Assert.Equal(0xDu, reader.UnpackUInt32(4));
        Assert.Equal(0, reader.GetBitsRemaining());
        Assert.Throws<BitStreamException>(() => reader.UnpackBool());
    }

    [Fact]
    public void AnEmptyMessage_FailsOnTheFirstRead()
    {
        var reader = new BitUnpacker();
        // A reader that was never Reset acts like one with an empty message.
        Assert.Throws<BitStreamException>(() => reader.UnpackByte());

        // Start 16 is one past the last index, which is allowed as long as the length is 0.
        reader.Reset(new byte[16], 16, 0);
        Assert.Equal(0, reader.GetBitsRemaining());
        Assert.Throws<BitStreamException>(() => reader.UnpackBool());
    }

    [Fact]
    public void Reset_DropsWhatAnEarlierMessageLeftInTheWindow()
    {
        var reader = new BitUnpacker();
        reader.Reset(Bytes("FF"), 0, 1);
        // Leaves five one bits unread. If they survived the next Reset, the first byte would not
        // read as 0.
        reader.UnpackUInt32(3);

        reader.Reset(Bytes("00 80"), 0, 2);

        Assert.Equal(16, reader.GetBitsRemaining());
        Assert.Equal(0u, reader.UnpackUInt32(8));
        Assert.Equal(0x80u, reader.UnpackUInt32(8));
    }

    [Theory]
    [InlineData("FF 12")]
    [InlineData("FF 12 34 56 78 9A")]
    public void PadToByte_DropsTheUnreadBitsOfTheCurrentByteOnly(string messageHex)
    {
        byte[] message = Bytes(messageHex);
        BitUnpacker reader = Reader(message);
        reader.UnpackUInt32(3);
        Assert.Equal((message.Length * 8) - 3, reader.GetBitsRemaining());

        // The first call drops the 5 bits left of 0xFF. The second finds the reader on a byte
        // boundary and must drop nothing, so the two-byte message still has 8 bits.
        reader.PadToByte();
        reader.PadToByte();

        Assert.Equal((message.Length - 1) * 8, reader.GetBitsRemaining());
        for (int i = 1; i < message.Length; i++)
        {
            Assert.Equal(message[i], reader.UnpackByte());
        }
    }

    [Fact]
    public void UnpackString_OfA255ByteText_Succeeds()
    {
        string text = new('z', 255);

        // The text and its count byte take 256 bytes, more than the default capacity of 64.
        Assert.Equal(text, Reader(Write(p => p.PackString(text), 300)).UnpackString());
    }

    [Fact]
    public void UnpackString16_OfA300ByteText_FailsClearly()
    {
        // The writer takes this text and the message is complete, so the refusal comes from the
        // reader's own length limit and not from running out of data.
        byte[] message = Write(p => p.PackString16(new string('z', 300)), 400);

        var error = Assert.Throws<BitStreamException>(() => Reader(message).UnpackString16());
        Assert.Contains("300", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A caller that passes an array of the matching length gets it filled in place, which avoids a
    /// new one. With another length the ref variable is pointed at an array of the right size, and
    /// a count of 0 gives an empty array, not null.
    /// </summary>
    [Fact]
    public void UnpackUInt32Array_KeepsAnArrayOfTheRightLength_AndReplacesOthers()
    {
        byte[] three = Write(p => p.PackUInt32Array(new uint[] { 1, 2, 3 }, 8, 0));
        byte[] none = Write(p => p.PackUInt32Array(Array.Empty<uint>(), 8, 0));

        uint[]? kept = new uint[3];
        uint[] original = kept;
        Reader(three).UnpackUInt32Array(ref kept, 8, 0);
        Assert.Same(original, kept);
        Assert.Equal(new uint[] { 1, 2, 3 }, kept);

        uint[]? longer = new uint[5];
        Reader(three).UnpackUInt32Array(ref longer, 8, 0);
        Assert.Equal(3, longer!.Length);

        uint[]? emptied = new uint[2];
        Reader(none).UnpackUInt32Array(ref emptied, 8, 0);
        Assert.NotNull(emptied);
        Assert.Empty(emptied);
    }

    [Fact]
    public void UnpackUInt32Array_AddsMinModulo2To32()
    {
        // Subtracting the minimum wraps, so the written values are 0, 1 and 2. Adding it back
        // wraps again: 1 + 0xFFFFFFFF gives 0.
        byte[] message = Write(p => p.PackUInt32Array(new uint[] { 0xFFFFFFFF, 0, 1 }, 32, 0xFFFFFFFF));

        uint[]? read = null;
        Reader(message).UnpackUInt32Array(ref read, 32, 0xFFFFFFFF);

        Assert.Equal(new uint[] { 0xFFFFFFFF, 0, 1 }, read);
    }

    [Fact]
    public void UnpackUInt32Array_ThatWouldPassTheEnd_LeavesTheCallersArrayAlone()
    {
        uint[]? array = { 7, 7 };
        uint[] original = array;

        // The count asks for 3 elements but one byte follows. The check has to come before the
        // array is replaced or filled, so that a failed read leaves the caller's data whole.
        Assert.Throws<BitStreamException>(() => Reader(Bytes("03 01")).UnpackUInt32Array(ref array, 8, 0));

        Assert.Same(original, array);
        Assert.Equal(new uint[] { 7, 7 }, array);
    }
}
