/*
 * Checks a two-way table between texts and numbers, and the messages that carry it from a writer
 * to a receiver. Numbers are not sent: both sides count up from one in the order in which texts
 * are added, so a full message followed by deltas must be applied in order to give the same
 * numbering. Pack and Unpack move the whole table, PackDelta and UnpackDelta only the texts above
 * a given number. Save and Restore roll a table back to an earlier state.
 */
using Korframe.Net;
using static Korframe.Net.Tests.Bits.BitStreams;

namespace Korframe.Net.Tests.Bits;

public sealed class StringIntMapTests
{
    /// <summary>
    /// The argument order decides the numbers: the first distinct text gets 1, the next 2.
    /// </summary>
    private static StringIntMap MapOf(params string[] texts)
    {
        var map = new StringIntMap();
        foreach (string text in texts)
        {
            map.AddString(text);
        }

        return map;
    }

    [Fact]
    public void AddString_NumbersNewTextsFromOne_AndKeepsANumberPerText()
    {
        var map = new StringIntMap();
        // Zero is never handed out as a number here, so it can stand for an empty map.
        Assert.Equal((0u, 0), (map.LastNumber, map.UsedBits));

        Assert.Equal(1u, map.AddString("A"));
        Assert.Equal(2u, map.AddString("B"));
        // Adding a known text returns its old number and leaves LastNumber at 2.
        Assert.Equal(1u, map.AddString("A"));

        Assert.Equal((2u, 2), (map.LastNumber, map.UsedBits));
        Assert.Equal("B", map[2u]);
        Assert.Equal(1u, map["A"]);
    }

    /// <summary>
    /// The width follows the highest number, not the count minus one: four texts reach number 4,
    /// binary 100, and need 3 bits.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(8, 4)]
    public void UsedBits_IsTheBitLengthOfTheNewestNumber(int texts, int expectedBits)
    {
        var map = new StringIntMap();
        for (int i = 0; i < texts; i++)
        {
            map.AddString("t" + i);
        }

        Assert.Equal(expectedBits, map.UsedBits);
    }

    [Fact]
    public void Lookups_OfUnknownNumbersOrTexts_FailAsKeyNotFound()
    {
        StringIntMap map = MapOf("A");

        // Numbering starts at one, so 0 is as unknown as a number past the end.
        Assert.Throws<KeyNotFoundException>(() => map[0u]);
        Assert.Throws<KeyNotFoundException>(() => map[2u]);
        Assert.Throws<KeyNotFoundException>(() => map["B"]);
    }

    [Fact]
    public void Pack_WritesASixteenBitCountThenEveryTextInNumberOrder()
    {
        // The parts are the count 0002, then a one-byte length and the UTF-8 bytes of each text:
        // 01 41 for A, 02 42 43 for BC.
        Assert.Equal("0002" + "0141" + "024243", Hex(Write(p => MapOf("A", "BC").Pack(p))));
    }

    /// <summary>
    /// The delta count takes one byte, unlike the two of a full message. A start at or above the
    /// last number gives a count of zero; the largest uint is included because adding one to it
    /// would wrap to 0 and select the whole table.
    /// </summary>
    [Theory]
    [InlineData(0u, "02" + "0141" + "024243")]
    [InlineData(1u, "01" + "024243")]
    [InlineData(2u, "00")]
    [InlineData(0xFFFFFFFFu, "00")]
    public void PackDelta_WritesTheTextsNumberedAboveFrom(uint from, string expectedHex)
    {
        Assert.Equal(expectedHex, Hex(Write(p => MapOf("A", "BC").PackDelta(p, from))));
    }

    [Fact]
    public void FullThenDelta_GiveTheReceiverTheWritersNumbering()
    {
        StringIntMap writer = MapOf("Types/Character", "Types/Squad", "Ann");
        byte[] full = Write(p => writer.Pack(p), 256);
        // The number must be read before the next additions, as it marks where the full message
        // ended and the delta begins.
        uint sentUpTo = writer.LastNumber;
        writer.AddString("Bob");
        writer.AddString("Types/Crown");
        byte[] delta = Write(p => writer.PackDelta(p, sentUpTo), 256);

        // Five old texts show that Unpack replaces the contents: the count drops to 3, and the
        // delta then continues at number 4.
        var receiver = MapOf("stale", "texts", "here", "go", "away");
        receiver.Unpack(Reader(full));
        Assert.Equal(3, receiver.Count);
        receiver.UnpackDelta(Reader(delta));

        Assert.Equal(writer.LastNumber, receiver.LastNumber);
        for (uint n = 1; n <= writer.LastNumber; n++)
        {
            Assert.Equal(writer[n], receiver[n]);
        }
    }

