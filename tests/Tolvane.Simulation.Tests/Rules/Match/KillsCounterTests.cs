using Korframe.Ecs;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Match;

/// <summary>Kill counting from the hits of a hero's death tick, on whole ticks of a real world.</summary>
public sealed class KillsCounterTests : IDisposable
{
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>Hits on the victim this tick ("A"/"B": a squad of that user, "neutral": an ownerless squad, "circle": the death circle); whether it dies; kills of A and B.</summary>
    public static TheoryData<string[], bool, uint, uint> Cases => new()
    {
        { ["A"], true, 1, 0 },
        { ["A", "B"], true, 1, 1 },
        { ["A", "A"], true, 2, 0 },
        { ["circle"], true, 0, 0 },
        { ["neutral"], true, 0, 0 },
        { ["A", "circle", "B"], true, 1, 1 },
        { ["A", "B"], false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EverySquadHitOnAHeroInItsDeathTick_GivesItsOwnerAKill(string[] hits, bool dies, uint killsA, uint killsB)
    {
        var rig = new MatchRig(_match);
        uint a = rig.Join("A").User;
        uint b = rig.Join("B").User;
        uint victim = rig.Join("Victim").User;
        rig.Step();
        Entity target = rig.HeroOf(victim);
        Entity circle = rig.World.GetTable<DeathCircleComponent>().EntityAt(0);
        foreach (string hit in hits)
        {
            switch (hit)
            {
                case "circle":
                    rig.Hit(circle, target, DamageSourceType.DeathCircle);
                    break;
                case "neutral":
                    rig.Hit(rig.Squad(0), target, DamageSourceType.Squad);
                    break;
                default:
                    rig.Hit(rig.Squad(hit == "A" ? a : b), target, DamageSourceType.Squad);
                    break;
            }
        }

        if (dies)
        {
            rig.Kill(victim);
        }

        rig.Step();
        Assert.Equal((killsA, killsB), (rig.Kills(a), rig.Kills(b)));

        // The result carries the kills of the moment of placement.
        rig.Kill(a);
        rig.Step();
        Assert.Equal(killsA, rig.Result(a)!.Value.Kills);
        Assert.Equal(killsA, rig.Analytics.BattleFinishes[^1].Kills);
    }

    [Fact]
    public void HitsOnASquadThatDies_CountNoKill()
    {
        var rig = new MatchRig(_match);
        uint a = rig.Join("A").User;
        rig.Join("B");
        rig.Step();
        Entity squad = rig.Squad(0);
        rig.World.GetTable<AliveComponent>().AddDefaultComponent(squad);
        rig.World.GetTable<ShouldBeDeathComponent>().AddDefaultComponent(squad);
        rig.Hit(rig.Squad(a), squad, DamageSourceType.Squad);

        rig.Step();

        Assert.Equal(0u, rig.Kills(a));
    }
}
