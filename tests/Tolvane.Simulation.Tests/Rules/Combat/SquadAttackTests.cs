/*
 * Runs the systems that pick chase and attack targets, deal squad hits and apply damage or healing
 * one at a time on a small fixed scene, then reads the component tables. The constructor lays the
 * scene along the z axis: Ann's hero at -10, her squad at -8, Bob's squad at -5 and Bob's hero at
 * 10, so the two squads stand 3 apart. Tests run single systems rather than whole ticks, so they
 * write by hand what earlier steps of a tick would have left; Aim does this for most of the hit
 * tests.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Tests.Settings;

namespace Tolvane.Simulation.Tests.Rules.Combat;

public sealed class SquadAttackTests : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly CharacterBehaviour _annHero;
    private readonly CharacterBehaviour _bobHero;
    private readonly SquadBehaviour _mine;
    private readonly SquadBehaviour _enemy;

    /// <summary>
    /// xUnit builds a new instance for each test case, so a test may move squads or take their
    /// owner away without disturbing another.
    /// </summary>
    public SquadAttackTests()
    {
        var (ann, annHero, annCharacter) = _rig.Hero("Ann", new Vector3(0f, 0f, -10f));
        var (bob, bobHero, bobCharacter) = _rig.Hero("Bob", new Vector3(0f, 0f, 10f));
        _annHero = annCharacter;
        _bobHero = bobCharacter;
        _mine = _rig.Squad(annHero, ann, 0, new Vector3(0f, 0f, -8f));
        _enemy = _rig.Squad(bobHero, bob, 0, new Vector3(0f, 0f, -5f));
        // The expected times count from here: a precast of 0.4 makes a hit due at 10.4, a cooldown
        // of 1 makes the next one due at 11.
        _rig.World.ServerTime = 10f;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Chase_KeepsItsTarget_UntilTheTargetLeavesTheLimiterOrTurnsNeutral()
    {
        Entity e = _mine.EntityId;
        // The enemy 3 units away is still expected as the target although this sets the chase
        // radius to 1; the test varies only the hero's limiter circle and the ownership.
        _rig.Arm(_mine, default, 1f);
        var chase = new ChaseTargetSystem(_rig.World, _rig.World.PhysScene);

        _rig.Run(chase);
        Assert.Equal(_enemy.EntityId.Id, _rig.Get<InChasingComponent>(e).EntityId);

        // A nearer enemy does not take over a valid chase.
        SquadBehaviour nearer = _rig.Squad(_bobHero.EntityId, _bobHero.InputCapture!.Controller, 1, new Vector3(0f, 0f, -9f));
        _rig.Run(chase);
        Assert.Equal(_enemy.EntityId.Id, _rig.Get<InChasingComponent>(e).EntityId);

        // Leaving the limiter drops the chase; the search comes one tick later.
        _enemy.Transform.Position = new Vector3(0f, 0f, 5f);
        // At z 5 the enemy is 15 from Ann's hero, past the limiter of 10. This run only drops the
        // target, which is why a second run is needed before the nearer squad is found.
        _rig.Run(chase);
        Assert.False(_rig.Has<InChasingComponent>(e));
        _rig.Run(chase);
        Assert.Equal(nearer.EntityId.Id, _rig.Get<InChasingComponent>(e).EntityId);

        // A squad without an owner counts as neutral, so taking the component away is enough to
        // end the chase on a target that has not moved.
        _rig.Delete<OwnerComponent>(nearer.EntityId);
        _rig.Run(chase);
        Assert.False(_rig.Has<InChasingComponent>(e));
    }

    [Fact]
    public void Attack_TakesATargetExactlyAtTheRadius_AndSchedulesTheFirstHitOnePrecastLater()
    {
        Entity e = _mine.EntityId;
        _rig.Arm(_mine, new AttackStaticComponent { PrecastTimeSec = 0.4f, CooldownTimeSec = 1f, Damage = 1f }, 2.99f);
        var attack = new AttackTargetSystem(_rig.World, _rig.World.PhysScene);

        // The squads are 3 apart, so a radius of 2.99 just misses and the same search with 3
        // succeeds: the boundary belongs to the range.
        _rig.Run(attack);
        Assert.False(_rig.Has<InAttackingComponent>(e));

        _rig.Arm(_mine, new AttackStaticComponent { PrecastTimeSec = 0.4f, CooldownTimeSec = 1f, Damage = 1f }, 3f);
        _rig.Run(attack);
        Assert.Equal(_enemy.EntityId.Id, _rig.Get<InAttackingComponent>(e).EntityId);
        Assert.True(_rig.Get<InAttackingComponent>(e).InsideAttackRadius);
        Assert.Equal(10.4f, _rig.Get<AttackComponent>(e).AttackNextTime, 4);

        // Keeping the target leaves the hit time alone, also out of range; the refresh records the range.
        _rig.World.ServerTime = 11f;
        // Now 4 from the squad but only 6 from Ann's hero, so the target is out of attack range
        // yet still inside the limiter and is kept.
        _enemy.Transform.Position = new Vector3(0f, 0f, -4f);
        _rig.Run(attack);
        _rig.Run(new RefreshAttackTargetInRadiusSystem(_rig.World));
        Assert.Equal(10.4f, _rig.Get<AttackComponent>(e).AttackNextTime, 4);
        Assert.False(_rig.Get<InAttackingComponent>(e).InsideAttackRadius);
    }

    [Fact]
    public void Attack_IgnoresATargetInsideTheRadiusButOutsideTheHerosLimiter()
    {
        _annHero.CurrentRadius = 4.9f; // the enemy is 5 from Ann's hero, 3 from the squad
        // The attack radius of 3 reaches the enemy, so only the limiter can turn the target down.
        _rig.Arm(_mine, default, 3f);

        _rig.Run(new AttackTargetSystem(_rig.World, _rig.World.PhysScene));

        Assert.False(_rig.Has<InAttackingComponent>(_mine.EntityId));
    }

    [Fact]
    public void Searches_SkipASquadWithoutAnchor_WithTheWarning()
    {
        _rig.Arm(_mine, default, 3f);
        _mine.Anchor = null;
        using var log = new LogCapture();

        _rig.Run(new ChaseTargetSystem(_rig.World, _rig.World.PhysScene));
        _rig.Run(new AttackTargetSystem(_rig.World, _rig.World.PhysScene));

        // One warning from each of the two searches; a search that found a target without the
        // anchor would fail the assertions below.
        Assert.Equal(2, log.Messages.Count(m => m.Type == LogType.Warning && m.Message == "TOLVA-427"));
        Assert.False(_rig.Has<InChasingComponent>(_mine.EntityId));
        Assert.False(_rig.Has<InAttackingComponent>(_mine.EntityId));
    }

    /// <summary>
    /// With byUnits the damage is multiplied by Count / MaxCount, while the stun runs from its
    /// minimum to its full time by the same share: 5 of 10 units give 50 * 0.5 = 25 damage and 2 +
    /// (5 - 2) * 0.5 = 3.5 seconds. Without byUnits even 1 of 10 units deals the full values. An
    /// expectedStun of -1 means that no stun may appear.
    /// </summary>
    [Theory]
    [InlineData(true, 5u, 10u, 50f, 5f, 25f, 2f, 2f + 1.5f)]
    [InlineData(true, 10u, 10u, 50f, 5f, 50f, 2f, 5f)]
    [InlineData(false, 1u, 10u, 50f, 5f, 50f, 2f, 5f)]
    [InlineData(true, 1u, 4u, 40f, 0f, 10f, 0f, -1f)] // no stun time: no stun
    public void SimpleHit_ScalesDamageAndStunByTheUnitShare(
        bool byUnits, uint count, uint max, float damage, float stun, float expectedDamage, float minStun, float expectedStun)
    {
        Entity e = _mine.EntityId;
        _rig.Add(e, new UnitCountComponent { Count = count, MaxCount = max });
        Aim(new AttackStaticComponent { Damage = damage, StunTimeSec = stun, MinStunTimeSec = minStun, StunSpeedMultiplier = 0.5f, CooldownTimeSec = 1f, AttackType = 1 });

        _rig.Run(new SquadAutoAttackSystem(_rig.World, byUnits));

        DamageComponent hit = Assert.Single(_rig.Hits());
        Assert.Equal((expectedDamage, (int)DamageSourceType.Squad, e.Id, _enemy.EntityId.Id), (hit.Value, hit.Type, hit.KillerEntityId, hit.TargetEntityId));
        // The hit was due at 10 and the server time is 10 as well, so one cooldown later is 11.
        Assert.Equal(11f, _rig.Get<AttackComponent>(e).AttackNextTime);
        Assert.Equal((1u, 1), (_rig.Get<AttackCountComponent>(e).Count, _rig.Get<AttackCountComponent>(e).LastAttackType));
        Assert.True(_rig.Has<MakeDamageMarkerComponent>(e));
        Assert.Equal(expectedStun >= 0f, _rig.Has<StunComponent>(_enemy.EntityId));
        Assert.Equal(expectedStun >= 0f, _rig.Has<StunStartMarkerComponent>(_enemy.EntityId));
        if (expectedStun >= 0f)
        {
            Assert.Equal(10f + expectedStun, _rig.Get<StunComponent>(_enemy.EntityId).FinishTime, 4);
            Assert.Equal(0.5f, _rig.Get<StunComponent>(_enemy.EntityId).SpeedMultiplier);
        }
    }

    [Fact]
    public void AnAttackTargetThatTurnedNeutral_IsDroppedAndNotStruckInTheSameTick()
    {
        Aim(new AttackStaticComponent { Damage = 5f, CooldownTimeSec = 1f });
        _rig.Delete<OwnerComponent>(_enemy.EntityId);

        // The target search has to run before the attack system: it removes the neutral target,
        // and the hit that Aim made due finds nothing to strike.
        _rig.Run(new AttackTargetSystem(_rig.World, _rig.World.PhysScene));
        _rig.Run(new SquadAutoAttackSystem(_rig.World, false));

        Assert.False(_rig.Has<InAttackingComponent>(_mine.EntityId));
        Assert.Empty(_rig.Hits());
        Assert.Equal(0u, _rig.Get<AttackCountComponent>(_mine.EntityId).Count);
    }

    [Fact]
    public void SimpleHit_NeverExtendsARunningStun()
    {
        // The new hit would stun until 10 + 5 = 15 with a multiplier of 0.1. The running stun must
        // keep both its earlier end and its own multiplier, and no start marker may announce a
        // second stun.
        _rig.Add(_enemy.EntityId, new StunComponent { FinishTime = 10.5f, SpeedMultiplier = 0.9f });
        Aim(new AttackStaticComponent { Damage = 1f, StunTimeSec = 5f, StunSpeedMultiplier = 0.1f, CooldownTimeSec = 1f });

        _rig.Run(new SquadAutoAttackSystem(_rig.World, false));

        Assert.Equal((10.5f, 0.9f), (_rig.Get<StunComponent>(_enemy.EntityId).FinishTime, _rig.Get<StunComponent>(_enemy.EntityId).SpeedMultiplier));
        Assert.False(_rig.Has<StunStartMarkerComponent>(_enemy.EntityId));
    }

    [Fact]
    public void AreaHit_StrikesEveryEnemyInRange_AndCountsAHitWithNoneInRange()
    {
        Entity e = _mine.EntityId;
        SquadBehaviour farEnemy = _rig.Squad(_bobHero.EntityId, _bobHero.InputCapture!.Controller, 1, new Vector3(0f, 0f, 5f));
        _bobHero.Transform.Position = new Vector3(1f, 0f, -8f); // an enemy hero right next to the squad
        // The aimed target is 13 away and is not struck: with an AoeRadius above zero the victims
        // are those around the squad, here the hero at 1 and the enemy squad at exactly 3.
        _rig.Add(e, new InAttackingComponent { EntityId = farEnemy.EntityId.Id, InsideAttackRadius = true });
        _rig.Arm(_mine, new AttackStaticComponent { Damage = 4f, AoeRadius = 3f, CooldownTimeSec = 1f, AttackType = 2 }, 3f);

        _rig.Run(new SquadAutoAttackSystem(_rig.World, false));

        List<uint> targets = _rig.Hits().Select(h => h.TargetEntityId).ToList();
        Assert.Equal(new[] { _bobHero.EntityId.Id, _enemy.EntityId.Id }.Order(), targets.Order());

        // The rig does no end-of-tick clean-up here, so the first hit's rows must go or they would
        // be mistaken for results of the second.
        _rig.World.GetTable<DamageComponent>().Clear();
        _rig.World.GetTable<MakeDamageMarkerComponent>().Clear();
        _enemy.Transform.Position = new Vector3(0f, 0f, 0f);
        _bobHero.Transform.Position = new Vector3(0f, 0f, 10f);
        // One cooldown after the first hit, so the squad strikes again although its nearest enemy
        // is now 8 away.
        _rig.World.ServerTime = 11f;
        _rig.Run(new SquadAutoAttackSystem(_rig.World, false));

        Assert.Empty(_rig.Hits());
        Assert.True(_rig.Has<MakeDamageMarkerComponent>(e));
        Assert.Equal(2u, _rig.Get<AttackCountComponent>(e).Count);
    }

    [Fact]
    public void Hits_FallOnTheFirstTickAtOrAfterTheirDueTime_OneCooldownApart()
    {
        Entity e = _mine.EntityId;
        Aim(new AttackStaticComponent { Damage = 1f, CooldownTimeSec = 1f });
        // Lies between tick 300 (10.0) and tick 301 (about 10.033), so the first hit must fall on
        // tick 301.
        _rig.Get<AttackComponent>(e).AttackNextTime = 10.02f;
        var attack = new SquadAutoAttackSystem(_rig.World, false);
        var hitTimes = new List<float>();
        // 75 ticks run to about 12.47, which leaves room for three hits one second apart but not
        // for a fourth.
        for (int tick = 300; tick < 300 + 75; tick++)
        {
            _rig.World.ServerTime = tick / 30f;
            uint before = _rig.Get<AttackCountComponent>(e).Count;
            _rig.Run(attack);
            // The counter tells a new hit from an old one, because the damage rows are not cleared
            // between these runs.
            if (_rig.Get<AttackCountComponent>(e).Count > before)
            {
                hitTimes.Add(_rig.World.ServerTime);
            }
        }

        Assert.Equal(3, hitTimes.Count);
        Assert.Equal(301f / 30f, hitTimes[0]);
        for (int i = 1; i < hitTimes.Count; i++)
        {
            // A due time that falls between two ticks waits for the next, so the gap may exceed
            // the cooldown by up to one tick.
            Assert.InRange(hitTimes[i], hitTimes[i - 1] + 1f, hitTimes[i - 1] + 1f + (1f / 30f));
        }
    }

    [Fact]
    public void Damage_TheFirstEventThatTakesATargetDownNamesTheKiller()
    {
        Entity target = _annHero.EntityId;
        _rig.Get<HealthComponent>(target).Hp = 10f;
        Entity[] killers = [_rig.World.CreateEntity(), _rig.World.CreateEntity(), _rig.World.CreateEntity()];
        foreach (Entity killer in killers)
        {
            // Each event sits on an entity of its own, so several can name the same target in one
            // tick.
            _rig.Add(_rig.World.CreateEntity(), new DamageComponent { Value = 6f, KillerEntityId = killer.Id, TargetEntityId = target.Id });
        }

        _rig.Run(new ApplyDamageSystem(_rig.World));

        // 10 - 6 - 6 = -2: the second event takes the hero down and names the killer. The third is
        // not applied, or the hp would be -8.
        Assert.Equal(-2f, _rig.Get<HealthComponent>(target).Hp);
        Assert.Equal(killers[1].Id, _rig.Get<ShouldBeDeathComponent>(target).KillerEntityId);
    }

    /// <summary>
    /// The result is held between 0 and MaxHp, so a negative heal takes hp away but stops at zero:
    /// 10 - 50 gives 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 150f)]
    [InlineData(280f, 50f, 300f)] // stops at MaxHp
    [InlineData(10f, -50f, 0f)]
    public void Heal_AddsClampedToMaxHp(float hp, float heal, float expected)
    {
        Entity e = _mine.EntityId;
        _rig.Get<HealthComponent>(e).Hp = hp;
        _rig.Add(e, new HealComponent { Value = heal });

        _rig.Run(new ApplyHealSystem(_rig.World));

        Assert.Equal(expected, _rig.Get<HealthComponent>(e).Hp);
    }

    // The squad attacks the enemy squad, in range, with its hit due now.
    private void Aim(AttackStaticComponent attack)
    {
        _rig.Arm(_mine, attack, 3f);
        _rig.Add(_mine.EntityId, new InAttackingComponent { EntityId = _enemy.EntityId.Id, InsideAttackRadius = true });
        // Written straight into the component, so no precast delays the hit. Tests that use this
        // helper rely on the constructor's server time of 10.
        _rig.Get<AttackComponent>(_mine.EntityId).AttackNextTime = 10f;
    }
}
