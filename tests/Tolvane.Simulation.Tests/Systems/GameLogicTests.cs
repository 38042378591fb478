/*
 * Checks the world's tick pipeline as a whole: which steps it holds, in what order, on which
 * worlds they run, and what a full tick leaves behind. Each test builds its own world through the
 * fixture, seeds component tables directly, drives the world with MatchFixture.Step and then reads
 * tables or entity liveness. The authority flag given to CreateWorld decides whether the
 * authority-only steps take part. xUnit makes a new instance of the class for each case, so no
 * world is shared between cases.
 */
using Korframe.Ecs;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Systems;

public sealed class GameLogicTests : IDisposable
{
    private const StepWorlds A = StepWorlds.Authority;
    private const StepWorlds All = StepWorlds.All;

    /// <summary>
    /// Tuples compare by value and position, so renaming, moving or re-scoping a single step fails
    /// the order test. A deliberate change to the pipeline needs the same edit here.
    /// </summary>
    private static readonly (string Name, StepWorlds RunsOn)[] ExpectedOrder =
    [
        ("InitNeutralSquadSystem", A), ("SpeedStaticSystem", All), ("RespawnNeutralSquadSystem", A),
        ("UpdateNeutralSquadSystem", A), ("FindNeutralSquadSystem", A), ("ApplyInputsSystem", All),
        ("SquadRotationInputSystem", A), ("SquadMissionInputSystem", A), ("DeathCircleSystem", A),
        ("DeathCircleConstrictionSystem", A), ("DeathCircleTargetSystem", A), ("DeathCircleDamageSystem", A),
        ("ChaseTargetSystem", A), ("AttackTargetSystem", A), ("RefreshAttackTargetInRadiusSystem", A),
        ("SquadAutoAttackSystem", A), ("UpdateStunSystem", A), ("CharacterStunSystem", A), ("ApplyHealSystem", A),
        ("ApplyDamageSystem", A), ("SquadLimiterSystem", A), ("RefreshUnitCountSystem", A), ("SquadDeathSystem", A),
        ("CrownSpawnSystem", A), ("CrownPickupSystem", A), ("CharacterDeathSystem", A), ("KillsCounterSystem", A),
        ("SquadStateSystem", A), ("RefreshCharacterActivitySystem", A), ("RefreshSquadLimiterSystem", A),
        ("UpdateCharacterStateSystem", A), ("UpdateCharacterDotSystem", A), ("RefreshSquadSettingsSystem", A),
        ("ManaRegenerationSystem", A), ("UserLeaveHandlerSystem", A), ("MatchResultSystem", A),
        ("MatchFinishSystem", A), ("PhysicsSimulateSystem", All), ("CheckAliveSystem", A), ("CleanupSystem", All),
        ("ComponentRunSystem<WorldState>", All), ("ComponentPostSimulateSystem<WorldState>", All),
    ];

    private readonly MatchFixture _match = new();

    /// <summary>
    /// Disposes the worlds the test made, then puts back the synchronisation context that the
    /// fixture replaced in its constructor.
    /// </summary>
    public void Dispose() => _match.Dispose();

