/*
 * Follows a neutral squad's spawn point through its cycle: the first tick turns each scene point
 * into a waiting entity, the wait ends in a squad, and losing that squad or having it captured
 * starts the wait again. A point's state shows in two tables, NeutralSquadRespawnComponent while
 * it waits and HasNeutralSquadComponent while its squad is out. The tests either step a whole
 * world or run the init and respawn systems by hand on a world that has not been stepped.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Spawning;

public sealed class NeutralSquadSpawnTests : IDisposable
{
    // The map's point at the origin: type 1, first squad 5 s after the first tick, the next 10 s after a loss.
    private const int StartTicks = 5 * GameConstants.TickRate;
    private const int TimeoutTicks = 10 * GameConstants.TickRate;

    private readonly SpawnMatch _match = new();

    public void Dispose() => _match.Dispose();

    [Fact]
    public void FirstTick_MakesOneWaitingEntityPerScenePoint()
    {
        WorldState world = _match.CreateWorld();
        NeutralSquadSpawnPoint[] scenePoints = world.SceneLinks.NeutralSquadPoints;

        MatchFixture.Step(world);
        // The second tick shows that the points are not made again.
        MatchFixture.Step(world);

        ITable<NeutralSquadSpawnPointComponent> points = world.GetTable<NeutralSquadSpawnPointComponent>();
        ITable<NeutralSquadRespawnComponent> waiting = world.GetTable<NeutralSquadRespawnComponent>();
        Assert.Equal(scenePoints.Length, points.Count);
        // The entities stand in the table in the order of the scene array, so index i means the
        // same point in both.
        for (int i = 0; i < scenePoints.Length; i++)
        {
            Entity entity = points.EntityAt(i);
            NeutralSquadSpawnPointComponent point = points.ComponentAt(i);
            Assert.Equal(scenePoints[i].SquadId, point.SquadId);
            Assert.Equal(scenePoints[i].Transform.Position, point.Position);
            Assert.Equal(scenePoints[i].TimeoutSec, point.TimeoutSec);
            Assert.Equal(scenePoints[i].HealthPercent, point.HealthPercent);
            // The spawn time equals the bare start time because the first tick runs at server time
            // 0.
            Assert.Equal(
                new NeutralSquadRespawnComponent { SpawnNextTime = scenePoints[i].StartTimeSec, Duration = scenePoints[i].StartTimeSec },
                waiting.FindComponent(entity, out _));
        }
    }

    [Fact]
    public void Point_SpawnsOnTheFirstTickAtItsTime_AndAgainTimeoutAfterItsSquadIsGone()
    {
        WorldState world = _match.CreateWorld();
        MatchFixture.Step(world);
        Entity point = PointAt(world, Vector3.Zero);
        Assert.Equal(5f, world.GetTable<NeutralSquadRespawnComponent>().FindComponent(point, out _).SpawnNextTime);

        // The tick above ran at time 0, so the first one stepped here starts one tick length
        // later, and the one that starts at 5 s is number StartTicks.
        int ticks = StepUntilSpawned(world, point, 5f);
        Assert.Equal(StartTicks, ticks);
        uint first = world.GetTable<HasNeutralSquadComponent>().FindComponent(point, out _).EntityId;
        SquadBehaviour squad = world.GetEngineComponent<SquadBehaviour>(new Entity(first))!;
        Assert.Equal(SquadState.Neutral, squad.State);
        Assert.Equal(1u, squad.SettingsId);
        Assert.True(Vector3.DistanceSquared(Vector3.Zero, squad.Transform.Position) < 0.01f);

        // The point learns of the loss only in the next tick. That tick runs at lossTime, so the
        // new wait ends at lossTime + 10.
        world.DestroyEntity(new Entity(first));
        float lossTime = world.ServerTime;
        MatchFixture.Step(world);
        NeutralSquadRespawnComponent wait = world.GetTable<NeutralSquadRespawnComponent>().FindComponent(point, out bool waiting);
        Assert.True(waiting);
        Assert.False(world.GetTable<HasNeutralSquadComponent>().HasComponent(point));
        Assert.Equal(new NeutralSquadRespawnComponent { SpawnNextTime = lossTime + 10f, Duration = 10f }, wait);

        ticks = StepUntilSpawned(world, point, wait.SpawnNextTime);
        // Leaves one tick of slack, because rounding in the floating-point sum can put the spawn
        // time just before or after the start of a tick. StepUntilSpawned has already checked the
        // tick against the server time.
        Assert.InRange(ticks, TimeoutTicks - 1, TimeoutTicks + 1);
        uint second = world.GetTable<HasNeutralSquadComponent>().FindComponent(point, out _).EntityId;
        Assert.True(second > first);
        Assert.True(Vector3.DistanceSquared(Vector3.Zero, world.GetEngineComponent<SquadBehaviour>(new Entity(second))!.Transform.Position) < 0.01f);
    }

    [Fact]
    public void CapturedSquad_SendsItsPointBackToWaiting()
    {
        WorldState world = _match.CreateWorld();
        // The first tick runs at time 0, so the squad comes out in tick StartTicks + 1.
        MatchFixture.Step(world, StartTicks + 1);
        Entity point = PointAt(world, Vector3.Zero);
        var squad = new Entity(world.GetTable<HasNeutralSquadComponent>().FindComponent(point, out _).EntityId);
        (uint user, Entity hero) = SpawnMatch.Join(world);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;

        // Hands the squad over directly, without a pickup timer. Starting squads fill the slots
        // from 0 and there are two of them, so slot 4 is free.
        world.SquadFactory.SetCharacter(world, character, world.GetEngineComponent<SquadBehaviour>(squad)!, character.SquadAnchorsBehaviour!.SquadAnchors[4], user, 4);
        MatchFixture.Step(world);

        Assert.True(world.GetTable<NeutralSquadRespawnComponent>().HasComponent(point));
        Assert.False(world.GetTable<HasNeutralSquadComponent>().HasComponent(point));
        // The squad lives on, so it is the change of hands and not a death that sends the point
        // back to waiting.
        Assert.True(world.IsAlive(squad));
    }

    /// <summary>
    /// An expectedShare of -1 marks the row in which nothing spawns. Shares of 0 and below are
    /// raised to 0.01, so the squad starts with a hundredth of its maximum and not with none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 0.25f, 0.25f)]
    [InlineData(0f, 0f, 0f, 0.01f)]
    [InlineData(0f, 0f, -2f, 0.01f)]
    [InlineData(60f, 60f, 1f, -1f)]
    public void ScenePoint_SpawnsWithItsHealthShare_OrRetriesWhenNoPlaceIsNear(float x, float z, float healthPercent, float expectedShare)
    {
        WorldState world = _match.CreateWorld();
        var holder = new SceneObject("Point");
        holder.Transform.Position = new Vector3(x, 0f, z);
        NeutralSquadSpawnPoint scenePoint = holder.AddComponent<NeutralSquadSpawnPoint>();
        scenePoint.SquadId = 2;
        scenePoint.HealthPercent = healthPercent;
        scenePoint.StartTimeSec = 0f;
        scenePoint.TimeoutSec = 3f;
        // The world has not been stepped, so its own systems have made no points and the one made
        // here is at index 0. Init has to come first, as it creates the waiting entity that
        // respawn then acts on.
        var init = new InitNeutralSquadSystem([scenePoint]);
        var respawn = new RespawnNeutralSquadSystem(world, world.SquadFactory);
        var update = new UpdateNeutralSquadSystem(world);
        // A clock other than 0 shows that spawn times are absolute: the start time of 0 s is up at
        // once, and a failed try at 7 with a time-out of 3 s waits until 10.
        world.ServerTime = 7f;

        init.Execute(world, MatchFixture.TickLength);
        respawn.Execute(world, MatchFixture.TickLength);
        update.Execute(world, MatchFixture.TickLength);

        Entity point = world.GetTable<NeutralSquadSpawnPointComponent>().EntityAt(0);
        if (expectedShare < 0f)
        {
            // No place: the point waits its time-out before the next try.
            Assert.Equal(new NeutralSquadRespawnComponent { SpawnNextTime = 10f, Duration = 3f }, world.GetTable<NeutralSquadRespawnComponent>().FindComponent(point, out bool waiting));
            Assert.True(waiting);
            Assert.False(world.GetTable<HasNeutralSquadComponent>().HasComponent(point));
            return;
        }

        var squad = new Entity(world.GetTable<HasNeutralSquadComponent>().FindComponent(point, out bool spawned).EntityId);
        Assert.True(spawned);
        Assert.Equal(SpawnMatch.Type2Hp * expectedShare, SpawnMatch.Health(world, squad).Hp, 4);
        Assert.Equal(SpawnMatch.Type2Hp, SpawnMatch.Health(world, squad).MaxHp);
    }

    [Fact]
    public void Init_RunsOnce()
    {
        WorldState world = _match.CreateWorld();
        // Both calls must go to the same instance, because Initialized belongs to the system.
        // Stepping the world would let its own init add the same points to the table and spoil the
        // count.
        var init = new InitNeutralSquadSystem(world.SceneLinks.NeutralSquadPoints);

        init.Execute(world, MatchFixture.TickLength);
        init.Execute(world, MatchFixture.TickLength);

        Assert.True(init.Initialized);
        Assert.Equal(world.SceneLinks.NeutralSquadPoints.Length, world.GetTable<NeutralSquadSpawnPointComponent>().Count);
    }

    // Steps until the point has a squad out, checking at every tick that it spawns exactly on the first tick whose
    // server time has reached its spawn time; returns the ticks stepped.
    private static int StepUntilSpawned(WorldState world, Entity point, float spawnTime)
    {
        // Counting from 1 includes the tick that spawns. An overdue point fails the equality check
        // below, so the exception is reached only when the spawn time does not come within 999
        // ticks.
        for (int ticks = 1; ticks < 1000; ticks++)
        {
            // Read before the step, because a tick judges the spawn by the time at which it
            // starts.
            float now = world.ServerTime;
            MatchFixture.Step(world);
            bool spawned = world.GetTable<HasNeutralSquadComponent>().HasComponent(point);
            Assert.Equal(now >= spawnTime, spawned);
            if (spawned)
            {
                return ticks;
            }
        }

        throw new InvalidOperationException("the point never spawned");
    }

    /// <summary>
    /// Returns the first point within 0.1 of the position (squared distance below 0.01) and throws
    /// when there is none. The points exist only after the first tick, so step the world before
    /// calling it.
    /// </summary>
    private static Entity PointAt(WorldState world, Vector3 position)
    {
        ITable<NeutralSquadSpawnPointComponent> points = world.GetTable<NeutralSquadSpawnPointComponent>();
        for (int i = 0; i < points.Count; i++)
        {
            if (Vector3.DistanceSquared(points.ComponentAt(i).Position, position) < 0.01f)
            {
                return points.EntityAt(i);
            }
        }

        throw new InvalidOperationException("no spawn point at " + position);
    }
}
