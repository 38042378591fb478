namespace Tolvane.Simulation.Shell;

/// <summary>
/// Analytics events, funnel steps and battle results. Calls never fail toward the caller; implementations hand the
/// events to the analytics SDK.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Sends <paramref name="eventName"/> with <paramref name="parameters"/> (null for none); <paramref name="flush"/> asks for sending at once.</summary>
    void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush);

    /// <summary>A step of the start-up funnel, dropped unless <paramref name="previousStep"/> was the last step sent.</summary>
    void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters);

    /// <summary>A step of the matchmaking funnel, dropped unless <paramref name="previousStep"/> was the last step sent.</summary>
    void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters);

    /// <summary>
    /// The result of one placed user: "bot_battle_finish" when <paramref name="isBot"/>, else "player_battle_finish",
    /// flushed at once; the death reason only when given.
    /// </summary>
    void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason);
}
