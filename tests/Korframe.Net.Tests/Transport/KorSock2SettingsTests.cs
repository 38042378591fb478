using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class KorSock2SettingsTests
{
    [Theory]
    [InlineData("00112233445566778899aabbccddeeff", true)]
    [InlineData("00112233445566778899AABBCCDDEEFF", true)]
    [InlineData("  00112233445566778899aabbccddeeff\n", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("00112233445566778899aabbccddeef", false)]
    [InlineData("00112233445566778899aabbccddeeff0", false)]
    [InlineData("00112233445566778899aabbccddeefg", false)]
    [InlineData("0x112233445566778899aabbccddeeff", false)]
    [InlineData("0011223344556677 899aabbccddeeff", false)]
    [InlineData("００112233445566778899aabbccddeeff", false)]
    public void TryParseKey_TakesExactly32HexDigits(string? text, bool parses)
    {
        Assert.Equal(parses, KorSock2Settings.TryParseKey(text, out byte[]? key));
        if (parses)
        {
            Assert.Equal(Convert.FromHexString("00112233445566778899aabbccddeeff"), key);
        }
        else
        {
            Assert.Null(key);
        }
    }

    [Fact]
    public void SettingsOfAParsedKey_SignUnlikeTheShippedKey_AndPrintNoKey()
    {
        Assert.True(KorSock2Settings.TryParseKey("00112233445566778899aabbccddeeff", out byte[]? key));
        var settings = new KorSock2Settings(key);
        Assert.DoesNotContain("0011", settings.ToString(), StringComparison.Ordinal);
        byte[] data = [1, 2, 3];
        Assert.NotEqual(settings.CreateMac().Compute(data), KorSock2Settings.Default.CreateMac().Compute(data));
        Assert.Equal(settings.CreateMac().Compute(data), new KorSock2Settings(key).CreateMac().Compute(data));
    }
}
