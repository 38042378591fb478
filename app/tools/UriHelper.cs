using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tolvane.Hosting;

namespace Tolvane.App.Tools;

/// <summary>
/// Builds the match URIs that start or join a game. The player name is percent-encoded (every character outside the
/// URI's unreserved letters, digits and "-._~" becomes %XX of its UTF-8 bytes), which the URI reader's decoding of
/// query values undoes, so a name can never add or change a query key. Port, address and bot count are written as
/// given, except that an IPv6 address is put in brackets so the port stays separate.
/// </summary>
public static class UriHelper
{
    /// <summary>The query key of the number of bots a created match adds.</summary>
    public const string BotCountKey = GameHost.BotCountKey;

    /// <summary>The URI that makes this process host a listening match on <paramref name="port"/> with <paramref name="botCount"/> bots.</summary>
    public static string GetCreateUri(string port, string playerName, int botCount) => string.Format(
        CultureInfo.InvariantCulture,
        "korframe:l?listen={0}&name={1}&{2}={3}",
        port,
        Encode(playerName),
        BotCountKey,
        botCount);

    /// <summary>The URI that joins the match at <paramref name="address"/> and <paramref name="port"/>.</summary>
    public static string GetConnectUri(string address, string port, string playerName) =>
        "korframe://" + HostPart(address) + ":" + port + "?name=" + Encode(playerName);

    private static string Encode(string? playerName) => Uri.EscapeDataString(playerName ?? string.Empty);

    // "::1:5055" would read as an address with no port; "[::1]:5055" is what the URI reader expects.
    private static string HostPart(string address) =>
        address is not null && !address.StartsWith('[') && IPAddress.TryParse(address, out IPAddress? ip) && ip.AddressFamily == AddressFamily.InterNetworkV6
            ? "[" + address + "]"
            : address!;
}
