namespace Tolvane.Client.UI;

/// <summary>
/// What the lobby reads and writes of the stored player profile. The application's profile provides it; the client
/// sees no more of the profile than this.
/// </summary>
public interface IPlayerProfile
{
    /// <summary>The player's name; a write is stored at once.</summary>
    string PlayerName { get; set; }

    /// <summary>The player's experience.</summary>
    int PlayerExp { get; }
}

/// <summary>The match URIs the lobby and the start menu hand to whoever launches matches.</summary>
public interface IMatchUris
{
    /// <summary>The URI that makes this process host a listening match on <paramref name="port"/> with <paramref name="botCount"/> bots.</summary>
    string GetCreateUri(string port, string playerName, int botCount);

    /// <summary>The URI that joins the match at <paramref name="address"/> and <paramref name="port"/>.</summary>
    string GetConnectUri(string address, string port, string playerName);
}

/// <summary>The help desk as the settings side bar uses it.</summary>
public interface ISupportDesk
{
    /// <summary>Opens the player's support requests.</summary>
    void OpenSupportWindow();
}

/// <summary>The in-game survey as the lobby uses it.</summary>
public interface ISurvey
{
    /// <summary>The survey id in force; empty when no survey is configured.</summary>
    string Hash { get; }

    /// <summary>Shows the survey.</summary>
    void Show();
}
