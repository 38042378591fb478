namespace Tolvane.App.States;

/// <summary>The steps of the start-up funnel, each sent with the one before it as its expected previous step.</summary>
public static class StartupSteps
{
    public const string AppStart = "01_app_start";
    public const string GameSettings = "02_game_settings";
    public const string Idfa = "03_idfa";
    public const string LobbyLoaded = "04_lobby_loaded";

    public const string DownloadSuccess = "download_success";
    public const string ParsingSuccess = "parsing_success";
    public const string IsRemote = "is_remote";
    public const string Version = "version";
    public const string Result = "result";
    public const string IdfaTrackingEnabled = "idfa_tracking_enabled";

    /// <summary>The matchmaking step of a started game and its parameter.</summary>
    public const string GameStarted = "03_game_started";
    public const string MatchmakingFinished = "02_matchmaking_finished";
    public const string Map = "map";
}
