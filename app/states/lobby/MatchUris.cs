using Tolvane.App.Tools;
using Tolvane.Client.UI;

namespace Tolvane.App.States;

/// <summary>The match URIs of the lobby and the start menu.</summary>
internal sealed class MatchUris : IMatchUris
{
    public static readonly MatchUris Instance = new();

    public string GetCreateUri(string port, string playerName, int botCount) => UriHelper.GetCreateUri(port, playerName, botCount);

    public string GetConnectUri(string address, string port, string playerName) => UriHelper.GetConnectUri(address, port, playerName);
}
