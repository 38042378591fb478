/*
 * Checks how a user's match ends by reading two outputs: the result and finish components stored
 * under the user's id, and the battle-finish events recorded by the analytics service. Each test
 * builds a MatchRig over the fixture, joins users, marks heroes dying or queues input, and then
 * steps the world. Marks and inputs take effect only in the next step, so the order of Kill and
 * Step calls decides who shares a place. A result (place) and a finish are separate stages, and
 * the tests check the tick on which each one appears.
 */
using Korframe.Ecs;
using Tolvane.Simulation.Shell;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Match;

/// <summary>Placement, leaving, match finish and death reasons, on whole ticks of a real world.</summary>
public sealed class MatchResultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the recorded events start
    /// empty and their counts and indices cover one match only.
    /// </summary>
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>Heroes in the match; per tick the indices of the heroes that die in it; the expected place of each (0: none).</summary>
    public static TheoryData<int, int[][], uint[]> Placements => new()
    {
        { 5, [[0], [1, 2], [3]], [5, 4, 4, 2, 1] },
        { 2, [[0, 1]], [2, 2] },
        { 3, [[0, 1]], [3, 3, 1] },
        { 3, [[2], [], [0]], [2, 1, 3] },
        { 4, [[3], [0, 1, 2]], [3, 3, 3, 4] },
        { 1, [], [1] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Place_IsTheNumberOfHeroesInTheWorld_DyingTogetherShareIt_LastOneIsFirst(int heroes, int[][] deathsByTick, uint[] expected)
    {
        // First row traced: five heroes are present when 0 falls (5th), four when 1 and 2 fall
        // together (both 4th), two when 3 falls (2nd), and the one left is 1st.
        var rig = new MatchRig(_match);
        var users = new uint[heroes];
        for (int i = 0; i < heroes; i++)
        {
            users[i] = rig.Join("P" + i).User;
        }

        // One step per inner array: heroes marked before the same step tie, and an empty array
        // still runs a tick in which nobody falls.
        foreach (int[] deaths in deathsByTick)
        {
            foreach (int index in deaths)
            {
                rig.Kill(users[index]);
            }

            rig.Step();
        }

        // The survivor is placed only on a tick after the last death, so stopping at the loop's
        // end would miss it. In the row without deaths these are the only ticks that run.
        rig.Step(2);

        for (int i = 0; i < heroes; i++)
        {
            Assert.Equal(expected[i], rig.Result(users[i])?.Place ?? 0u);
        }

        int placed = expected.Count(p => p != 0);
        Assert.Equal(placed, rig.Analytics.BattleFinishes.Count);
        Assert.All(rig.Analytics.BattleFinishes, e =>
        {
            Assert.Equal(BattleResultType.End, e.Result);
            Assert.False(e.IsBot);
            Assert.Equal("match-1", e.GameId);
        });
        // Each event carries the place of its user, in the order the users were placed.
        Assert.Equal(
            expected.Where(p => p != 0).OrderByDescending(p => p),
            rig.Analytics.BattleFinishes.Select(e => e.Place));
    }

    [Fact]
    public void ALateJoiner_CountsAmongTheHeroesLeft_SoAPlaceAlreadyGivenIsGivenAgain()
    {
        var rig = new MatchRig(_match);
        uint[] users = [rig.Join("P0").User, rig.Join("P1").User, rig.Join("P2").User, rig.Join("P3").User];
        rig.Step();
        rig.Kill(users[3]);
        rig.Step();
        rig.Kill(users[2]);
        rig.Step();
        Assert.Equal(4u, rig.Result(users[3])!.Value.Place);
        Assert.Equal(3u, rig.Result(users[2])!.Value.Place);

        // The fallen heroes have left the world; the late joiner's hero makes three again, and the next to fall is third.
        uint late = rig.Join("Late").User;
        rig.Step();
        rig.Kill(users[1]);
        rig.Step();

        // Users 0 and 1 plus the late joiner make three heroes, hence a second 3rd place. Two
        // remain afterwards, so neither has a result yet.
        Assert.Equal(3u, rig.Result(users[1])!.Value.Place);
        Assert.Null(rig.Result(users[0]));
        Assert.Null(rig.Result(late));
    }

    [Fact]
    public void LastHero_IsPlacedFirst_OnTheTickAfterTheLastOtherDeath_WithoutDeathReason()
    {
        var rig = new MatchRig(_match);
        uint a = rig.Join("A").User;
        uint b = rig.Join("B").User;
        rig.Step();
        rig.Kill(a);
        rig.Step();
        Assert.Equal(2u, rig.Result(a)!.Value.Place);
        // A hero still counts in the tick it dies, so B is not yet alone here.
        Assert.Null(rig.Result(b));

        rig.Step();

        Assert.Equal(1u, rig.Result(b)!.Value.Place);
        var last = rig.Analytics.BattleFinishes[^1];
        Assert.Equal((1u, BattleResultType.End, (DeathReason?)null), (last.Place, last.Result, last.Reason));
        // A death with killer id 0 reports the reason unknown, while the winner, who did not die,
        // has no reason at all.
        Assert.Equal(DeathReason.unknown, rig.Analytics.BattleFinishes[0].Reason);
    }

    [Fact]
    public void Finish_ComesMatchFinishTimeoutLater_ForAFallenOrWinningUser()
    {
        var rig = new MatchRig(_match);
        uint user = rig.Join("Solo").User;

        rig.StepAt(1f);
        Assert.Equal(1u, rig.Result(user)!.Value.Place);
        // Placed at 1.0 with the finish due at 2.5, so the timeout is 1.5 seconds of server time.
        // The steps at 2.49 and 2.5 show that the bound is inclusive.
        Assert.Equal(2.5f, rig.World.GetTable<MatchFinishTimeoutComponent>().FindComponent(new Entity(user), out _).NextTime);
        rig.StepAt(2.49f);
        Assert.Null(rig.Finish(user));

        rig.StepAt(2.5f);

        Assert.Equal(1u, rig.Finish(user));
        Assert.False(rig.World.GetTable<MatchFinishTimeoutComponent>().HasComponent(new Entity(user)));
        rig.StepAt(3f);
        // The finish and the tick after it add no second event; the only one comes from the
        // placement.
        Assert.Single(rig.Analytics.BattleFinishes);
    }

    [Fact]
    public void LeavingUser_IsPlacedAtOnce_AsLeave_FinishesInTheSameTick_AndItsHeroKeepsCounting()
    {
        var rig = new MatchRig(_match);
        (uint leaver, var queue) = rig.Join("Leaver");
        uint b = rig.Join("B").User;
        uint c = rig.Join("C").User;
        rig.Step();
        MatchFixture.Hold(rig.World, queue, new InputSample { LeaveGame = true }, 10);

        rig.Step();

        Assert.Equal(3u, rig.Result(leaver)!.Value.Place);
        // Unlike a fallen or winning user, a leaver does not wait for the finish timeout.
        Assert.Equal(3u, rig.Finish(leaver));
        var left = Assert.Single(rig.Analytics.BattleFinishes);
        Assert.Equal((3u, BattleResultType.Leave, (DeathReason?)null), (left.Place, left.Result, left.Reason));
        Assert.True(rig.HeroOf(leaver).IsValid);

        // The leaver's hero still counts: the next hero to fall is 3rd, and the last one is not alone.
        rig.Kill(b);
        rig.Step(3);
        Assert.Equal(3u, rig.Result(b)!.Value.Place);
        Assert.Null(rig.Result(c));

        // A later death of the leaver's hero keeps the first result and reports nothing; now C is alone.
        rig.Kill(leaver);
        rig.Step(2);
        Assert.Equal(3u, rig.Result(leaver)!.Value.Place);
        Assert.Equal(1u, rig.Result(c)!.Value.Place);
        // Order is leaver, B, C: the leaver's later death adds no fourth event.
        Assert.Equal([3u, 3u, 1u], rig.Analytics.BattleFinishes.Select(e => e.Place));
    }

    [Fact]
    public void DisconnectedUser_IsNeverPlaced_AndTheRemainingHeroWins()
    {
        var rig = new MatchRig(_match);
        uint a = rig.Join("A").User;
        uint b = rig.Join("B").User;
        rig.Step();

        // In contrast to a leaver's hero, the hero of a disconnected user stops counting, so A
        // wins without any death.
        rig.World.OnClientDisconnect(b);
        rig.Step(3);

        Assert.Null(rig.Result(b));
        Assert.Equal(1u, rig.Result(a)!.Value.Place);
        Assert.Single(rig.Analytics.BattleFinishes);
    }

    /// <summary>
    /// Columns: the kind of killer, the expected reason, and whether the victim is a bot. The last
    /// row shows that a bot victim changes the event's bot flag but not the reason.
    /// </summary>
    public static TheoryData<string, DeathReason, bool> Killers => new()
    {
        { "circle", DeathReason.killed_by_death_circle, false },
        { "bot", DeathReason.killed_by_bot, false },
        { "person", DeathReason.killed_by_player, false },
        { "orphan", DeathReason.unknown, false },
        { "none", DeathReason.unknown, false },
        { "person", DeathReason.killed_by_player, true },
    };

    [Theory]
    [MemberData(nameof(Killers))]
    public void DeathReason_FollowsTheKiller(string killer, DeathReason expected, bool victimIsBot)
    {
        var rig = new MatchRig(_match);
        uint victim = victimIsBot ? rig.JoinBot() : rig.Join("Victim").User;
        uint person = rig.Join("Person").User;
        uint bot = rig.JoinBot();
        rig.Step(); // the circle exists from the first tick
        // For "bot" and "person" the killer is a squad entity, not the user, so the reason has to
        // be found through the squad's owner.
        uint killerId = killer switch
        {
            "circle" => rig.World.GetTable<DeathCircleComponent>().EntityAt(0).Id,
            "bot" => rig.Squad(bot).Id,
            "person" => rig.Squad(person).Id,
            "orphan" => rig.Squad(rig.World.CreateEntity().Id).Id, // its owner has neither bot mark nor user object
            _ => 0u,
        };

        rig.Kill(victim, killerId);
        rig.Step();

        // Victim, person and bot make three heroes in each row, so the victim is 3rd; the two left
        // produce no winner and no further event.
        var finish = Assert.Single(rig.Analytics.BattleFinishes);
        Assert.Equal((3u, BattleResultType.End, (DeathReason?)expected, victimIsBot), (finish.Place, finish.Result, finish.Reason, finish.IsBot));
    }
}
