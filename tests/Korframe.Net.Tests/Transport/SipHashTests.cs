/*
 * Checks the SipHash code against known vectors, its refusal of bad keys and ranges, and what the
 * text forms of the hash and its settings reveal. The tests share one fixed 16-byte key and build
 * their own SipHash from it, so they can run in any order. Results are compared as unsigned 64-bit
 * numbers, and refusals by exception type, parameter name or message start.
 */
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class SipHashTests
{
    private static readonly byte[] ReferenceKey = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();

    // The reference implementation's vectors: key 00..0f, message 00, 01, ..., (n-1).
    [Theory]
    [InlineData(0, 0x726fdb47dd0e0e31UL)]
    [InlineData(1, 0x74f839c593dc67fdUL)]
    [InlineData(2, 0x0d6c8009d9a94f5aUL)]
    [InlineData(3, 0x85676696d7fb7e2dUL)]
    [InlineData(4, 0xcf2794e0277187b7UL)]
    [InlineData(5, 0x18765564cd99a68dUL)]
    [InlineData(6, 0xcbc9466e58fee3ceUL)]
    [InlineData(7, 0xab0200f58b01d137UL)]
    [InlineData(8, 0x93f5f5799a932462UL)]
    [InlineData(9, 0x9e0082df0ba9e4b0UL)]
    [InlineData(10, 0x7a5dbbc594ddb9f3UL)]
    [InlineData(11, 0xf4b32f46226bada7UL)]
    [InlineData(12, 0x751e8fbc860ee5fbUL)]
    [InlineData(13, 0x14ea5627c0843d90UL)]
    [InlineData(14, 0xf723ca908e7af2eeUL)]
    [InlineData(15, 0xa129ca6149be45e5UL)]
    [InlineData(63, 0x958a324ceb064572UL)]
    public void Compute_MatchesReferenceVectors(int length, ulong expected)
    {
        byte[] message = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        var mac = new SipHash(ReferenceKey);

        Assert.Equal(expected, (ulong)mac.Compute(message, 0, length));

        // The same bytes at an offset inside a larger buffer give the same code.
        byte[] padded = new byte[length + 7];
        // Three bytes lie before the message and four after it, so a result that depended on
        // anything outside the range would differ from the vector; length 0 tests an empty range
        // at offset 3.
        message.CopyTo(padded, 3);
        Assert.Equal(expected, (ulong)mac.Compute(padded, 3, length));
    }

    [Fact]
    public void Constructor_RefusesMissingOrWrongSizedKey()
    {
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => new SipHash(null!)).ParamName);
        var wrong = Assert.Throws<ArgumentException>(() => new SipHash(new byte[15]));
        Assert.Equal("key", wrong.ParamName);
        // Only the start is compared because ArgumentException appends the parameter name to
        // Message.
        Assert.StartsWith("SipHash key must be exactly 128-bit long (16 bytes).", wrong.Message);
    }

    /// <summary>
    /// The array has 10 bytes: 5 + 6 = 11 runs past its end, and offset 11 is refused even with
    /// count 0. A null parameter marks the cases recognised by message instead of by parameter
    /// name.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "offset")]
    [InlineData(0, -1, "count")]
    [InlineData(5, 6, null)]
    [InlineData(11, 0, null)]
    public void Compute_RefusesBadRanges(int offset, int count, string? parameter)
    {
        var mac = new SipHash(ReferenceKey);
        var error = Assert.ThrowsAny<ArgumentException>(() => mac.Compute(new byte[10], offset, count));
        if (parameter is null)
        {
            Assert.StartsWith("The specified 'offset' and 'count' parameters do not specify a valid range in 'data'.", error.Message);
        }
        else
        {
            Assert.Equal(parameter, error.ParamName);
        }

        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => mac.Compute(null!, 0, 0)).ParamName);
    }

    [Fact]
    public void ToString_ShowsNoKeyMaterial()
    {
        var settings = new KorSock2Settings(ReferenceKey);
        // The last key byte is 15, so a hex dump of the key in either letter case would contain
        // 0F.
        Assert.DoesNotContain("0F", settings.ToString(), StringComparison.OrdinalIgnoreCase);
        Assert.Equal("SipHash", new SipHash(ReferenceKey).ToString());
    }
}
