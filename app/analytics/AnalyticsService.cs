using Tolvane.App.Sdk;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Analytics;

/// <summary>
/// All analytics of the game: plain events, the start-up and matchmaking funnels and the battle results, handed to
/// the analytics SDK wrapper. Each event allocates its own dictionary (events are a handful per match). Main thread only.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService
{
    private readonly ITalloWrapper _talloWrapper;
    private readonly AnalyticsFunnel _appStartFunnel;
    private readonly AnalyticsFunnel _matchmakingFunnel;

    /// <summary>A service sending through <paramref name="wrapper"/>, its funnels timed by <paramref name="timeService"/>.</summary>
    public AnalyticsService(ITimeService timeService, ITalloWrapper wrapper)
    {
        _talloWrapper = wrapper ?? throw new ArgumentNullException(nameof(wrapper));
        _appStartFunnel = new AnalyticsFunnel(
            this, timeService, AnalyticsNames.StartAppFunnel, AnalyticsNames.FunnelId, AnalyticsNames.Step, AnalyticsNames.Duration, AnalyticsNames.AppStart);
        _matchmakingFunnel = new AnalyticsFunnel(
            this, timeService, AnalyticsNames.MatchmakingFunnel, AnalyticsNames.FunnelId, AnalyticsNames.Step, AnalyticsNames.Duration, AnalyticsNames.MatchmakingStarted);
    }

    /// <inheritdoc />
    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush) => _talloWrapper.SendEvent(eventName, parameters, flush);

    /// <inheritdoc />
    public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        _appStartFunnel.SendStep(currentStep, previousStep, parameters);

    /// <inheritdoc />
    public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        _matchmakingFunnel.SendStep(currentStep, previousStep, parameters);

    /// <inheritdoc />
    public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [AnalyticsNames.BattleId] = gameId,
            [AnalyticsNames.PlayerResult] = place == 1 ? AnalyticsNames.Win : AnalyticsNames.Lose,
            [AnalyticsNames.PlayerPlace] = place,
            [AnalyticsNames.Kills] = kills,
            [AnalyticsNames.Type] = resultType.ToString(),
        };
        if (deathReason is { } reason)
        {
            parameters[AnalyticsNames.DeathReason] = reason.ToString();
        }

        SendEvent(isBot ? AnalyticsNames.BotBattleFinish : AnalyticsNames.PlayerBattleFinish, parameters, true);
    }
}