    [Fact]
    public void UnpackDelta_OfATextAlreadyHeld_KeepsItsNumberAndUsesNoNumber()
    {
        StringIntMap receiver = MapOf("A", "B");
        // Starting from 0 repeats A and B, which the receiver already holds. They must not use up
        // numbers, or C would become 5 instead of 3.
        byte[] delta = Write(p => MapOf("A", "B", "C").PackDelta(p, 0));

        receiver.UnpackDelta(Reader(delta));

        Assert.Equal((1u, 2u, 3u), (receiver["A"], receiver["B"], receiver["C"]));
        Assert.Equal(3u, receiver.LastNumber);
    }

    [Fact]
    public void EmptyMap_PacksAsCountZero_AndUnpacksToAnEmptyMapNumberingFromOne()
    {
        byte[] message = Write(p => new StringIntMap().Pack(p));
        Assert.Equal("0000", Hex(message));

        StringIntMap receiver = MapOf("x", "y");
        receiver.Unpack(Reader(message));

        Assert.Equal(0, receiver.Count);
        Assert.Equal(1u, receiver.AddString("z"));
    }

    [Fact]
    public void Clear_KeepsLastNumberAndUsedBits_UntilTheNextNewText()
    {
        // Four texts give last number 4 and a width of 3 bits. Clear removes the texts but leaves
        // both values, so they don't describe the contents until the next new text starts again at
        // 1.
        StringIntMap map = MapOf("a", "b", "c", "d");

        map.Clear();
        Assert.Equal((4u, 3), (map.LastNumber, map.UsedBits));
        Assert.Throws<KeyNotFoundException>(() => map["a"]);

        Assert.Equal(1u, map.AddString("e"));
        Assert.Equal((1u, 1), (map.LastNumber, map.UsedBits));
    }

    [Fact]
    public void Unpack_OfATruncatedMessage_FailsClearly_AndKeepsTheTextsReadBefore()
    {
        byte[] full = Write(p => MapOf("one", "two", "three").Pack(p));
        // The message takes 2 + 4 + 4 + 6 = 16 bytes. Without the last two, the third text
        // announces five bytes but only three remain, so reading fails after "one" and "two" are
        // already in the map.
        byte[] truncated = full.AsSpan(0, full.Length - 2).ToArray();
        var receiver = new StringIntMap();

        Assert.Throws<BitStreamException>(() => receiver.Unpack(Reader(truncated)));

        Assert.Equal(2, receiver.Count);
        Assert.Equal("two", receiver[2u]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restore_UndoesAdditionsAndClears_SinceTheLastSave(bool cleared)
    {
        StringIntMap map = MapOf("A", "B", "C");
        map.Save();
        if (cleared)
        {
            // After the clear, X, D and E take the numbers 1 to 3 that A, B and C had. Restore
            // therefore has to bring back the old texts, not just cut off the newer ones.
            map.Clear();
            map.AddString("X");
        }

        map.AddString("D");
        map.AddString("E");

        map.Restore();

        Assert.Equal(3, map.Count);
        Assert.Equal((3u, 2), (map.LastNumber, map.UsedBits));
        Assert.Equal(new[] { "A", "B", "C" }, new[] { map[1u], map[2u], map[3u] });
        Assert.False(map.TryGetNumber("D", out _));
        // The number after the saved last one is free again, though D or X had been added in
        // between.
        Assert.Equal(4u, map.AddString("Z"));
    }

    [Fact]
    public void PackDelta_RefusesMoreThan255Texts()
    {
        var map = new StringIntMap();
        for (int i = 0; i < 256; i++)
        {
            map.AddString(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var packer = new BitPacker();
        packer.Reset(new byte[4096], 0, 4096);
        // From 0 there are 256 texts to send, one more than a byte count can state.
        Assert.Throws<InvalidOperationException>(() => map.PackDelta(packer, 0));
        // From 1 there are exactly 255, which fits; an exception here would fail the test.
        map.PackDelta(packer, 1);
    }
}
