/*
 * Exercises the conditions under which a mission command starts a mission: enough mana for the
 * squad's current size, a filled slot, no stun and no running cooldown. Most cases call the
 * system's Execute directly, so the start marker can be read before the tick's cleanup removes it;
 * the last case sends the command through an input queue and a full tick. HeroWithSquad has to
 * come before Command, which writes to that hero's input capture, and the small readers at the end
 * fetch the results from the tables.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Systems;

public sealed class SquadMissionInputSystemTests : IDisposable
{
    /// <summary>
    /// For the fixture's five units this is 10 + 2 * 5 = 20 mana.
    /// </summary>
    private const float FullSquadCost = MatchFixture.ManaCostBase + (MatchFixture.ManaCostPerUnit * MatchFixture.UnitsCount);

    private readonly MatchFixture _match = new();
    private readonly WorldState _world;
    private readonly SquadMissionInputSystem _system;

    public SquadMissionInputSystemTests()
    {
        _world = _match.CreateWorld(hasAuthority: true);
        // At time 10 a cooldown ending at 0 is over and one ending at 10.5 still runs; a mission
        // started now sets the cooldown end to 10 + 5 = 15.
        _world.ServerTime = 10f;
        _system = new SquadMissionInputSystem(_match.Settings.SquadSettingsWrapper);
    }

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Pins the boundary: mana exactly equal to the cost is enough, and the hero ends at zero.
    /// </summary>
    [Fact]
    public void ManaEqualToCost_StartsTheMission_AndSpendsItAll()
    {
        (Entity hero, SquadBehaviour squad) = HeroWithSquad("Ann", new Vector3(-4f, 0f, 0f), FullSquadCost);
        Command(hero, slot: 0);

        _system.Execute(_world, MatchFixture.TickLength);

        Assert.Equal(0f, Mana(hero));
        Assert.Equal(1, Attempts(hero).Success);
        Assert.Equal(0, Attempts(hero).NotEnoughMana);
        Assert.True(_world.GetTable<StartMissionMarkerComponent>().HasComponent(squad.EntityId));
        Assert.Equal(10f + MatchFixture.MissionCooldown, Cooldown(squad));
    }

    /// <summary>
    /// Mana of 19.99 against a cost of 20 is refused. Mana and cooldown are compared exactly, since
    /// a refusal must not touch them.
    /// </summary>
    [Fact]
    public void ManaBelowCost_CountsTheRefusal_AndChangesNothingElse()
    {
        (Entity hero, SquadBehaviour squad) = HeroWithSquad("Ann", new Vector3(-4f, 0f, 0f), FullSquadCost - 0.01f);
        float cooldown = Cooldown(squad);
        Command(hero, slot: 0);

        _system.Execute(_world, MatchFixture.TickLength);

        Assert.Equal(FullSquadCost - 0.01f, Mana(hero));
        Assert.Equal(0, Attempts(hero).Success);
        Assert.Equal(1, Attempts(hero).NotEnoughMana);
        Assert.False(_world.GetTable<StartMissionMarkerComponent>().HasComponent(squad.EntityId));
        Assert.Equal(cooldown, Cooldown(squad));
    }

    [Fact]
    public void Cost_FollowsTheSquadsUnitsNow()
    {
        (Entity hero, SquadBehaviour squad) = HeroWithSquad("Ann", new Vector3(-4f, 0f, 0f), 50f);
        // Writes through to the stored row while MaxCount stays 5. Two units cost 10 + 2 * 2 = 14
        // and leave 36; a price based on the maximum would leave 30.
        _world.GetTable<UnitCountComponent>().FindComponent(squad.EntityId, out _).Count = 2;
        Command(hero, slot: 0);

        _system.Execute(_world, MatchFixture.TickLength);

        Assert.Equal(50f - (MatchFixture.ManaCostBase + (2 * MatchFixture.ManaCostPerUnit)), Mana(hero), 4);
    }

    /// <summary>
    /// A refusal must pass over that hero alone; a system that left its loop at the first shortage
    /// would fail here.
    /// </summary>
    [Fact]
    public void TwoHeroes_TheFirstLackingMana_TheSecondStillStarts()
    {
        (Entity poor, _) = HeroWithSquad("Ann", new Vector3(-4f, 0f, 0f), 1f);
        (Entity rich, SquadBehaviour richSquad) = HeroWithSquad("Bo", new Vector3(-4f, 0f, -4f), 90f);
        Command(poor, slot: 0);
        Command(rich, slot: 0);

        _system.Execute(_world, MatchFixture.TickLength);

        Assert.Equal(1, Attempts(poor).NotEnoughMana);
        Assert.Equal(1, Attempts(rich).Success);
        Assert.True(_world.GetTable<StartMissionMarkerComponent>().HasComponent(richSquad.EntityId));
    }

    /// <summary>
    /// The setup has 100 mana and a finished cooldown, so the named obstacle alone stops the
    /// mission. Unlike a mana shortage, none of these raises an attempt counter.
    /// </summary>
    [Theory]
    [InlineData("free slot")]
    [InlineData("slot out of range")]
    [InlineData("stunned squad")]
    [InlineData("cooldown running")]
    [InlineData("no command")]
    public void CommandThatCannotApply_IsDroppedSilently(string why)
    {
        (Entity hero, SquadBehaviour squad) = HeroWithSquad("Ann", new Vector3(-4f, 0f, 0f), 100f);
        uint slot = 0;
        switch (why)
        {
            // HeroWithSquad fills slot 0 only, so slot 1 has an anchor but no squad.
            case "free slot": slot = 1; break;
            // Slots count from zero, which makes the anchor count the first index past the end.
            case "slot out of range": slot = MatchTemplates.AnchorCount; break;
            case "stunned squad": _world.GetTable<StunComponent>().AddComponent(squad.EntityId, new StunComponent { FinishTime = 99f }); break;
            case "cooldown running": _world.GetTable<MissionCooldownComponent>().FindComponent(squad.EntityId, out _).CooldownFinishTime = 10.5f; break;
        }

        // The "no command" case has no branch in the switch; it differs only by this flag, with
        // slot 0 still named in the sample.
        Command(hero, slot, given: why != "no command");

        _system.Execute(_world, MatchFixture.TickLength);

        Assert.Equal(100f, Mana(hero));
        Assert.Equal(default, Attempts(hero));
        Assert.Equal(0, _world.GetTable<StartMissionMarkerComponent>().Count);
    }

    [Fact]
    public void InTheTick_TheMarkerStartsTheMissionMachinery_ThenCleanupEmptiesIt()
    {
        (Entity hero, SquadBehaviour squad) = HeroWithSquad("Ann", new Vector3(-4f, 0f, 0f), 100f);
        uint user = _world.GetTable<OwnerComponent>().FindComponent(hero, out _).EntityId;
        var queue = new Korframe.Net.PlayerInputQueue<InputSample>(64);
        _world.InputQueues.SetPersonalQueue(user, queue);
        // Addressed to the next tick because Step raises the tick before the systems run.
        queue.PlaceReceivedInput(_world.Tick + 1, new InputSample { HasMissionSquad = true, MissionSquad = 0 }, 0f);

        MatchFixture.Step(_world);

        Assert.Equal(1, Attempts(hero).Success);
        Assert.Equal(100f - FullSquadCost, Mana(hero));
        Assert.False(_world.GetTable<StartMissionMarkerComponent>().HasComponent(squad.EntityId));
    }

    private (Entity Hero, SquadBehaviour Squad) HeroWithSquad(string name, Vector3 at, float mana)
    {
        (uint user, _) = MatchFixture.Join(_world, name);
        Entity hero = MatchFixture.HeroOf(_world, user);
        MatchFixture.Place(_world, hero, at);
        SquadBehaviour squad = _match.AttachSquad(_world, hero, user, 0);
        _world.GetTable<ManaComponent>().FindComponent(hero, out _).Mana = mana;
        // AttachSquad sets the cooldown end to the current server time; zero puts it clearly in
        // the past.
        _world.GetTable<MissionCooldownComponent>().FindComponent(squad.EntityId, out _).CooldownFinishTime = 0f;
        return (hero, squad);
    }

    private void Command(Entity hero, uint slot, bool given = true) =>
        _world.GetEngineComponent<CharacterBehaviour>(hero)!.InputCapture!.Sample = new InputSample { HasMissionSquad = given, MissionSquad = slot };

    private float Mana(Entity hero) => _world.GetTable<ManaComponent>().FindComponent(hero, out _).Mana;

    private MissionAttemptComponent Attempts(Entity hero) => _world.GetTable<MissionAttemptComponent>().FindComponent(hero, out _);

    private float Cooldown(SquadBehaviour squad) => _world.GetTable<MissionCooldownComponent>().FindComponent(squad.EntityId, out _).CooldownFinishTime;
}
