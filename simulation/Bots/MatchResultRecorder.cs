using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// The analytics service of a headless match: keeps every placed user's battle finish (nothing is sent anywhere) and
/// drops the other events. Allocates only when a user is placed.
/// </summary>
internal sealed class MatchResultRecorder : IAnalyticsService
{
    /// <summary>A recorder with room for <paramref name="players"/> finishes, so recording them allocates nothing.</summary>
    public MatchResultRecorder(int players = 0)
    {
        Finishes = new(players);
    }

    /// <summary>The battle finishes in the order they were reported.</summary>
    public List<(bool IsBot, uint Place, uint Kills, BattleResultType Result, DeathReason? Reason)> Finishes { get; }

    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush)
    {
    }

    public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters)
    {
    }

    public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters)
    {
    }

    public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason) =>
        Finishes.Add((isBot, place, kills, resultType, deathReason));
}
