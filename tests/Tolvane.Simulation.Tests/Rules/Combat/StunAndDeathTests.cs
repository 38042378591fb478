/*
 * Checks when a stun ends, how it slows a hero, and what the death of a hero or squad does to the
 * entities tied to it. Tests set up a world through CombatRig, attach a stun or death component by
 * hand, then run chosen systems in a fixed order or, through Step, one whole world tick, and read
 * the components left behind. xUnit builds a new instance per test case, so cases share no rig,
 * and Dispose releases it.
 */
using System.Numerics;
using Korframe.Ecs;

namespace Tolvane.Simulation.Tests.Rules.Combat;

public sealed class StunAndDeathTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(10f, 10f, true)] // at most the server time: ends on that tick
    [InlineData(10.01f, 10f, false)]
    [InlineData(9f, 10f, true)]
    public void Stun_EndsOnTheFirstTickThatReachesItsFinishTime(float finish, float now, bool ends)
    {
        Entity e = _rig.World.CreateEntity();
        _rig.Add(e, new StunComponent { FinishTime = finish, SpeedMultiplier = 0.5f });
        _rig.World.ServerTime = now;

        _rig.Run(new UpdateStunSystem(_rig.World));

        // Removal and marker go together: with finish 10 at time 10 the stun is gone and the
        // marker is set; with finish 10.01 the stun stays and no marker appears.
        Assert.Equal(!ends, _rig.Has<StunComponent>(e));
        Assert.Equal(ends, _rig.Has<StunFinishMarkerComponent>(e));
    }

    [Fact]
    public void StunnedHero_MovesAtTheMultipliedBaseSpeedEveryTick_AndAtFullSpeedAfterwards()
    {
        var (_, hero, _) = _rig.Hero("Ann", Vector3.Zero);
        float baseSpeed = _rig.Get<SpeedStaticComponent>(hero).Speed;
        _rig.Add(hero, new StunComponent { FinishTime = 10f, SpeedMultiplier = 0.5f });
        var reset = new SpeedStaticSystem();
        var stunEnd = new UpdateStunSystem(_rig.World);
        var slow = new CharacterStunSystem(_rig.World);
        var speeds = new List<float>();
        foreach (float time in new[] { 9.9f, 9.95f, 10f, 10.05f })
        {
            _rig.World.ServerTime = time;
            // The order matters. Speed is reset first so the 0.5 does not compound over ticks (the
            // second tick expects a half, not a quarter), and the stun is ended before slowing, so
            // the tick at 10 already has full speed.
            _rig.Run(reset);
            _rig.Run(stunEnd);
            _rig.Run(slow);
            speeds.Add(_rig.Get<SpeedComponent>(hero).Speed);
        }

        Assert.Equal(new[] { baseSpeed / 2f, baseSpeed / 2f, baseSpeed, baseSpeed }, speeds);
    }

    [Fact]
    public void HeroDeath_TurnsItsSquadsNeutralWithTheirHp_AndRemovesItsAnchors()
    {
        var (user, hero, character) = _rig.Hero("Ann", new Vector3(-15f, 0f, -15f));
        _rig.Hero("Bob", new Vector3(15f, 0f, 15f));
        SquadBehaviour[] squads = [_rig.Squad(hero, user, 0), _rig.Squad(hero, user, 1), _rig.Squad(hero, user, 2)];
        // One squad is wounded so the test can tell kept HP from refilled HP; the untouched ones
        // are expected to stay at 300.
        _rig.Get<HealthComponent>(squads[1].EntityId).Hp = 120f;
        Entity anchors = character.SquadAnchorsBehaviour!.EntityId;
        _rig.Add(hero, new ShouldBeDeathComponent { KillerEntityId = 0 });

        Step();

        Assert.False(_rig.World.IsAlive(hero));
        Assert.False(_rig.World.IsAlive(anchors));
        foreach (SquadBehaviour squad in squads)
        {
            Assert.True(_rig.World.IsAlive(squad.EntityId));
            Assert.Equal(SquadState.Neutral, squad.State);
            Assert.Null(squad.Character);
            Assert.False(_rig.Has<OwnerComponent>(squad.EntityId));
            Assert.Equal(GameConstants.DefaultLayer, squad.SceneObject.Layer);
        }

        Assert.Equal(120f, _rig.Get<HealthComponent>(squads[1].EntityId).Hp);
        Assert.Equal(300f, _rig.Get<HealthComponent>(squads[0].EntityId).Hp);
    }

    [Fact]
    public void SquadDeath_FreesExactlyItsSlot_AndASquadDyingWithItsHeroIsNotTurnedNeutral()
    {
        var (user, hero, _) = _rig.Hero("Ann", new Vector3(-15f, 0f, -15f));
        _rig.Hero("Bob", new Vector3(15f, 0f, 15f));
        SquadBehaviour first = _rig.Squad(hero, user, 0);
        SquadBehaviour second = _rig.Squad(hero, user, 1);
        SquadBehaviour third = _rig.Squad(hero, user, 2);
        _rig.Add(second.EntityId, new ShouldBeDeathComponent());

        Step();

        // The dead middle squad leaves a 0 in its place; the third squad keeps slot 2 instead of
        // moving up.
        Assert.Equal(new[] { first.EntityId.Id, 0u, third.EntityId.Id, 0u, 0u }, _rig.Get<Slots>(hero).SlotSquadAssociation);
        Assert.False(_rig.World.IsAlive(second.EntityId));
        Assert.Equal(SquadState.Escort, first.State);

        // Now the hero and one squad die together: the squad leaves its slot first and simply dies.
        _rig.Add(hero, new ShouldBeDeathComponent());
        _rig.Add(third.EntityId, new ShouldBeDeathComponent());
        // Squad death must run before hero death, which marks the squads still in the hero's
        // slots. Running just these two systems lets the marker be read directly after it is set.
        _rig.Run(new SquadDeathSystem(_rig.World));
        _rig.Run(new CharacterDeathSystem(_rig.World));

        Assert.True(_rig.Has<MakeNeutralMarkerComponent>(first.EntityId));
        Assert.False(_rig.Has<MakeNeutralMarkerComponent>(third.EntityId));
    }

    /// <summary>
    /// Counter, input queue tick and server time are brought into line before the world advances.
    /// Time is tick × TickLength rather than a running sum, so rounding does not build up.
    /// </summary>
    private void Step()
    {
        WorldState world = _rig.World;
        world.Tick++;
        world.InputQueues.CurrentTick = world.Tick;
        world.ServerTime = world.Tick * Tests.World.MatchFixture.TickLength;
        world.AdvanceOneTick(Tests.World.MatchFixture.TickLength, 1);
    }
}
