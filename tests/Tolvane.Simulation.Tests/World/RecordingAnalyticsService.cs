/*
 * Keeps analytics calls in two in-memory lists, in call order, so a test can run the systems and
 * then assert on what they reported.
 */
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Tests.World;

/// <summary>An analytics service that records every call, for tests of the systems that report results.</summary>
internal sealed class RecordingAnalyticsService : IAnalyticsService
{
    /// <summary>
    /// Holds the caller's dictionary itself, so changes made to it after the call show up here.
    /// </summary>
    public List<(string Name, IDictionary<string, object>? Parameters, bool Flush)> Events { get; } = new();

    public List<(bool IsBot, string GameId, uint Place, uint Kills, BattleResultType Result, DeathReason? Reason)> BattleFinishes { get; } = new();

    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush) =>
        Events.Add((eventName, parameters, flush));

    /// <summary>
    /// Stored as an ordinary event named after the current step, with flush set to true; the
    /// previous step is dropped.
    /// </summary>
    public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        Events.Add((currentStep, parameters, true));

    public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        Events.Add((currentStep, parameters, true));

    public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason) =>
        BattleFinishes.Add((isBot, gameId, place, kills, resultType, deathReason));
}
