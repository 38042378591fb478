/*
 * Checks what a hero gains from a neutral squad within reach: with a free slot it captures the
 * squad once its pickup timer is up, and with full slots it spends the squad's health on healing
 * its own damaged squads. The stepping tests join a hero, place it and a neutral squad around
 * Spot, and run the world past the delay. The TryHealSquad tests call FindNeutralSquadSystem by
 * hand, and the timer test calls PickupTimersLogic while setting the world's tick itself.
 * FullSlotsWorld replaces the match in _match, so it has to come before anything else is built.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Spawning;

public sealed class NeutralSquadCaptureTests : IDisposable
{
    // An open stretch of the test map, away from its neutral points and obstacles.
    private static readonly Vector3 Spot = new(-18f, 0f, 16f);

    /// <summary>
    /// Tests that are content with the usual two starting squads use this match as it is.
    /// FullSlotsWorld disposes it and puts its own in place, which Dispose then frees.
    /// </summary>
    private SpawnMatch _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The wait is the delay times 30 ticks, rounded down: 0.05 s gives 1.5 and so 1 tick. The
    /// timer starts in tick 1, so the capture falls in tick delayTicks + 1. With a delay of 0 the
    /// loop does not run and the very first tick captures.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 15)]
    [InlineData(0.05f, 1)]
    [InlineData(0f, 0)]
    public void HeroWithAFreeSlot_CapturesAfterItsPickupDelayInTicks(float delay, int delayTicks)
    {
        WorldState world = _match.CreateWorld();
        (uint user, Entity hero) = SpawnMatch.Join(world);
        CharacterBehaviour character = MatchFixture.Place(world, hero, Spot);
        character.SquadPickupDelay = delay;
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(3f, 0f, 0f));
        SpawnMatch.Health(world, neutral.EntityId).Hp = 45f;

        // The hero comes near in tick 1; the timer is up delayTicks later.
        for (int tick = 1; tick <= delayTicks; tick++)
        {
            MatchFixture.Step(world);
            Assert.False(SpawnMatch.IsOwned(world, neutral));
        }

        MatchFixture.Step(world);

        Assert.True(SpawnMatch.IsOwned(world, neutral));
        Assert.Equal(user, world.GetTable<OwnerComponent>().FindComponent(neutral.EntityId, out _).EntityId);
        Assert.Same(character, neutral.Character);
        // Two starting squads fill slots 0 and 1; the capture takes the first free one.
        Assert.Equal(neutral.EntityId.Id, SpawnMatch.SlotsOf(world, hero)[2]);
        // The 45 survives because the maximum stays the same. The bot test covers a changing
        // maximum, where the share of health is kept instead.
        Assert.Equal(new HealthComponent { Hp = 45f, MaxHp = SpawnMatch.RegularType1Hp }, SpawnMatch.Health(world, neutral.EntityId));
    }

    /// <summary>
    /// Twenty of the 30 delay ticks pass before the hero moves to a distance of 9, where one tick
    /// clears the timer. After the return it takes 31 ticks again; had the old timer been kept, the
    /// squad would be owned well within the 30 that are checked first.
    /// </summary>
    [Fact]
    public void LeavingTheRadius_FreesTheTimer_AndComingBackStartsAFullDelay()
    {
        WorldState world = _match.CreateWorld();
        (_, Entity hero) = SpawnMatch.Join(world);
        MatchFixture.Place(world, hero, Spot);
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(3f, 0f, 0f));

        MatchFixture.Step(world, 20);
        MatchFixture.Place(world, hero, Spot + new Vector3(-6f, 0f, 0f));
        MatchFixture.Step(world);
        // A target of 0 is a free timer, so four zeros mean that the hero has none running.
        Assert.Equal(new uint[4], Timers(world, hero).TimerTargets);

        MatchFixture.Place(world, hero, Spot);
        MatchFixture.Step(world, 30);
        Assert.False(SpawnMatch.IsOwned(world, neutral));
        MatchFixture.Step(world);
        Assert.True(SpawnMatch.IsOwned(world, neutral));
    }

    [Fact]
    public void HeroWithFullSlots_AndNoDamagedSquadOfTheType_GetsNoTimer()
    {
        WorldState world = FullSlotsWorld(out Entity hero);
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(3f, 0f, 0f));

        // The usual delay is 30 ticks, so a capture or a heal would have shown by now.
        MatchFixture.Step(world, 45);

        Assert.Equal(new uint[4], Timers(world, hero).TimerTargets);
        Assert.False(SpawnMatch.IsOwned(world, neutral));
        Assert.Equal(SpawnMatch.RegularType1Hp, SpawnMatch.Health(world, neutral.EntityId).Hp);
    }

    /// <summary>
    /// The maximum of this squad type is 60. Row 1: 30 is missing, so the neutral squad pays 30 of
    /// its 40 and keeps 10. Row 3: 50 is missing and 50 is there, so the neutral squad is spent to
    /// 0 and is gone after the same tick.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 30f, 10f)]
    [InlineData(20f, 60f, 40f, 20f)]
    [InlineData(10f, 50f, 50f, 0f)]
    // The heal rounds up past what the neutral squad had left.
    [InlineData(59f, 0.5f, 1f, 0f)]
    public void HeroWithFullSlots_HealsItsDamagedSquadFromTheNeutral_AndNeverCapturesIt(float squadHp, float neutralHp, float heal, float neutralLeft)
    {
        WorldState world = FullSlotsWorld(out Entity hero);
        var damaged = new Entity(SpawnMatch.SlotsOf(world, hero)[3]);
        SpawnMatch.Health(world, damaged).Hp = squadHp;
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(3f, 0f, 0f));
        SpawnMatch.Health(world, neutral.EntityId).Hp = neutralHp;

        // One tick starts the timer and 30 more bring it up. The heal has already reached the
        // squad's health when that last tick ends.
        MatchFixture.Step(world, 31);

        Assert.Equal(squadHp + heal, SpawnMatch.Health(world, damaged).Hp, 4);
        Assert.False(SpawnMatch.IsOwned(world, neutral));
        if (neutralLeft <= 0f)
        {
            Assert.False(world.IsAlive(neutral.EntityId));
            return;
        }

        Assert.Equal(neutralLeft, SpawnMatch.Health(world, neutral.EntityId).Hp, 4);
        Assert.Equal(SquadState.Neutral, neutral.State);
        // Nothing of the hero needs healing any more: the neutral squad drops out of the near list and its timer is freed.
        MatchFixture.Step(world);
        Assert.Equal(new uint[4], Timers(world, hero).TimerTargets);
    }

    /// <summary>
    /// Health is exchanged as a share of each side's maximum. A neutral squad with 30 of 100 has 30
    /// %, worth 60 to a squad with a maximum of 200. Seen from the other side, healing 10 of 300
    /// costs 10 / 300 * 200 = 6.67, charged as 7, so 50 becomes 43. Healing 0.5 of 100 costs a
    /// whole 1, so 10 becomes 9.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 40f, 100f, 40f, 0f)]
    [InlineData(50f, 100f, 80f, 100f, 50f, 30f)]
    [InlineData(100f, 200f, 30f, 100f, 60f, 0f)]
    [InlineData(150f, 200f, 80f, 100f, 50f, 55f)]
    [InlineData(100f, 300f, 50f, 200f, 75f, 0f)]
    [InlineData(290f, 300f, 50f, 200f, 10f, 43f)]
    [InlineData(99.5f, 100f, 10f, 100f, 0.5f, 9f)]
    public void TryHealSquad_HealsInTheSquadsUnits_AndChargesTheNeutralRoundedUp(
        float hp, float maxHp, float neutralHp, float neutralMaxHp, float heal, float neutralLeft)
    {
        WorldState world = FullSlotsWorld(out Entity hero);
        var squad = new Entity(SpawnMatch.SlotsOf(world, hero)[0]);
        SpawnMatch.Health(world, squad) = new HealthComponent { Hp = hp, MaxHp = maxHp };
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(3f, 0f, 0f));
        SpawnMatch.Health(world, neutral.EntityId) = new HealthComponent { Hp = neutralHp, MaxHp = neutralMaxHp };
        var system = new FindNeutralSquadSystem(world, world.SquadFactory, SpawnMatch.FindRadius);

        // Both calls go to the same system instance, the hero's squads first and the heal second.
        // No tick is stepped, so the heal is still waiting in its HealComponent and has not
        // reached the squad's health.
        system.UpdateCharacterSquads(world, hero);
        system.TryHealSquad(world, hero, neutral);

        Assert.Equal(heal, world.GetTable<HealComponent>().FindComponent(squad, out bool healed).Value, 4);
        Assert.True(healed);
        Assert.Equal(neutralLeft, SpawnMatch.Health(world, neutral.EntityId).Hp, 4);
        Assert.Equal(neutralLeft <= 0f, world.GetTable<ShouldBeDeathComponent>().HasComponent(neutral.EntityId));
        // The killer is 0 in both outcomes: a spent neutral squad is marked for death without one,
        // and for a squad that lives the lookup finds no component and yields 0 as well.
        Assert.Equal(0u, world.GetTable<ShouldBeDeathComponent>().FindComponent(neutral.EntityId, out _).KillerEntityId);
    }

    /// <summary>
    /// With a maximum of 60, slots 1, 2 and 4 miss 30, 20 and 50. The neutral squad's 40 gives 30
    /// to slot 1 and the last 10 to slot 2, where it joins the 1 already waiting to make 11. Slot 4
    /// gets nothing although it is the most damaged.
    /// </summary>
    [Fact]
    public void TryHealSquad_HealsInSlotOrder_UntilTheNeutralIsSpent_AndAddsToAHealAlreadyThere()
    {
        WorldState world = FullSlotsWorld(out Entity hero);
        uint[] slots = SpawnMatch.SlotsOf(world, hero);
        SpawnMatch.Health(world, new Entity(slots[1])).Hp = 30f;
        SpawnMatch.Health(world, new Entity(slots[2])).Hp = 40f;
        SpawnMatch.Health(world, new Entity(slots[4])).Hp = 10f;
        world.GetTable<HealComponent>().AddComponent(new Entity(slots[2]), new HealComponent { Value = 1f });
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(3f, 0f, 0f));
        SpawnMatch.Health(world, neutral.EntityId).Hp = 40f;
        var system = new FindNeutralSquadSystem(world, world.SquadFactory, SpawnMatch.FindRadius);

        system.UpdateCharacterSquads(world, hero);
        system.TryHealSquad(world, hero, neutral);

        ITable<HealComponent> heals = world.GetTable<HealComponent>();
        Assert.False(heals.HasComponent(new Entity(slots[0])));
        Assert.Equal(30f, heals.FindComponent(new Entity(slots[1]), out _).Value);
        Assert.Equal(1f + 10f, heals.FindComponent(new Entity(slots[2]), out _).Value);
        Assert.False(heals.HasComponent(new Entity(slots[4])));
        Assert.Equal(0f, SpawnMatch.Health(world, neutral.EntityId).Hp);
    }

    /// <summary>
    /// A timer started at tick 7 with a delay of 30 ticks is due at 37. Dropping the second squad
    /// frees its place, which the fifth takes at tick 9 and so is due at 39. The other three keep
    /// both their place and their due tick.
    /// </summary>
    [Fact]
    public void FiveNearNeutrals_OnlyTheFourLowestIdsGetTimers_TheFifthWhenOneIsFreed()
    {
        WorldState world = _match.CreateWorld();
        world.Tick = 7;
        (_, Entity hero) = SpawnMatch.Join(world);
        var near = new List<SquadBehaviour>();
        for (int i = 0; i < 5; i++)
        {
            near.Add(SpawnMatch.Neutral(world, Spot + new Vector3(i, 0f, 1f)));
        }

        PickupTimersLogic.UpdateTimers(world, hero, near);

        // Read once and checked again after the second UpdateTimers, so the asserts below rely on
        // the update showing through this value.
        PickupTimers timers = Timers(world, hero);
        Assert.Equal([near[0].EntityId.Id, near[1].EntityId.Id, near[2].EntityId.Id, near[3].EntityId.Id], timers.TimerTargets!);
        Assert.Equal([37u, 37u, 37u, 37u], timers.PickupTick!);

        world.Tick = 9;
        near.RemoveAt(1);
        PickupTimersLogic.UpdateTimers(world, hero, near);

        // After the removal, near[3] is the fifth squad, now in the freed place 1, while near[1]
        // and near[2] are the third and fourth squads, still in places 2 and 3.
        Assert.Equal([near[0].EntityId.Id, near[3].EntityId.Id, near[1].EntityId.Id, near[2].EntityId.Id], timers.TimerTargets!);
        Assert.Equal([37u, 39u, 37u, 37u], timers.PickupTick!);
        Assert.False(PickupTimersLogic.TimerIsUp(world, hero, near[0]));
        world.Tick = 37;
        Assert.True(PickupTimersLogic.TimerIsUp(world, hero, near[0]));
        Assert.False(PickupTimersLogic.TimerIsUp(world, hero, near[3]));
        // A negative tick must not pass for a late one: turned into an unsigned number, -1 would
        // be 4294967295, far beyond 37.
        world.Tick = -1;
        Assert.False(PickupTimersLogic.TimerIsUp(world, hero, near[0]));
    }

    [Fact]
    public void TwoHeroesWhoseTimersComeUpTogether_TheLowerIdCaptures_TheOthersTimerStaysWhileNoNeutralIsLeft()
    {
        WorldState world = _match.CreateWorld();
        (uint first, Entity firstHero) = SpawnMatch.Join(world, name: "A");
        (_, Entity secondHero) = SpawnMatch.Join(world, name: "B");
        // Both heroes are about 2.24 from the neutral squad from the first tick on, so both timers
        // come up in tick 31 and only the ids can decide.
        MatchFixture.Place(world, firstHero, Spot + new Vector3(-2f, 0f, 0f));
        MatchFixture.Place(world, secondHero, Spot + new Vector3(2f, 0f, 0f));
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(0f, 0f, 1f));

        MatchFixture.Step(world, 31);

        Assert.Equal(first, world.GetTable<OwnerComponent>().FindComponent(neutral.EntityId, out _).EntityId);
        // The only neutral squad is gone, so the pass stops before the second hero: its timer is not freed.
        Assert.Contains(neutral.EntityId.Id, Timers(world, secondHero).TimerTargets!);
        MatchFixture.Step(world, 3);
        Assert.Contains(neutral.EntityId.Id, Timers(world, secondHero).TimerTargets!);
    }

    [Fact]
    public void HeroWhoseTimerComesUpFirst_Captures_WhateverItsId()
    {
        WorldState world = _match.CreateWorld();
        (_, Entity firstHero) = SpawnMatch.Join(world, name: "A");
        (uint second, Entity secondHero) = SpawnMatch.Join(world, name: "B");
        // The lower id starts 9 away, out of reach, and comes near in tick 6, so its timer would
        // be up in tick 36. The other hero has been near since tick 1 and captures in tick 31, the
        // last of the 5 + 26 stepped.
        MatchFixture.Place(world, firstHero, Spot + new Vector3(0f, 0f, -8f));
        MatchFixture.Place(world, secondHero, Spot + new Vector3(2f, 0f, 0f));
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(0f, 0f, 1f));

        MatchFixture.Step(world, 5);
        MatchFixture.Place(world, firstHero, Spot + new Vector3(-2f, 0f, 0f));
        MatchFixture.Step(world, 26);

        Assert.Equal(second, world.GetTable<OwnerComponent>().FindComponent(neutral.EntityId, out _).EntityId);
    }

    [Fact]
    public void BotHero_CapturesWithItsGroupsType_KeepingTheShareOfHealth()
    {
        WorldState world = _match.CreateWorld();
        (uint user, Entity hero) = SpawnMatch.Join(world, bot: true);
        MatchFixture.Place(world, hero, Spot);
        // Half of the regular maximum becomes half of the bot maximum, because the capture moves
        // the squad to the bot settings and rescales its health.
        SquadBehaviour neutral = SpawnMatch.Neutral(world, Spot + new Vector3(3f, 0f, 0f), healthPercent: 0.5f);

        MatchFixture.Step(world, 31);

        Assert.Equal(user, world.GetTable<OwnerComponent>().FindComponent(neutral.EntityId, out _).EntityId);
        Assert.Equal(SettingsGroup.Bot, neutral.SettingsGroup);
        Assert.Equal(new HealthComponent { Hp = SpawnMatch.BotType1Hp / 2f, MaxHp = SpawnMatch.BotType1Hp }, SpawnMatch.Health(world, neutral.EntityId));
    }

    /// <summary>
    /// The two arrays of the result pair up by index: TimerTargets holds a squad's id and
    /// PickupTick the tick at which its timer is due.
    /// </summary>
    private static PickupTimers Timers(WorldState world, Entity hero) =>
        world.GetTable<PickupTimers>().FindComponent(hero, out _);

    // A hero at the spot with all five slots holding squads of type 1 at full health.
    private WorldState FullSlotsWorld(out Entity hero)
    {
        // The count is set for every hero type, so the ring is full whichever type the joining
        // hero gets.
        _match.Dispose();
        _match = new SpawnMatch(preset =>
        {
            foreach (HeroGroup group in preset.PlayerSettings.HeroGroups)
            {
                foreach (HeroSettings settings in group.Heroes)
                {
                    settings.StartSquadsCount = MatchTemplates.AnchorCount;
                }
            }
        });
        WorldState world = _match.CreateWorld();
        (_, hero) = SpawnMatch.Join(world);
        MatchFixture.Place(world, hero, Spot);
        foreach (uint squad in SpawnMatch.SlotsOf(world, hero))
        {
            // With an empty slot the hero would capture the neutral squad instead of healing from
            // it, so that is ruled out before a test goes on.
            Assert.NotEqual(0u, squad);
            SquadBehaviour behaviour = world.GetEngineComponent<SquadBehaviour>(new Entity(squad))!;
            // Makes each squad type 1 with regular settings, whatever it started as, and fills its
            // health. The healing tests count on the maximum of 60 that follows.
            world.SquadFactory.UpdateSquadSettings(world, behaviour, 1, SettingsGroup.Regular, 1f);
        }

        return world;
    }
}
