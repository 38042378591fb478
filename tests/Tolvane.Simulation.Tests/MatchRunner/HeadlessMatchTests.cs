using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Shell;
using Tolvane.Simulation.Tests.Bots;

namespace Tolvane.Simulation.Tests.MatchRunner;

/// <summary>
/// Whole matches of bots on the release map, played to the end with a seeded generator; the world's components are
/// read after every tick. One match per test class instance keeps the suite fast: the checks share it.
/// </summary>
[Collection(BotWorldsCollection.Name)]
public sealed class HeadlessMatchTests : IClassFixture<HeadlessMatchTests.TenBotMatch>
{
    private readonly TenBotMatch _match;

    public HeadlessMatchTests(TenBotMatch match) => _match = match;

    [Fact]
    public void TenBots_EndWithPlacesOneToTenEachGivenOnce_AndOneWinner()
    {
        Assert.True(_match.Finished, $"the match did not end within {TenBotMatch.MaxTicks} ticks; placed {_match.Places.Count}");
        Assert.Equal(Enumerable.Range(1, TenBotMatch.Bots), _match.Places.OrderBy(p => p));
        Assert.Single(_match.Places, p => p == 1);
        Assert.All(_match.Finishes, f => Assert.True(f.IsBot));
    }

    [Fact]
    public void Bots_CaptureSquads_PickUpCrowns_SendMissions_AndDamageEachOther()
    {
        MatchStatsTracker stats = _match.Stats;
        Assert.True(stats.Captures > 0, "no neutral squad was captured");
        Assert.True(stats.CrownsDropped > 0, "no crown was dropped");
        Assert.True(stats.CrownPickups > 0, "no crown was picked up");
        Assert.True(stats.Missions > 0, "no squad was sent on a mission");
        Assert.True(stats.HitsInsideCircle > 0, "no squad damaged anything inside the circle");
        Assert.True(stats.Kills > 0 || _match.Finishes.Any(f => f.Reason == DeathReason.killed_by_bot), "no bot killed another");
    }

    [Fact]
    public void NoBot_StaysStuck_ForMoreThanAFewSeconds()
    {
        int limit = 4 * GameConstants.TickRate;
        int[] stuck = _match.Stats.LongestStuckTicks;
        Assert.True(stuck.All(t => t < limit), "longest stuck runs in ticks: " + string.Join(", ", stuck));
    }

    /// <summary>The shared match: 10 bots on the release map, seeded, played until every hero is placed.</summary>
    public sealed class TenBotMatch
    {
        public const int Bots = 10;
        public const int Seed = 20240611;
        public const int MaxTicks = 30 * 60 * 15;

        public TenBotMatch()
        {
            using var runner = new HeadlessMatchRunner(Bots, new HeadlessMatchOptions { Seed = Seed, TrackStats = true });
            Ticks = runner.RunToEnd(MaxTicks);
            Finished = runner.IsFinished;
            Finishes = runner.Results.Finishes.ToArray();
            Places = Finishes.Select(f => (int)f.Place).ToList();
            Stats = runner.Stats!;
        }

        public int Ticks { get; }

        public bool Finished { get; }

        public (bool IsBot, uint Place, uint Kills, BattleResultType Result, DeathReason? Reason)[] Finishes { get; }

        public List<int> Places { get; }

        internal MatchStatsTracker Stats { get; }
    }
}
