using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class BitWriterTests
{
    [Fact]
    public void FixedWidthWriters_AreLittleEndian_AndReturnTheNextPosition()
    {
        byte[] buffer = new byte[20];
        int pos = BitWriter.WriteUInt16(buffer, 0x0102, 1);
        pos = BitWriter.WriteUInt32(buffer, 0x03040506, pos);
        pos = BitWriter.WriteUInt64(buffer, 0x0708090A0B0C0D0EUL, pos);

        Assert.Equal(15, pos);
        Assert.Equal(new byte[] { 0, 2, 1, 6, 5, 4, 3, 0x0E, 0x0D, 0x0C, 0x0B, 0x0A, 9, 8, 7, 0 }, buffer[..16]);
        Assert.Equal(18, BitWriter.Zero(buffer, 5, 13));
        Assert.All(buffer[13..18], b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(254)]
    public void String8_RoundTrips_UpTo254Bytes(int length)
    {
        byte[] buffer = new byte[300];
        string text = new('x', length);

        int end = BitWriter.WriteString8(buffer, text, 2);

        Assert.Equal(2 + 1 + length, end);
        Assert.Equal(length, buffer[2]);
        Assert.Equal(end, BitWriter.ReadString8(buffer, out string back, 2));
        Assert.Equal(text, back);
        Assert.True(BitWriter.TryReadString8(buffer, 2, end, out back, out int next));
        Assert.Equal((text, end), (back, next));
    }

    [Theory]
    [InlineData("", 255)]
    [InlineData("é", 128)]
    public void String8_Of255BytesOrMore_Fails(string unit, int repeat)
    {
        string text = string.Concat(Enumerable.Repeat(unit.Length == 0 ? "y" : unit, repeat));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => BitWriter.WriteString8(new byte[600], text, 0));
        Assert.Equal("value", error.ParamName);
        Assert.StartsWith("Can't encode line with more than 254 bytes", error.Message);
    }

    [Fact]
    public void TryReadString8_RefusesACountThatRunsPastTheEnd()
    {
        byte[] buffer = [5, (byte)'a', (byte)'b', (byte)'c', (byte)'d', (byte)'e', 9, 9];

        Assert.True(BitWriter.TryReadString8(buffer, 0, 6, out string text, out _));
        Assert.Equal("abcde", text);
        Assert.False(BitWriter.TryReadString8(buffer, 0, 5, out text, out _));
        Assert.Equal(string.Empty, text);
        Assert.False(BitWriter.TryReadString8(buffer, 6, 6, out _, out _));
    }
}
