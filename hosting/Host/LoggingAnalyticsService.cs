/*
 * Turns each analytics call into one "[Analytics]" line of the engine log and keeps no state, so
 * the calls need no particular order.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.Hosting;

/// <summary>Analytics that only write to the engine log, for headless matches and the dedicated server.</summary>
internal sealed class LoggingAnalyticsService : IAnalyticsService
{
    /// <summary>
    /// Only the name reaches the log; the parameters, which may be null, and the flush flag are
    /// ignored.
    /// </summary>
    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush) =>
        Log.Info("[Analytics] " + eventName);

    /// <summary>
    /// The previous step and the parameters are dropped, so the log shows the step reached but not
    /// the transition.
    /// </summary>
    public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        Log.Info("[Analytics] app start step " + currentStep);

    public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        Log.Info("[Analytics] matchmaking step " + currentStep);

    /// <summary>
    /// The death reason is appended only when there is one: a bot placed 3 with 2 kills and a null
    /// reason ends the line right after the result type.
    /// </summary>
    public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason) =>
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "[Analytics] {0} match {1}: place {2}, kills {3}, {4}{5}",
            isBot ? "bot_battle_finish" : "player_battle_finish",
            gameId,
            place,
            kills,
            resultType,
            deathReason is null ? string.Empty : ", " + deathReason));
}
