/*
 * Checks the squad state machine, the hero activity that drives the limiter radius, and the
 * copying of attack settings by state. The main theory describes a squad's components as a set of
 * Given flags: Set writes them to the tables, one pass of the state system runs, and Present reads
 * back which lasting components remain. The other tests run their systems several times in a fixed
 * order, because each pass depends on what the last one left. All share a scene with one squad for
 * each of two heroes.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Rules.Combat;

public sealed class SquadStateSystemTests : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly SquadBehaviour _squad;
    private readonly SquadBehaviour _enemy;
    private readonly uint _owner;

    public SquadStateSystemTests()
    {
        var (ann, annHero, _) = _rig.Hero("Ann", new Vector3(0f, 0f, -10f));
        var (bob, bobHero, _) = _rig.Hero("Bob", new Vector3(0f, 0f, 10f));
        _owner = ann;
        _squad = _rig.Squad(annHero, ann, 0);
        _enemy = _rig.Squad(bobHero, bob, 0);
    }

    /// <summary>
    /// Serves both as the input of a row and as its expected remainder. Each value is a bit of its
    /// own so that they combine; OutsideAttackRadius is no component but changes the one that
    /// Attack adds.
    /// </summary>
    [Flags]
    public enum Given
    {
        None = 0,
        Chase = 1,
        Attack = 2,
        OutOfLimiter = 4,
        Hit = 8,
        MissionCommand = 16,
        StunStart = 32,
        StunFinish = 64,
        HeroDied = 128,
        OutsideAttackRadius = 256,
        ReturnMarker = 512,
        Stun = 1024,
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each row gives the start state, the components present, the expected state and what must
    /// remain. In escort, a target out of range is kept until a hit has been made: Attack with
    /// OutsideAttackRadius stays in AttackInEscort, and adding Hit sends the squad to Escort
    /// without its target. On a mission a single hit is enough to start the return, even with the
    /// target in range, while being out of the limiter does not stop a chase or an attack.
    /// </summary>
    [Theory]
    [InlineData(SquadState.Escort, Given.Chase, SquadState.ChasingInEscort, Given.Chase)]
    [InlineData(SquadState.Escort, Given.Chase | Given.Attack, SquadState.AttackInEscort, Given.Chase | Given.Attack)]
    [InlineData(SquadState.Escort, Given.ReturnMarker, SquadState.Escort, Given.None)]
    [InlineData(SquadState.ChasingInEscort, Given.Chase | Given.Attack, SquadState.AttackInEscort, Given.Attack)]
    [InlineData(SquadState.ChasingInEscort, Given.Chase | Given.OutOfLimiter, SquadState.Escort, Given.OutOfLimiter)]
    [InlineData(SquadState.ChasingInEscort, Given.None, SquadState.Escort, Given.None)]
    [InlineData(SquadState.AttackInEscort, Given.Attack | Given.OutsideAttackRadius, SquadState.AttackInEscort, Given.Attack)]
    [InlineData(SquadState.AttackInEscort, Given.Attack | Given.Hit | Given.OutsideAttackRadius, SquadState.Escort, Given.None)]
    [InlineData(SquadState.AttackInEscort, Given.Attack | Given.Hit | Given.OutOfLimiter, SquadState.Escort, Given.OutOfLimiter)]
    [InlineData(SquadState.AttackInEscort, Given.Attack | Given.Hit, SquadState.AttackInEscort, Given.Attack)]
    [InlineData(SquadState.Mission, Given.OutOfLimiter, SquadState.ReturningFromMission, Given.OutOfLimiter)]
    [InlineData(SquadState.Mission, Given.OutOfLimiter | Given.Chase, SquadState.ChasingInMission, Given.OutOfLimiter | Given.Chase)]
    [InlineData(SquadState.Mission, Given.OutOfLimiter | Given.Chase | Given.Attack, SquadState.AttackInMission, Given.OutOfLimiter | Given.Chase | Given.Attack)]
    [InlineData(SquadState.Mission, Given.MissionCommand, SquadState.Mission, Given.None)]
    [InlineData(SquadState.ChasingInMission, Given.None, SquadState.ReturningFromMission, Given.None)]
    [InlineData(SquadState.ChasingInMission, Given.Chase | Given.Attack, SquadState.AttackInMission, Given.Attack)]
    [InlineData(SquadState.AttackInMission, Given.Attack, SquadState.AttackInMission, Given.Attack)]
    [InlineData(SquadState.AttackInMission, Given.Attack | Given.Hit, SquadState.ReturningFromMission, Given.Attack)]
    [InlineData(SquadState.AttackInMission, Given.None, SquadState.ReturningFromMission, Given.None)]
    [InlineData(SquadState.ReturningFromMission, Given.Chase | Given.Attack | Given.MissionCommand, SquadState.ReturningFromMission, Given.ReturnMarker)]
    [InlineData(SquadState.Mission, Given.StunStart | Given.Stun | Given.Chase | Given.Attack, SquadState.Stunned, Given.Stun)]
    [InlineData(SquadState.Stunned, Given.Stun | Given.MissionCommand, SquadState.Stunned, Given.Stun)]
    [InlineData(SquadState.Stunned, Given.StunFinish, SquadState.Escort, Given.None)]
    [InlineData(SquadState.AttackInEscort, Given.HeroDied | Given.Attack | Given.Chase | Given.Stun, SquadState.Neutral, Given.None)]
    [InlineData(SquadState.Escort, Given.HeroDied | Given.StunStart | Given.Stun, SquadState.Stunned, Given.None)]
    public void Step_MovesTheSquadByTheMarkersOfTheTick(SquadState from, Given given, SquadState expected, Given left)
    {
        Entity e = _squad.EntityId;
        _squad.SyncState = (uint)from;
        // Away from its anchor, so a return does not end at once.
        _squad.Transform.Position += new Vector3(0f, 0f, 6f);
        // Must come before the run, as it also clears the change markers; a marker found
        // afterwards then comes from the step.
        Set(e, given);

        _rig.Run(new SquadStateSystem(_rig.World));

        Assert.Equal(expected, _squad.State);
        Assert.Equal(left, Present(e));
        // Only the death of the hero takes the owner away, whatever state the squad ends in.
        Assert.Equal(!given.HasFlag(Given.HeroDied), _rig.Has<OwnerComponent>(e));
        // A change of state must leave a marker, while a marker without a change is accepted.
        Assert.True(_rig.Has<ChangeStateMarkerComponent>(e) || expected == from);
        if (expected is SquadState.ChasingInEscort or SquadState.ChasingInMission)
        {
            // The squad must follow the enemy's own transform object, so that the chase target
            // moves with the enemy.
            Assert.Same(_enemy.Transform, _squad.ChaseTarget);
        }
    }

    [Fact]
    public void Returning_RejoinsTheEscort_WhenTheSquaredAnchorDistanceIsWithinTheCancelRadius()
    {
        Entity e = _squad.EntityId;
        CharacterBehaviour hero = _squad.Character!;
        // This value is compared with a squared distance, so 4 lets the squad rejoin from 2 units
        // away, with the boundary included.
        hero.MissionRadiusCancel = 4f;
        _squad.SyncState = (uint)SquadState.ReturningFromMission;
        // Added by hand because the state was assigned directly, without the step that normally
        // enters the return.
        _rig.Add(e, default(ReturningFromMissionMarkerComponent));

        // 2.1 units away: 4.41 squared, beyond a cancel value of 4.
        _squad.Transform.Position = _squad.Anchor!.Position + new Vector3(2.1f, 0f, 0f);
        _rig.Run(new SquadStateSystem(_rig.World));
        Assert.Equal(SquadState.ReturningFromMission, _squad.State);

        _squad.Transform.Position = _squad.Anchor.Position + new Vector3(2f, 0f, 0f);
        _rig.Run(new SquadStateSystem(_rig.World));
        Assert.Equal(SquadState.Escort, _squad.State);

        // The marker goes in the escort branch of the next pass.
        _rig.Run(new SquadStateSystem(_rig.World));
        Assert.False(_rig.Has<ReturningFromMissionMarkerComponent>(e));
    }

    [Fact]
    public void HeroActivity_SwitchesToTheMissionRadiusOnTheSecondStandingTick_AndMovingStartsTheTrailingCheckAfterOneSecond()
    {
        CharacterBehaviour hero = _squad.Character!;
        Entity e = hero.EntityId;
        var activity = new RefreshCharacterActivitySystem(_rig.World);
        var timer = new UpdateCharacterStateSystem(_rig.World);
        // A radius of 1 serves as a sentinel: it shows that the first standing tick leaves the
        // radius alone and the second one sets it.
        hero.CurrentRadius = 1f;
        _rig.World.ServerTime = 5f;

        _rig.Run(activity);
        Assert.Equal(1f, hero.CurrentRadius);
        _rig.World.ServerTime += 1f / 30f;
        _rig.Run(activity);
        Assert.Equal(hero.MissionRadius, hero.CurrentRadius);

        hero.InputCapture!.Sample.MoveDirection = new Vector2(0f, 1f);
        _rig.Run(activity);
        float due = _rig.Get<ChangeStateTimeoutComponent>(e).NextTime;
        Assert.Equal(_rig.World.ServerTime + 1f, due);
        Assert.False(_rig.Has<ChangeStateActiveTimeoutComponent>(e));

        _rig.World.ServerTime = due - 0.01f;
        // Moving on must not push the due time back, or a hero that never stops would never start
        // the check.
        _rig.Run(activity);
        _rig.Run(timer);
        Assert.False(_rig.Has<CheckDotComponent>(e));
        Assert.Equal(due, _rig.Get<ChangeStateTimeoutComponent>(e).NextTime);

        // A timer equal to the server time is due. It is used up as the check starts.
        _rig.World.ServerTime = due;
        _rig.Run(timer);
        Assert.True(_rig.Has<CheckDotComponent>(e));
        Assert.False(_rig.Has<ChangeStateTimeoutComponent>(e));

        // Standing again ends the check from the second standing tick on.
        hero.InputCapture.Sample.MoveDirection = Vector2.Zero;
        _rig.Run(activity);
        Assert.True(_rig.Has<CheckDotComponent>(e));
        _rig.Run(activity);
        Assert.False(_rig.Has<CheckDotComponent>(e));
    }

    [Fact]
    public void SettingsRefresh_CopiesTheAttackOfEscortOrMission_AndKeepsItInOtherStates()
    {
        Entity e = _squad.EntityId;
        // The test changes the settings object that the system will read, so the new numbers must
        // be in place before the first run. Escort and mission get different values, which shows
        // which set was copied; RadiusAttack is shared by both.
        SquadTypeSettings type = _rig.Fixture.Settings.SquadSettingsWrapper.GetSettings(_squad.SettingsId, _squad.SettingsGroup)!;
        type.AttackInEscort.Damage = 7f;
        type.AttackInEscort.AoeRadius = 0f;
        type.AttackInMission.Damage = 20f;
        type.AttackInMission.AoeRadius = 3f;
        type.ChaseRadiusInEscort = 5f;
        type.ChaseRadiusInMission = 9f;
        type.RadiusAttack = 2f;
        var refresh = new RefreshSquadSettingsSystem(_rig.World, _rig.Fixture.Settings);

        _squad.State = SquadState.Mission;
        _rig.Run(refresh);
        Assert.Equal((20f, 3f), (_rig.Get<AttackStaticComponent>(e).Damage, _rig.Get<AttackStaticComponent>(e).AoeRadius));
        Assert.Equal((9f, 2f), (_rig.Get<RadiusStaticComponent>(e).ChaseRadius, _rig.Get<RadiusStaticComponent>(e).AttackRadius));

        // The squad still has to carry the mission's damage of 20 while it attacks on a mission.
        _squad.State = SquadState.AttackInMission;
        _rig.Run(refresh);
        Assert.Equal(20f, _rig.Get<AttackStaticComponent>(e).Damage);

        // Back in escort, the same components are overwritten with 7 damage and a chase radius of
        // 5.
        _squad.State = SquadState.Escort;
        _rig.Run(refresh);
        Assert.Equal(7f, _rig.Get<AttackStaticComponent>(e).Damage);
        Assert.Equal(5f, _rig.Get<RadiusStaticComponent>(e).ChaseRadius);
    }

    private void Set(Entity e, Given given)
    {
        ITable<InChasingComponent> chasing = _rig.World.GetTable<InChasingComponent>();
        if (given.HasFlag(Given.Chase))
        {
            chasing.AddComponent(e, new InChasingComponent { EntityId = _enemy.EntityId.Id });
        }

        if (given.HasFlag(Given.Attack))
        {
            // The target and its range go into one component, so OutsideAttackRadius has no effect
            // unless Attack is given too.
            _rig.Add(e, new InAttackingComponent { EntityId = _enemy.EntityId.Id, InsideAttackRadius = !given.HasFlag(Given.OutsideAttackRadius) });
        }

        SetMarker<OutOfLimiterComponent>(e, given, Given.OutOfLimiter);
        SetMarker<MakeDamageMarkerComponent>(e, given, Given.Hit);
        SetMarker<StartMissionMarkerComponent>(e, given, Given.MissionCommand);
        SetMarker<StunStartMarkerComponent>(e, given, Given.StunStart);
        SetMarker<StunFinishMarkerComponent>(e, given, Given.StunFinish);
        SetMarker<MakeNeutralMarkerComponent>(e, given, Given.HeroDied);
        SetMarker<ReturningFromMissionMarkerComponent>(e, given, Given.ReturnMarker);
        if (given.HasFlag(Given.Stun))
        {
            // The finish time lies far ahead so that the stun does not count as run out during the
            // step.
            _rig.Add(e, new StunComponent { FinishTime = 100f, SpeedMultiplier = 1f });
        }

        // Setting up the squad may have left change markers, and these would satisfy the test's
        // marker assertion without the step doing anything.
        _rig.World.GetTable<ChangeStateMarkerComponent>().Clear();
    }

    // The lasting components the step may leave or take (one-tick markers are not counted: the clean-up takes them).
    private Given Present(Entity e)
    {
        // The range of an attack is not reported: a row that starts with Attack and
        // OutsideAttackRadius and keeps its target expects only Attack.
        Given result = Given.None;
        result |= _rig.Has<InChasingComponent>(e) ? Given.Chase : Given.None;
        result |= _rig.Has<InAttackingComponent>(e) ? Given.Attack : Given.None;
        result |= _rig.Has<OutOfLimiterComponent>(e) ? Given.OutOfLimiter : Given.None;
        result |= _rig.Has<ReturningFromMissionMarkerComponent>(e) ? Given.ReturnMarker : Given.None;
        result |= _rig.Has<StunComponent>(e) ? Given.Stun : Given.None;
        return result;
    }

    /// <summary>
    /// Adds the marker with default contents, since for these components only their presence
    /// matters to the test.
    /// </summary>
    private void SetMarker<T>(Entity e, Given given, Given flag)
        where T : struct, IComponentData
    {
        if (given.HasFlag(flag))
        {
            _rig.Add(e, default(T));
        }
    }
}