    [Fact]
    public void Steps_AreTheFixed42_InOrder_WithWhereEachRuns()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);

        var actual = world.GameLogic.Steps.Select(s => (s.Name, s.RunsOn)).ToArray();

        Assert.Equal(ExpectedOrder, actual);
        Assert.Equal(42, actual.Length);
        // Filtering keeps pipeline order, so this pins the exact sequence for a world without
        // authority: six of the 42 steps, the other 36 being authority-only.
        Assert.Equal(
            ["SpeedStaticSystem", "ApplyInputsSystem", "PhysicsSimulateSystem", "CleanupSystem", "ComponentRunSystem<WorldState>", "ComponentPostSimulateSystem<WorldState>"],
            world.GameLogic.Steps.Where(s => s.RunsOn == StepWorlds.All).Select(s => s.Name));
    }

    /// <summary>
    /// Runs with and without authority because the clearing must not rely on the rule steps using
    /// up the markers first: without authority those steps are skipped, and the tables must still
    /// end the tick empty.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tick_ClearsOneTickTables_OnEveryWorld(bool hasAuthority)
    {
        WorldState world = _match.CreateWorld(hasAuthority);
        Entity e = world.CreateEntity();
        world.GetTable<DamageComponent>().AddComponent(e, new DamageComponent { Value = 3f });
        world.GetTable<HealComponent>().AddComponent(e, new HealComponent { Value = 2f });
        world.GetTable<MakeDamageMarkerComponent>().AddDefaultComponent(e);
        world.GetTable<StartMissionMarkerComponent>().AddDefaultComponent(e);
        world.GetTable<ChangeStateMarkerComponent>().AddDefaultComponent(e);
        world.GetTable<MakeNeutralMarkerComponent>().AddDefaultComponent(e);
        world.GetTable<StunFinishMarkerComponent>().AddDefaultComponent(e);
        world.GetTable<StunStartMarkerComponent>().AddDefaultComponent(e);
        // Added as the counter-example: it must survive the tick, which shows that cleanup empties
        // chosen tables and not every marker table.
        world.GetTable<ReturningFromMissionMarkerComponent>().AddDefaultComponent(e);

        MatchFixture.Step(world);

        Assert.Equal(0, world.GetTable<DamageComponent>().Count);
        Assert.Equal(0, world.GetTable<HealComponent>().Count);
        Assert.Equal(0, world.GetTable<MakeDamageMarkerComponent>().Count);
        Assert.Equal(0, world.GetTable<StartMissionMarkerComponent>().Count);
        Assert.Equal(0, world.GetTable<ChangeStateMarkerComponent>().Count);
        Assert.Equal(0, world.GetTable<MakeNeutralMarkerComponent>().Count);
        Assert.Equal(0, world.GetTable<StunFinishMarkerComponent>().Count);
        Assert.Equal(0, world.GetTable<StunStartMarkerComponent>().Count);
        Assert.True(world.GetTable<ReturningFromMissionMarkerComponent>().HasComponent(e), "a lasting marker is not a one-tick one");
    }

    [Fact]
    public void CheckAlive_DestroysTheDyingThatLived_InTheSameTick_OnTheAuthority()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        Entity dying = world.CreateEntity();
        Entity deadAlready = world.CreateEntity();
        world.GetTable<AliveComponent>().AddDefaultComponent(dying);
        world.GetTable<HealthComponent>().AddDefaultComponent(dying);
        // Both entities carry the same death mark; only the alive component tells them apart. An
        // entity that has both is destroyed, while one already without the alive component is left
        // in place.
        world.GetTable<ShouldBeDeathComponent>().AddComponent(dying, new ShouldBeDeathComponent { KillerEntityId = 9 });
        world.GetTable<ShouldBeDeathComponent>().AddComponent(deadAlready, new ShouldBeDeathComponent { KillerEntityId = 9 });

        MatchFixture.Step(world);

        Assert.False(world.IsAlive(dying));
        // Only the dying entity was given health, so an empty table shows that destroying an
        // entity takes its component rows with it.
        Assert.Equal(0, world.GetTable<HealthComponent>().Count);
        Assert.True(world.IsAlive(deadAlready));
        Assert.True(world.GetTable<ShouldBeDeathComponent>().HasComponent(deadAlready));
    }

    [Fact]
    public void ClientTick_SkipsTheRules_ButResetsSpeed()
    {
        WorldState world = _match.CreateWorld(hasAuthority: false);
        Entity hero = world.CreateEntity();
        world.GetTable<AliveComponent>().AddDefaultComponent(hero);
        // Alive plus a death mark is the combination that gets an entity destroyed on the
        // authority. Here it must last three ticks, because CheckAliveSystem does not run without
        // authority.
        world.GetTable<ShouldBeDeathComponent>().AddDefaultComponent(hero);
        world.GetTable<SpeedStaticComponent>().AddComponent(hero, new SpeedStaticComponent { Speed = 4f });
        // Starts at 1 against a static speed of 4, so reading 4 afterwards proves that
        // SpeedStaticSystem ran and overwrote it.
        world.GetTable<SpeedComponent>().AddComponent(hero, new SpeedComponent { Speed = 1f });

        MatchFixture.Step(world, 3);

        Assert.True(world.IsAlive(hero));
        Assert.True(world.GetTable<AliveComponent>().HasComponent(hero));
        Assert.Equal(4f, world.GetTable<SpeedComponent>().FindComponent(hero, out _).Speed);
    }

    [Fact]
    public void ZeroTickLength_StepsNoPhysics_ButRunsTheOtherSteps()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        Entity e = world.CreateEntity();
        // Serves as a probe: CleanupSystem comes after PhysicsSimulateSystem, so an empty damage
        // table shows that the tick went on past the physics step.
        world.GetTable<DamageComponent>().AddDefaultComponent(e);
        double before = world.PhysScene!.SimulatedTime;

        // Only the length handed to the steps is zero; Step still raises the tick and sets the
        // server time from the constant tick length.
        MatchFixture.Step(world, 1, tickLength: 0f);

        Assert.Equal(before, world.PhysScene.SimulatedTime);
        Assert.Equal(0, world.GetTable<DamageComponent>().Count);
        // Control run: a tick of normal length must advance the clock, or the equality above would
        // also hold for a scene that never simulates.
        MatchFixture.Step(world);
        Assert.True(world.PhysScene.SimulatedTime > before);
    }
}
