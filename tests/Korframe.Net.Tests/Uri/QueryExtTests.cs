/*
 * Pins down how QueryExt.GetQueryParameter looks up one query value in absolute and relative
 * addresses. Null means that the parameter, or the address itself, is absent, while an empty
 * string means that it is present without a value.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Uri;

public sealed class QueryExtTests
{
    /// <summary>
    /// Keys match whole and case-sensitively, so names=x does not answer for name, and the first of
    /// two duplicates wins. Escapes are decoded after splitting: a%26b%3Dc yields a&amp;b=c rather
    /// than ending at the ampersand. Keys are decoded too, and a fragment is not part of the value.
    /// </summary>
    [Theory]
    [InlineData("korframe:l?listen=2345&name=Ann", "listen", "2345")]
    [InlineData("korframe:l?listen=2345&name=Ann", "name", "Ann")]
    [InlineData("korframe:l?listen=2345&name=Ann", "botcount", null)]
    [InlineData("korframe:l?listen=2345&name=Ann&botcount=9", "botcount", "9")]
    [InlineData("korframe:demo.kfd?pause", "pause", "")]
    [InlineData("korframe:demo.kfd?pause&seek=10", "pause", "")]
    [InlineData("korframe:demo.kfd?pause&seek=10", "seek", "10")]
    [InlineData("korframe://127.0.0.1:2345", "name", null)]
    [InlineData("korframe:l", "listen", null)]
    [InlineData("korframe:l?", "listen", null)]
    [InlineData("korframe://host:2345?name=Ann%20Lee", "name", "Ann Lee")]
    [InlineData("korframe://host:2345?name=%C3%A9l%C3%A8ve", "name", "élève")]
    [InlineData("korframe://host:2345?name=a%26b%3Dc", "name", "a&b=c")]
    [InlineData("korframe:l?names=x", "name", null)]
    [InlineData("korframe:l?names=x&name=y", "name", "y")]
    [InlineData("korframe:l?name=", "name", "")]
    [InlineData("korframe:l?name=first&name=second", "name", "first")]
    [InlineData("korframe:l?Name=upper", "name", null)]
    [InlineData("korframe:l?my%20key=3", "my key", "3")]
    [InlineData("korframe:l?name=Ann#frag", "name", "Ann")]
    public void GetQueryParameter_ReadsTheFirstMatchingParameter(string uri, string key, string? expected)
    {
        Assert.Equal(expected, QueryExt.GetQueryParameter(new System.Uri(uri), key));
    }

    [Fact]
    public void GetQueryParameter_WithoutUri_IsNull()
    {
        Assert.Null(QueryExt.GetQueryParameter(null, "name"));
    }

    /// <summary>
    /// Uri.Query throws on a relative address, so these cases need the query to be found without
    /// it.
    /// </summary>
    [Theory]
    [InlineData("?name=Ann&listen=1", "listen", "1")]
    [InlineData("l?name=Ann%20B", "name", "Ann B")]
    [InlineData("l", "name", null)]
    public void GetQueryParameter_ReadsRelativeReferences(string uri, string key, string? expected)
    {
        Assert.Equal(expected, QueryExt.GetQueryParameter(new System.Uri(uri, UriKind.Relative), key));
    }
}
