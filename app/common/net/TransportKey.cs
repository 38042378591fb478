using Korframe.Net.Transport;

namespace Tolvane.App.Common.Net;

/// <summary>
/// The deployment's own transport key. Every build ships the same key for signing handshakes, so anyone with a build
/// could sign them for any server; an operator sets the key of a deployment in the environment of its server and of
/// its clients alike. The key is never logged or printed.
/// </summary>
internal static class TransportKey
{
    /// <summary>The environment variable that holds the key: 32 hex digits (128 bits).</summary>
    public const string Variable = "TOLVANE_TRANSPORT_KEY";

    /// <summary>
    /// Installs the key of <paramref name="value"/> (the variable's value, null when it is not set) as the transport
    /// default. Not set: the shipped key stays. Any other text than 32 hex digits: false, with a message that names the
    /// rule and not the value.
    /// </summary>
    public static bool TryApply(string? value, out string error)
    {
        error = string.Empty;
        if (value is null)
        {
            return true;
        }

        if (!KorSock2Settings.TryParseKey(value, out byte[]? key))
        {
            error = $"{Variable} is set but is not a transport key: it must be {KorSock2Settings.KeyHexDigits} hex digits (0-9, a-f), "
                + "the same for the server and its clients. Set it right or unset it to use the built-in key.";
            return false;
        }

        KorSock2Settings.UseDefaultKey(key);
        return true;
    }
}
