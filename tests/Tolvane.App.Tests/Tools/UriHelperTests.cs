/*
 * Checks that player names survive the trip through korframe URIs: UriHelper percent-encodes a
 * name into a create or a connect URI, and reading the query back gives the same name. Both kinds
 * of URI are tested against the one Names table, so a row added there covers hosting and joining
 * alike.
 */
using Korframe.Net;
using Tolvane.App.Tools;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Tests.Tools;

public sealed class UriHelperTests
{
    /// <summary>
    /// Escapes stand for UTF-8 bytes, so ë takes two (C3 AB) and the fox four. In the
    /// "A&amp;botcount" row a bare &amp; would end the name early and start a second botcount
    /// parameter.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        // name as typed, as written in the URI
        { "SirFox", "SirFox" },
        { "Sir Fox", "Sir%20Fox" },
        { "A&botcount", "A%26botcount" },
        { "x=1&y", "x%3D1%26y" },
        { "Zoë", "Zo%C3%AB" },
        { "Ёжик", "%D0%81%D0%B6%D0%B8%D0%BA" },
        { "100%+?#/", "100%25%2B%3F%23%2F" },
        { "a-b_c.d~e", "a-b_c.d~e" },
        { "🦊 Fox", "%F0%9F%A6%8A%20Fox" },
        { "ABCDEFGHIJ", "ABCDEFGHIJ" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task CreateUri_EncodesTheName_WhichTravelReadsBackUnchanged(string name, string encoded)
    {
        string uri = UriHelper.GetCreateUri("5055", name, 9);

        Assert.Equal("korframe:l?listen=5055&name=" + encoded + "&botcount=9", uri);
        using TravelResult result = await new TravelManager().Travel(uri);
        // The create URI carries the port as the listen parameter, which Travel turns into a
        // number; the connect URI has it after the host.
        Assert.Equal(5055, result.ServerPort);
        Assert.Equal(name, QueryExt.GetQueryParameter(result.ContentUri, "name"));
        Assert.Equal("9", QueryExt.GetQueryParameter(result.ContentUri, UriHelper.BotCountKey));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ConnectUri_EncodesTheName_AndKeepsAddressAndPort(string name, string encoded)
    {
        string uri = UriHelper.GetConnectUri("192.168.1.20", "2345", name);

        Assert.Equal("korframe://192.168.1.20:2345?name=" + encoded, uri);
        var parsed = new Uri(uri);
        Assert.Equal("192.168.1.20", parsed.Host);
        Assert.Equal(2345, parsed.Port);
        Assert.Equal(name, QueryExt.GetQueryParameter(parsed, "name"));
    }

    /// <summary>
    /// Without brackets the colons of an IPv6 address could not be told from the one before the
    /// port. An address that already has them is not wrapped twice, and a host name stays bare.
    /// </summary>
    [Theory]
    [InlineData("::1", "korframe://[::1]:2345?name=Ana", "[::1]")]
    [InlineData("[fe80::1]", "korframe://[fe80::1]:2345?name=Ana", "[fe80::1]")]
    [InlineData("game.example", "korframe://game.example:2345?name=Ana", "game.example")]
    public void ConnectUri_PutsAnIPv6AddressInBrackets(string address, string expected, string host)
    {
        string uri = UriHelper.GetConnectUri(address, "2345", "Ana");

        Assert.Equal(expected, uri);
        Assert.Equal(host, new Uri(uri).Host);
        Assert.Equal(2345, new Uri(uri).Port);
    }

    [Fact]
    public void Nicknames_FitTheProfile_AndTravelIntact()
    {
        // The names are random, so one draw would show little about the length limits.
        for (int i = 0; i < 2000; i++)
        {
            string name = NickNameGenerator.GetRandomName();
            Assert.InRange(name.Length, 3, NickNameGenerator.MaxNameLength);
            Assert.Single(name, ' ');
            var uri = new Uri(new Uri("korframe:/"), UriHelper.GetCreateUri("5055", name, 3));
            Assert.Equal(name, QueryExt.GetQueryParameter(uri, "name"));
        }
    }
}
