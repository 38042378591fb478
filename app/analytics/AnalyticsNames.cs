/*
 * Gives both funnels and the battle results one shared spelling for their analytics strings.
 * AnalyticsFunnel matches steps by ordinal comparison, so a step must be sent and named as
 * predecessor through the same constant.
 */
namespace Tolvane.App.Analytics;

/// <summary>The names of every analytics event, funnel step and parameter the game sends.</summary>
public static class AnalyticsNames
{
    /// <summary>
    /// AnalyticsService gives both funnels these three keys, so extra parameters of a step must not
    /// reuse them.
    /// </summary>
    public const string FunnelId = "funnel_id";
    public const string Step = "step";
    public const string Duration = "duration";
    public const string Result = "result";

    public const string StartAppFunnel = "start_app_funnel";
    /// <summary>
    /// Opens the start-up funnel: sending it makes a new run id and a duration of 0.
    /// </summary>
    public const string AppStart = "01_app_start";
    public const string GameSettings = "02_game_settings";
    public const string Idfa = "03_idfa";
    public const string IdfaTrackingEnabled = "idfa_tracking_enabled";
    public const string LobbyLoaded = "04_lobby_loaded";

    public const string MatchmakingFunnel = "matchmaking_funnel";
    public const string MatchmakingStarted = "01_matchmaking_started";
    public const string MatchmakingFinished = "02_matchmaking_finished";
    public const string GameStarted = "03_game_started";

    public const string PlayerBattleStart = "player_battle_start";
    public const string BotBattleFinish = "bot_battle_finish";
    public const string PlayerBattleFinish = "player_battle_finish";
    public const string PlayerBattleFinishTechnical = "player_battle_finish_technical";
    public const string PlayerBattleFinishTechnicalPeriod = "player_battle_finish_technical_period";

    public const string BattleId = "battle_id";
    public const string PlayerResult = "player_result";
    public const string PlayerPlace = "player_place";
    public const string Kills = "kills";
    public const string Type = "type";
    /// <summary>
    /// Left out of the event when the battle result carries no death reason.
    /// </summary>
    public const string DeathReason = "death_reason";

    /// <summary>
    /// Sent for place 1; every other place, 0 included, sends the losing value.
    /// </summary>
    public const string Win = "win";
    public const string Lose = "lose";
}
