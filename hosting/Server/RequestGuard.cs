using System.Globalization;
using System.Net;

namespace Tolvane.Hosting.Server;

/// <summary>
/// Who may talk to the admin server. The server has no login, so a web page the operator opens must not be able to use
/// the operator's browser against it: a request whose Host header names another address (a DNS name rebound to
/// this machine) is refused, and so is a state-changing request that the browser marks as sent for another site
/// ("Sec-Fetch-Site") or whose "Origin" is not the server itself. Programs that are not browsers (curl, scripts)
/// send neither header, or a Host naming the address they connected to, and pass. Thread-safe; allocates only a refusal.
/// </summary>
internal static class RequestGuard
{
    /// <summary>
    /// Why <paramref name="host"/> (the Host header; null when the request has none) is refused on a connection to
    /// <paramref name="local"/>, or null when it names that address, or "localhost", with its port.
    /// </summary>
    public static string? CheckHost(string? host, IPEndPoint local)
    {
        if (host is null || IsOwnAuthority(host, local))
        {
            return null;
        }

        return "Refused: the Host '" + host + "' is not this server's address.";
    }

    /// <summary>
    /// Why a state-changing request with these headers is refused on a connection to <paramref name="local"/>, or null
    /// when the browser sent it from the server's own page (or no browser sent it).
    /// </summary>
    public static string? CheckSite(string? fetchSite, string? origin, IPEndPoint local)
    {
        if (string.Equals(fetchSite, "cross-site", StringComparison.OrdinalIgnoreCase)
            || string.Equals(fetchSite, "same-site", StringComparison.OrdinalIgnoreCase))
        {
            return "Refused: a request sent by a page of another site (Sec-Fetch-Site: " + fetchSite + ") cannot change the server.";
        }

        if (origin is not null && !IsOwnOrigin(origin, local))
        {
            return "Refused: a request from the origin '" + origin + "' cannot change the server.";
        }

        return null;
    }

    /// <summary>Whether <paramref name="origin"/> is "http://" and this server's own authority, with nothing after it.</summary>
    private static bool IsOwnOrigin(string origin, IPEndPoint local)
    {
        const string Scheme = "http://";
        return origin.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) && IsOwnAuthority(origin[Scheme.Length..], local);
    }

    /// <summary>
    /// Whether "name:port" names <paramref name="local"/>: its address (IPv6 in brackets) or "localhost", and its port.
    /// Without a port the authority means port 80, as browsers leave that one out.
    /// </summary>
    private static bool IsOwnAuthority(string authority, IPEndPoint local)
    {
        const int DefaultPort = 80;
        int colon = authority.LastIndexOf(':');
        string name;
        if (colon < 0 || authority.EndsWith(']'))
        {
            name = authority;
            if (local.Port != DefaultPort)
            {
                return false;
            }
        }
        else
        {
            string portText = authority[(colon + 1)..];
            if (colon < 1 || !int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port != local.Port)
            {
                return false;
            }

            name = authority[..colon];
        }

        if (string.Equals(name, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (name.StartsWith('[') && name.EndsWith(']'))
        {
            name = name[1..^1];
        }
        else if (name.Contains(':', StringComparison.Ordinal))
        {
            return false;
        }

        return IPAddress.TryParse(name, out IPAddress? address) && Plain(address).Equals(Plain(local.Address));
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
