/*
 * Plays a fight between two heroes' squads through whole world ticks and checks both the outcome
 * and the move to the next target. The test first sets the attack numbers in the shared settings
 * and weakens one squad, then calls Step until that squad is dead. Step keeps the tick number,
 * input queue and server time in line before it advances the world.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Tests.Settings;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Combat;

/// <summary>Two heroes' squads meeting in whole ticks: every combat step in its place of the tick.</summary>
public sealed class SquadFightTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TwoSquadsFight_UntilTheWeakerDies_ThenTheWinnerTakesOnTheEnemyHero()
    {
        // Both settings groups of type 1 get the same attack, with a reach of 20 that easily spans
        // the 6 units between the heroes.
        foreach (SettingsGroup group in new[] { SettingsGroup.Regular, SettingsGroup.Bot })
        {
            SquadTypeSettings type = _rig.Fixture.Settings.SquadSettingsWrapper.GetSettings(1, group)!;
            type.RadiusAttack = 20f;
            type.AttackInEscort = new AttackSettings { Type = AttackType.ExportAttack, Damage = 50f, PrecastTimeSec = 0.2f, CooldownTimeSec = 0.5f };
        }

        var (ann, annHero, _) = _rig.Hero("Ann", new Vector3(-10f, 0f, 17f));
        var (bob, bobHero, _) = _rig.Hero("Bob", new Vector3(-4f, 0f, 17f));
        SquadBehaviour strong = _rig.Squad(annHero, ann, 0);
        SquadBehaviour weak = _rig.Squad(bobHero, bob, 0);
        _rig.Get<HealthComponent>(weak.EntityId).Hp = 100f;
        using var log = new LogCapture();

        int ticks = 0;
        // The cap of 150 ticks ends a fight that never resolves, and the assertion after the loop
        // then reports it.
        while (_rig.World.IsAlive(weak.EntityId) && ticks++ < 150)
        {
            Step();
        }

        Assert.False(_rig.World.IsAlive(weak.EntityId), "the weaker squad never died");
        Assert.Equal(0u, _rig.Get<Slots>(bobHero).SlotSquadAssociation![0]);
        Assert.True(_rig.World.IsAlive(strong.EntityId));
        float hp = _rig.Get<HealthComponent>(strong.EntityId).Hp;
        // Out of 300 hp, this allows for 50 to 150 damage taken before the weaker squad fell.
        Assert.InRange(hp, 150f, 250f);
        Assert.Equal((uint)Math.Ceiling(hp / 300f * MatchFixture.UnitsCount), _rig.Get<UnitCountComponent>(strong.EntityId).Count);
        // Two hits of 50 use up the 100 hp given to the weaker squad.
        Assert.Equal(2u, _rig.Get<AttackCountComponent>(strong.EntityId).Count);
        // Killing a squad must not count as killing a character.
        Assert.Equal(0u, _rig.Get<KillCounterComponent>(new Entity(ann)).KillCharacterCounter);

        for (int i = 0; i < 3; i++)
        {
            Step();
        }

        // The lost target is dropped; the enemy hero, within reach and inside Ann's limiter, is next.
        Assert.Equal(SquadState.AttackInEscort, strong.State);
        Assert.Equal(bobHero.Id, _rig.Get<InAttackingComponent>(strong.EntityId).EntityId);
        Assert.DoesNotContain(log.Messages, m => m.Type is LogType.Warning or LogType.Error);
    }

    private void Step()
    {
        WorldState world = _rig.World;
        world.Tick++;
        // The queue and the clock must show the new tick before the world advances, since the
        // systems read the server time.
        world.InputQueues.CurrentTick = world.Tick;
        world.ServerTime = world.Tick * MatchFixture.TickLength;
        world.AdvanceOneTick(MatchFixture.TickLength, 1);
        _rig.Fixture.RunFrame();
    }
}
