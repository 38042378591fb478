/*
 * Checks one seeded match of ten bots from several sides: placement, activity, pace, the winner's
 * end and bots getting stuck. The fixture plays the match in its constructor, steps on for up to
 * three seconds until the winner's user has its finish, and keeps the outcome in properties before
 * the runner is disposed. The tests only read those properties, so their order does not matter,
 * and an exception in the fixture fails all of them.
 */
using Korframe.Ecs;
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
    public void TenBots_EndPlacedByTheHeroesLeft_AndOneWinner()
    {
        Assert.True(_match.Finished, $"the match did not end within {TenBotMatch.MaxTicks} ticks; placed {_match.Places.Count}");
        Assert.Equal(TenBotMatch.Bots, _match.Places.Count);

        // Heroes falling in one tick share the place of the heroes then left, and the next place given is that many lower.
        int expected = TenBotMatch.Bots;
        // Goes from the worst place to the best. With places 10, 9, 9, 7 the single 10 leaves 9
        // expected, and the two 9s leave 7.
        foreach (IGrouping<int, int> place in _match.Places.GroupBy(p => p).OrderByDescending(g => g.Key))
        {
            Assert.Equal(expected, place.Key);
            expected -= place.Count();
        }

        // The loop alone would accept two heroes sharing place 2 at the end, with nobody first.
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
        // Either sign of a kill is enough: the tracker's count or a finish whose death reason
        // names a bot.
        Assert.True(stats.Kills > 0 || _match.Finishes.Any(f => f.Reason == DeathReason.killed_by_bot), "no bot killed another");
    }

    [Fact]
    public void SentSquads_TravelAndFight_AndTheMatchLastsThreeToFiveMinutes()
    {
        MatchStatsTracker stats = _match.Stats;
        Assert.True(stats.LongMissions >= 10, $"only {stats.LongMissions} of {stats.Missions} missions lasted over two seconds");
        // The cast forces floating-point division. Were no squad ever owned, 0 over 0 would give
        // NaN, which fails the check below.
        float chaseShare = (float)stats.ChaseTicks / stats.OwnedSquadTicks;
        Assert.True(chaseShare > 0.05f, $"squads chased in {chaseShare:P1} of their ticks");
        Assert.True(stats.BotChases >= 20, $"bots started chasing a hero {stats.BotChases} times");
        // At 30 ticks a second this is 5400 to 9000 ticks. The steps the fixture adds for the
        // winner are not part of Ticks.
        Assert.InRange(_match.Ticks, 3 * 60 * GameConstants.TickRate, 5 * 60 * GameConstants.TickRate);
    }

    [Fact]
    public void TheWinnersHero_IsStillInTheMatch_WhenTheMatchFinishesForItsUser()
    {
        // Checked first because the hero flag is also false when the finish never came, and its
        // message would then mislead.
        Assert.True(_match.WinnerFinished, "the winner's user never got its match finish");
        Assert.True(_match.WinnerHeroAtFinish, "the winner's hero was gone before the match finished for its user");
    }

    [Fact]
    public void NoBot_StaysStuck_ForMoreThanAFewSeconds()
    {
        // Four seconds in ticks; a run of exactly that length already fails.
        int limit = 4 * GameConstants.TickRate;
        int[] stuck = _match.Stats.LongestStuckTicks;
        Assert.True(stuck.All(t => t < limit), "longest stuck runs in ticks: " + string.Join(", ", stuck));
    }

    /// <summary>The shared match: 10 bots on the release map, seeded, played until every hero is placed.</summary>
    public sealed class TenBotMatch
    {
        public const int Bots = 10;
        public const int Seed = 20240611;
        /// <summary>
        /// Fifteen minutes at 30 ticks a second, 27000 ticks: it stops a match that would not end,
        /// well above the five minutes allowed.
        /// </summary>
        public const int MaxTicks = 30 * 60 * 15;

        public TenBotMatch()
        {
            using var runner = new HeadlessMatchRunner(Bots, new HeadlessMatchOptions { Seed = Seed, TrackStats = true });
            Ticks = runner.RunToEnd(MaxTicks);
            Finished = runner.IsFinished;
            // Copied out because the runner is disposed when this constructor ends.
            Finishes = runner.Results.Finishes.ToArray();
            Places = Finishes.Select(f => (int)f.Place).ToList();
            Stats = runner.Stats!;

            // The match ends for the winner a moment after its placement; its hero must still be there then.
            Entity winner = WinnerUser(runner);
            ITable<MatchFinishComponent> finishes = runner.World.GetTable<MatchFinishComponent>();
            // Stops at the first tick on which the winner's user has its finish. If nobody was
            // placed first, the invalid entity skips the loop and both winner flags stay false.
            for (int tick = 0; tick < 3 * GameConstants.TickRate && winner.IsValid && !finishes.HasComponent(winner); tick++)
            {
                runner.Step();
            }

            WinnerFinished = winner.IsValid && finishes.HasComponent(winner);
            // Read before any further step, so it shows whether the hero was there on the tick the
            // finish was first seen.
            WinnerHeroAtFinish = WinnerFinished && WorldExtensions.GetControllableCharacter(runner.World, winner) is not null;
        }

        public bool WinnerFinished { get; }

        public bool WinnerHeroAtFinish { get; }

        public int Ticks { get; }

        public bool Finished { get; }

        public (bool IsBot, uint Place, uint Kills, BattleResultType Result, DeathReason? Reason)[] Finishes { get; }

        public List<int> Places { get; }

        internal MatchStatsTracker Stats { get; }

        /// <summary>
        /// Returns the first entity whose result has place 1. The constructor relies on the invalid
        /// entity as the answer when there is none.
        /// </summary>
        private static Entity WinnerUser(HeadlessMatchRunner runner)
        {
            ITable<MatchResultComponent> results = runner.World.GetTable<MatchResultComponent>();
            for (int i = 0; i < results.Count; i++)
            {
                if (results.ComponentAt(i).Place == 1)
                {
                    return results.EntityAt(i);
                }
            }

            return Entity.Invalid;
        }
    }
}
