/*
 * Gives each match its own statistics object: a new technical service over the shared analytics
 * service and a new frame clock, wrapped in a private adapter that forwards each call unchanged.
 */
using Tolvane.App.Analytics;
using Tolvane.Client;
using Tolvane.Engine;

namespace Tolvane.App.Root;

/// <summary>The technical statistics of each match, over the analytics service and the engine's frame clock.</summary>
internal sealed class BattleStatisticsFactory(AnalyticsService analytics, Time time) : IBattleStatisticsFactory
{
    /// <summary>
    /// A null gameId becomes an empty string; mapName is passed as it is.
    /// </summary>
    public IBattleStatistics Create(string? gameId, string mapName) =>
        new Match(new AnalyticsBattleTechnicalService(analytics, gameId ?? string.Empty, mapName, new EngineFrameClock(time)));

    private sealed class Match(AnalyticsBattleTechnicalService service) : IBattleStatistics
    {
        public void UpdateFrame() => service.UpdateFrame();

        public void SendBattleFinishPeriods() => service.SendBattleFinishPeriods();

        public void SendBattleFinishTechnical() => service.SendBattleFinishTechnical();

        public void Dispose() => service.Dispose();
    }
}
