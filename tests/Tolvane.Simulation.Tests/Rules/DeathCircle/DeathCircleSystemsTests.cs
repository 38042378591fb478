/*
 * Checks the life of the death circle: its creation, the waiting and shrinking of each phase, the
 * marking of heroes as inside or outside, and the damage pulses. Rig builds a world from the
 * shared MatchFixture and runs the start, constriction, target and damage systems in that order
 * for whatever server time a test passes, so long phases need only a few calls. State carries over
 * between calls on one Rig, which makes the sequence of times part of each test. A first Run is
 * needed before the circle can be read.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Tests.Settings;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.DeathCircle;

/// <summary>
/// The four death-circle systems, run in their tick order on a real world of the test map with phases of the test's
/// own, at server times the test chooses. Heroes are real heroes placed by hand.
/// </summary>
public sealed class DeathCircleSystemsTests : IDisposable
{
    /// <summary>
    /// Passed to the systems as the step length, and also used as the smallest step past a phase's
    /// finish time.
    /// </summary>
    private const float Tick = MatchFixture.TickLength;

    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>Wait 10 s, shrink for 20 s from radius 100 to 50 while the damage rises from 1 to 5; pulses every 2 s.</summary>
    private static DeathCircleData PhaseA() => new()
    {
        TimeoutSec = 10f,
        DurationSec = 20f,
        DamageCooldownTimeSec = 2f,
        RadiusStart = 100f,
        RadiusMin = 50f,
        DamageMin = 1f,
        DamageMax = 5f,
    };

    /// <summary>
    /// Waits 5 s, then shrinks for 10 s from radius 40 to 20 while damage rises from 10 to 30,
    /// pulsing every second. Each value differs from PhaseA, so a switch of phase shows in
    /// whichever field is checked.
    /// </summary>
    private static DeathCircleData PhaseB() => new()
    {
        TimeoutSec = 5f,
        DurationSec = 10f,
        DamageCooldownTimeSec = 1f,
        RadiusStart = 40f,
        RadiusMin = 20f,
        DamageMin = 10f,
        DamageMax = 30f,
    };

    /// <summary>
    /// The share is (time - 10) / 20, held at 0 during the wait. At 15 it is 0.25, so the radius is
    /// 100 - 50 × 0.25 = 87.5 and the damage 1 + 4 × 0.25 = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1f, 0f)]
    [InlineData(5f, 100f, 1f, 0f)]
    [InlineData(10f, 100f, 1f, 0f)]
    [InlineData(15f, 87.5f, 2f, 0.25f)]
    [InlineData(20f, 75f, 3f, 0.5f)]
    [InlineData(30f, 50f, 5f, 1f)]
    public void Constriction_InterpolatesRadiusDamageAndCentre_BetweenStartAndFinish(float time, float radius, float damage, float share)
    {
        var rig = new Rig(_match, PhaseA(), PhaseB());
        // The run at 0 creates the circle and fixes the shrinking from 10 to 30; the second run
        // then jumps straight to the time of the row.
        rig.Run(0f);
        Entity circle = rig.Circle;
        DeathCircleStaticComponent statics = rig.World.GetTable<DeathCircleStaticComponent>().FindComponent(circle, out _);

        rig.Run(time);

        DeathCircleComponent state = rig.State;
        Assert.Equal(0, state.Index);
        Assert.Equal(radius, state.CurrentRadius, 3);
        Assert.Equal(damage, state.Damage, 3);
        Vector3 expected = statics.StartCenter + ((statics.FinishCenter - statics.StartCenter) * share);
        Assert.Equal(expected.X, state.CurrentCenter.X, 3);
        // The centre moves only in the ground plane: its height is compared with the start
        // exactly, without a share or a tolerance.
        Assert.Equal(statics.StartCenter.Y, state.CurrentCenter.Y);
        Assert.Equal(expected.Z, state.CurrentCenter.Z, 3);
    }

    [Fact]
    public void Circle_StartsAtTheSpawnPoint_WithTheMapChain_AndTimesFromNow()
    {
        var rig = new Rig(_match, PhaseA(), PhaseB());
        // Starting at 3 rather than 0 shows that the times count from the circle's creation: 3 +
        // 10 = 13 for the start and 13 + 20 = 33 for the finish.
        rig.Run(3f);

        Entity circle = rig.Circle;
        DeathCircleSceneLinksWrapper map = rig.World.SceneLinks.DeathCircleSceneLinksWrapper;
        DeathCircleStaticComponent statics = rig.World.GetTable<DeathCircleStaticComponent>().FindComponent(circle, out _);
        DeathCircleConstrictionComponent constriction = rig.World.GetTable<DeathCircleConstrictionComponent>().FindComponent(circle, out bool running);
        Assert.Equal(map.GetSpawnPoint(), statics.StartCenter);
        Assert.Equal(map.GetSpawnPoint(), rig.State.CurrentCenter);
        // Phase 0 heads for point 0 of the drawn chain; the phase index selects the point and
        // FinishIndex the chain.
        Assert.Equal(map.GetFinishPoints(statics.FinishIndex)!.GetPointByIndex(0), statics.FinishCenter);
        Assert.True(running);
        Assert.Equal(13f, constriction.ConstrictionStartTime);
        Assert.Equal(33f, constriction.ConstrictionFinishTime);
        Assert.Equal(1, rig.World.GetTable<DeathCircleComponent>().Count);

        // Later ticks never make a second circle.
        rig.Run(4f);
        Assert.Equal(1, rig.World.GetTable<DeathCircleComponent>().Count);
    }

    [Fact]
    public void EachMatch_DrawsOneOfTheMapsTwoChains()
    {
        // A fixed seed makes the draws repeatable. The wide range below asks only that both chains
        // turn up, not for an even split.
        GameRandom.Seed(77);
        var picks = new int[2];
        for (int i = 0; i < 16; i++)
        {
            var rig = new Rig(_match, PhaseA(), PhaseB());
            rig.Run(0f);
            // The index goes straight into a two-element array, so a chain number other than 0 or
            // 1 would fail the test by throwing.
            picks[rig.World.GetTable<DeathCircleStaticComponent>().FindComponent(rig.Circle, out _).FinishIndex]++;
        }

        Assert.Equal(16, picks[0] + picks[1]);
        Assert.InRange(picks[0], 2, 14);
    }

    [Fact]
    public void Phases_FollowOneAnother_OnTheSameChain_ThenTheLastCircleStandsStill()
    {
        var rig = new Rig(_match, PhaseA(), PhaseB());
        rig.Run(0f);
        Entity circle = rig.Circle;
        ITable<DeathCircleStaticComponent> statics = rig.World.GetTable<DeathCircleStaticComponent>();
        ITable<DeathCircleConstrictionComponent> constrictions = rig.World.GetTable<DeathCircleConstrictionComponent>();
        int chain = statics.FindComponent(circle, out _).FinishIndex;
        // 30 is the finish time of phase 0 (10 s wait plus 20 s shrink) and still belongs to it,
        // so the centre read next is the phase's final one.
        rig.Run(30f);
        Vector3 endOfFirst = rig.State.CurrentCenter;

        // Past the finish time the phase is over: the constriction goes and the last values stay.
        rig.Run(30f + Tick);
        Assert.False(constrictions.HasComponent(circle));
        Assert.Equal(50f, rig.State.CurrentRadius, 3);
        Assert.Equal(5f, rig.State.Damage, 3);

        // The next tick starts phase 1 from where the circle stands, toward centre 1 of the same chain.
        rig.Run(30f + (2 * Tick));
        DeathCircleStaticComponent second = statics.FindComponent(circle, out _);
        Assert.Equal(1, rig.State.Index);
        Assert.Equal(40f, rig.State.CurrentRadius);
        Assert.Equal(10f, rig.State.Damage);
        Assert.Equal(endOfFirst, second.StartCenter);
        Assert.Equal(chain, second.FinishIndex);
        Assert.Equal(rig.World.SceneLinks.DeathCircleSceneLinksWrapper.GetFinishPoints(chain)!.GetPointByIndex(1), second.FinishCenter);
        Assert.True(constrictions.HasComponent(circle));

        // The last phase shrinks and ends; no phase follows and the circle keeps its last state.
        float secondStart = 30f + (2 * Tick);
        // Phase 1 waits 5 s and shrinks for 10 s, so it reaches its final values at 15 s after its
        // start, and the run one tick later removes the constriction.
        rig.Run(secondStart + 15f);
        rig.Run(secondStart + 15f + Tick);
        DeathCircleComponent last = rig.State;
        // 25 s after the end, long past any wait a following phase could have had in these
        // settings, nothing may have changed.
        rig.Run(secondStart + 40f);
        Assert.False(constrictions.HasComponent(circle));
        Assert.Equal(1, rig.State.Index);
        Assert.Equal(last.CurrentRadius, rig.State.CurrentRadius);
        Assert.Equal(last.CurrentCenter, rig.State.CurrentCenter);
        Assert.Equal(20f, last.CurrentRadius, 3);
    }

    [Theory]
    [InlineData(0f, 0f, true)] // exactly on the edge: inside
    [InlineData(-1f, 0f, true)]
    [InlineData(0.01f, 0f, false)]
    [InlineData(-6f, 8f, true)] // 4 along x and 8 up: a full 3D distance of sqrt(80) < 10
    [InlineData(0f, 0.5f, false)] // on the edge in the ground plane but above it
    public void Target_IsInsideUpToTheEdge_In3D(float alongX, float up, bool inside)
    {
        DeathCircleData phase = PhaseA();
        phase.RadiusStart = 10f;
        var rig = new Rig(_match, phase);
        (Entity hero, _) = rig.JoinHero("Ann");
        rig.Run(0f);
        Vector3 centre = rig.State.CurrentCenter;

        // The hero is placed relative to the edge at 10. The last row gives √(10² + 0.5²) ≈ 10.01,
        // just outside, although its ground distance alone would count as inside.
        MatchFixture.Place(rig.World, hero, centre + new Vector3(10f + alongX, up, 0f));
        // One tick in, the circle is still in its 10 s wait, so centre and radius are those the
        // hero was placed against.
        rig.Run(Tick);

        Assert.Equal(inside, rig.World.GetTable<DeathCircleTargetComponent>().FindComponent(hero, out _).InDeathCircle);
    }

    [Fact]
    public void Pulses_HitOnlyHeroesOutside_FromThePhasesFirstTick_ThenEveryCooldown()
    {
        DeathCircleData phase = PhaseA();
        phase.RadiusStart = 10f;
        phase.RadiusMin = 5f;
        var rig = new Rig(_match, phase);
        (Entity outside, _) = rig.JoinHero("Out");
        (Entity inside, _) = rig.JoinHero("In");
        // Read from the map because the circle does not exist before the first run; it will start
        // at this point.
        Vector3 centre = rig.World.SceneLinks.DeathCircleSceneLinksWrapper.GetSpawnPoint();
        MatchFixture.Place(rig.World, outside, centre + new Vector3(15f, 0f, 0f));
        MatchFixture.Place(rig.World, inside, centre + new Vector3(2f, 0f, 0f));

        // The first tick of the phase makes the circle, marks the heroes and pulses at once with the minimum damage.
        rig.Run(0f);
        List<DamageComponent> first = rig.Hits();
        DamageComponent hit = Assert.Single(first);
        Assert.Equal(outside.Id, hit.TargetEntityId);
        // The circle is recorded as the killer, which is how a death can later be traced back to
        // it.
        Assert.Equal(rig.Circle.Id, hit.KillerEntityId);
        Assert.Equal((int)DamageSourceType.DeathCircle, hit.Type);
        Assert.Equal(1f, hit.Value);

        // Hits are cleared between checks so that each assert sees only the pulses made since.
        rig.ClearHits();
        rig.Run(Tick);
        // The pulse at 0 sets the next one for 0 + 2 = 2, so 1.9 is still too early and 2 is just
        // in time.
        rig.Run(1.9f);
        Assert.Empty(rig.Hits());
        rig.Run(2f);
        Assert.Single(rig.Hits());
        rig.ClearHits();

        // During the shrinking the pulse carries the damage of the moment.
        rig.Run(20f);
        // At 20 the shrinking is half done: 1 + (5 - 1) × 0.5 = 3. The jump from 2 to 20 yields a
        // single hit, so skipped pulses are not made up.
        Assert.Equal(3f, Assert.Single(rig.Hits()).Value, 3);
    }

    [Fact]
    public void LastCircle_KeepsPulsingItsLastDamage_EveryCooldownOfTheLastPhase()
    {
        DeathCircleData phase = PhaseA();
        phase.RadiusStart = 10f;
        phase.RadiusMin = 5f;
        var rig = new Rig(_match, phase);
        (Entity hero, _) = rig.JoinHero("Ann");
        rig.Run(0f);
        MatchFixture.Place(rig.World, hero, rig.State.CurrentCenter + new Vector3(30f, 0f, 0f));
        // The run at 30 brings the damage to its final 5, and the one at 31 ends the only phase,
        // leaving a circle without a constriction.
        rig.Run(30f);
        rig.Run(31f);
        Assert.False(rig.World.GetTable<DeathCircleConstrictionComponent>().HasComponent(rig.Circle));
        rig.ClearHits();

        int pulses = 0;
        // Steps of 0.5 are exact in a float, so t would reach 50 exactly; the small margin keeps
        // that pulse out of the count.
        for (float t = 40f; t < 50f - 0.001f; t += 0.5f)
        {
            rig.Run(t);
            foreach (DamageComponent hit in rig.Hits())
            {
                Assert.Equal(5f, hit.Value, 3);
                pulses++;
            }

            rig.ClearHits();
        }

        // Pulses fall at 40, 42, 44, 46 and 48. The next time is counted from the pulse just made;
        // counting on from the older due time would catch up and give more than five.
        Assert.Equal(5, pulses);
    }

    [Fact]
    public void MissingPhaseSettings_WhileShrinking_LogsEachTick_AndTheCircleStandsStill_AndDoesNotPulse()
    {
        var rig = new Rig(_match, PhaseA());
        (Entity hero, _) = rig.JoinHero("Ann");
        rig.Run(0f);
        MatchFixture.Place(rig.World, hero, rig.State.CurrentCenter + new Vector3(200f, 0f, 0f));
        // At 15 the constriction is running, which the test needs: the settings are looked up
        // while the circle shrinks.
        rig.Run(15f);
        rig.ClearHits();
        // Taken by reference so that the writes reach the table. Index 5 has no settings, as the
        // rig was built with a single phase.
        ref DeathCircleComponent state = ref rig.World.GetTable<DeathCircleComponent>().FindComponent(rig.Circle, out _);
        state.Index = 5;
        // A radius that the shrinking from 100 to 50 could not produce, so any recalculation would
        // show.
        state.CurrentRadius = 12f;
        // Makes a pulse overdue, so the hero 200 away would be hit at once if the settings were
        // found. The value still being 0 at the end shows that no next pulse was scheduled either.
        rig.World.GetTable<DeathCircleAttackComponent>().FindComponent(rig.Circle, out _).AttackNextTime = 0f;

        using var log = new LogCapture();
        rig.Run(20f);
        rig.Run(21f);

        Assert.Equal(12f, rig.State.CurrentRadius);
        Assert.Empty(rig.Hits());
        Assert.Equal(0f, rig.World.GetTable<DeathCircleAttackComponent>().FindComponent(rig.Circle, out _).AttackNextTime);
        // Two runs give exactly two messages, so the missing settings are reported once per tick,
        // not once per system that needs them.
        Assert.Equal(2, log.Messages.Count(m => m.Type == LogType.Info && m.Message == "Something wrong! Can't get setting for DeathCircle with index \"5\""));
    }

    public static TheoryData<bool, bool> NoCircleCases => new()
    {
        { false, true }, // the preset has no phase
        { true, false }, // the map has no circle
    };

    [Theory]
    [MemberData(nameof(NoCircleCases))]
    public void WithoutPhasesOrMapCircle_ThereIsNoCircle_AndEveryHeroIsInside(bool presetHasPhases, bool mapHasCircle)
    {
        DeathCircleData[] phases = presetHasPhases ? [PhaseA()] : [];
        // A null map makes the rig use the world's own circle links; a wrapper around null stands
        // for a map without any.
        var rig = new Rig(_match, mapHasCircle ? null : new DeathCircleSceneLinksWrapper(null), phases);
        (Entity hero, _) = rig.JoinHero("Ann");
        // Far beyond the radius of either phase, so only the lack of a circle can explain the hero
        // being marked as inside.
        MatchFixture.Place(rig.World, hero, new Vector3(1000f, 0f, 1000f));

        rig.Run(0f);
        rig.Run(5f);

        Assert.Equal(0, rig.World.GetTable<DeathCircleComponent>().Count);
        Assert.True(rig.World.GetTable<DeathCircleTargetComponent>().FindComponent(hero, out _).InDeathCircle);
        Assert.Empty(rig.Hits());
    }

    [Fact]
    public void OnAClient_NothingRuns()
    {
        WorldState world = _match.CreateWorld(hasAuthority: false);
        var settings = new DeathCircleSettingsWrapper(new DeathCircleSettings { DeathCircles = [PhaseA()] });
        // Map links and a phase are both supplied, so the missing authority is the one thing left
        // that keeps the circle from being created.
        new DeathCircleSystem(world.SceneLinks.DeathCircleSceneLinksWrapper, settings).Execute(world, Tick);
        Assert.Equal(0, world.GetTable<DeathCircleComponent>().Count);
    }

    /// <summary>A world with the four systems built on the test's phases, run in their tick order at a chosen time.</summary>
    private sealed class Rig
    {
        private readonly DeathCircleSystem _start;
        private readonly DeathCircleConstrictionSystem _shrink;
        private readonly DeathCircleTargetSystem _target;
        private readonly DeathCircleDamageSystem _damage;

        public Rig(MatchFixture match, params DeathCircleData[] phases)
            : this(match, null, phases)
        {
        }

        /// <summary>
        /// The map override reaches only the starting system, the one that reads the links. One
        /// settings wrapper is shared by the systems that need phase values, so they agree on the
        /// phases.
        /// </summary>
        public Rig(MatchFixture match, DeathCircleSceneLinksWrapper? map, DeathCircleData[] phases)
        {
            World = match.CreateWorld(hasAuthority: true);
            var settings = new DeathCircleSettingsWrapper(new DeathCircleSettings { DeathCircles = phases });
            _start = new DeathCircleSystem(map ?? World.SceneLinks.DeathCircleSceneLinksWrapper, settings);
            _shrink = new DeathCircleConstrictionSystem(World, settings);
            _target = new DeathCircleTargetSystem(World);
            _damage = new DeathCircleDamageSystem(World, settings);
        }

        public WorldState World { get; }

        /// <summary>
        /// Reads the first row of the table, so it needs a Run that has created the circle; the
        /// tests expect no more than one.
        /// </summary>
        public Entity Circle => World.GetTable<DeathCircleComponent>().EntityAt(0);

        /// <summary>
        /// Returned by value, for reading. A test that wants to change the circle takes a reference
        /// from FindComponent instead.
        /// </summary>
        public DeathCircleComponent State => World.GetTable<DeathCircleComponent>().ComponentAt(0);

        public (Entity Hero, uint User) JoinHero(string name)
        {
            (uint user, _) = MatchFixture.Join(World, name);
            return (MatchFixture.HeroOf(World, user), user);
        }

        /// <summary>
        /// Each system uses what the one before it left: the circle is created or moved to its next
        /// phase, then shrunk, then heroes are marked against the new radius, then those outside
        /// are hit. That is why a first run can already cause damage. The step length stays one
        /// tick however far the server time jumps, as phases and pulses follow the server time.
        /// </summary>
        public void Run(float serverTime)
        {
            World.ServerTime = serverTime;
            _start.Execute(World, Tick);
            _shrink.Execute(World, Tick);
            _target.Execute(World, Tick);
            _damage.Execute(World, Tick);
        }

        /// <summary>
        /// Copies the hits into a new list, so a result already taken stays intact when the table
        /// is cleared.
        /// </summary>
        public List<DamageComponent> Hits()
        {
            ITable<DamageComponent> table = World.GetTable<DamageComponent>();
            var hits = new List<DamageComponent>();
            for (int i = 0; i < table.Count; i++)
            {
                hits.Add(table.ComponentAt(i));
            }

            return hits;
        }

        public void ClearHits() => World.GetTable<DamageComponent>().Clear();
    }
}
