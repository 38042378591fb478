/*
 * Exercises a match world through its public calls: clients joining and leaving, snapshot reading
 * and writing, the interpolation shift and local input. Tests get a world from the shared fixture,
 * with or without authority, and bring players in through OnClientConnect or the fixture's Join.
 * Results are read back from the component tables and from engine behaviours, using the user's
 * entity id as the key that leads to the hero. Effects that may arrive late are checked only after
 * the fixture has been stepped.
 */
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation.Tests.Settings;

namespace Tolvane.Simulation.Tests.World;

public sealed class WorldStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so worlds, heroes and spawn
    /// order do not carry over from one case to the next, and Dispose runs after each.
    /// </summary>
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The URI alone decides between bot and person: with nothing after the scheme the user is a
    /// bot, while a query makes it a person even if the name is empty or absent. Names are
    /// percent-decoded, so "Bo%20B" must arrive as "Bo B".
    /// </summary>
    [Theory]
    [InlineData("korframe:", true, null)]
    [InlineData("korframe:l?listen=2345&name=Ann", false, "Ann")]
    [InlineData("korframe://127.0.0.1:2345?name=Bo%20B", false, "Bo B")]
    [InlineData("korframe:l?listen=2345&name=", false, null)]
    [InlineData("korframe:l?listen=2345", false, null)]
    public void OnClientConnect_BareSchemeIsABot_AnythingMoreIsAPerson(string uri, bool isBot, string? name)
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        // A ref argument that already has a value must come back unchanged, which a null start
        // value could not show.
        string? userId = "kept";

        uint user = world.OnClientConnect(new Uri(uri), null, ref userId);

        Assert.Equal("kept", userId);
        Entity hero = MatchFixture.HeroOf(world, user);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        // The bot mark sits on the user entity, whereas the settings group sits on the hero's
        // character, so both entities have to be checked.
        Assert.Equal(isBot, world.GetTable<BotComponent>().HasComponent(new Entity(user)));
        Assert.Equal(isBot ? SettingsGroup.Bot : SettingsGroup.Regular, character.SettingsGroup);
        string? given = world.GetTable<NameComponent>().FindComponent(hero, out _).Name;
        // A null in the test data means that the URI gave no usable name. The hero must then still
        // get a non-empty one that differs from PlayerBuilder.NullName.
        if (name is null)
        {
            Assert.False(string.IsNullOrEmpty(given));
            Assert.NotEqual(PlayerBuilder.NullName, given);
        }
        else
        {
            Assert.Equal(name, given);
        }
    }

    /// <summary>
    /// One connect creates three entities with consecutive ids: for user 7 the hero is 8 and the
    /// ring 9. The lookups below rely on that order, so creating anything between them would break
    /// this test.
    /// </summary>
    [Fact]
    public void OnClientConnect_BuildsUserHeroAndRing_InIdOrder_WithTheirStartValues()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        // Set before the connect because the mana's RegenNextTime must start at the server time of
        // joining, here 3.
        world.ServerTime = 3f;
        string? userId = null;

        uint user = world.OnClientConnect(new Uri("korframe:l?listen=1&name=Ann"), null, ref userId);

        var hero = new Entity(user + 1);
        var ring = new Entity(user + 2);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        Assert.Same(world.GetEngineComponent<SquadAnchorsBehaviour>(ring), character.SquadAnchorsBehaviour);
        Assert.NotNull(world.GetEngineComponent<UserController>(new Entity(user)));
        Assert.Equal(user, character.InputCapture!.Controller);
        Assert.Equal(user, world.GetTable<OwnerComponent>().FindComponent(hero, out _).EntityId);
        Assert.Equal(new HealthComponent { Hp = 1000f, MaxHp = 1000f }, world.GetTable<HealthComponent>().FindComponent(hero, out _));
        Assert.Equal(new ManaComponent { Mana = 50f, MaxMana = 100f, RegenNextTime = 3f }, world.GetTable<ManaComponent>().FindComponent(hero, out _));
        Assert.Equal(MatchFixture.HeroSpeed, world.GetTable<SpeedStaticComponent>().FindComponent(hero, out _).Speed);
        Assert.Equal(new uint[MatchTemplates.AnchorCount], world.GetTable<Slots>().FindComponent(hero, out _).SlotSquadAssociation);
        PickupTimers timers = world.GetTable<PickupTimers>().FindComponent(hero, out _);
        Assert.Equal(new uint[4], timers.PickupTick);
        Assert.Equal(new uint[4], timers.TimerTargets);
        // Assert.Equal compares arrays by content, so two zeroed arrays pass even when they are
        // one object. This line proves they are separate; otherwise a write to one would show up
        // in the other.
        Assert.NotSame(timers.PickupTick, timers.TimerTargets);
        Assert.Equal(1, world.GetTable<LevelComponent>().FindComponent(hero, out _).Level);
        Assert.True(world.GetTable<AliveComponent>().HasComponent(hero));
        Assert.True(world.GetTable<DeathCircleTargetComponent>().FindComponent(hero, out _).InDeathCircle);
        Assert.True(world.GetTable<MissionAttemptComponent>().HasComponent(hero));
        Assert.True(world.GetTable<KillCounterComponent>().HasComponent(new Entity(user)));
        ITable<InstanceDescriptor> descriptors = world.GetTable<InstanceDescriptor>();
        // The user's own instance has owner client 0, while the hero and the ring are owned by the
        // user's id.
        Assert.Equal(0u, descriptors.FindComponent(new Entity(user), out _).OwnerClient);
        Assert.Equal(user, descriptors.FindComponent(hero, out _).OwnerClient);
        Assert.Equal(user, descriptors.FindComponent(ring, out _).OwnerClient);
        Assert.Equal("Types/Character", descriptors.FindComponent(hero, out _).InstanceName);
    }

    [Fact]
    public void Players_TakeTheShuffledSpawnPointsInTurn_StartingOverAfterTheLast()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        int points = world.SceneLinks.SpawnPoints.Length;
        var starts = new List<Vector3>();

        // The bound is inclusive on purpose: it joins one player more than there are points. With
        // 4 points, players 0 to 3 use them up and player 4 must start where player 0 did.
        for (int i = 0; i <= points; i++)
        {
            (uint user, _) = MatchFixture.Join(world, "P" + i);
            starts.Add(world.GetEngineComponent<CharacterBehaviour>(MatchFixture.HeroOf(world, user))!.Transform.Position);
        }

        // The points are shuffled, so the test checks that the first round has no repeats and does
        // not expect a particular order.
        Assert.Equal(points, starts.Take(points).Distinct().Count());
        Assert.Equal(starts[0], starts[points]);
    }

    [Fact]
    public void OnClientDisconnect_WithoutController_DestroysNothing()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, _) = MatchFixture.Join(world);
        int instances = world.GetTable<InstanceDescriptor>().Count;

        world.OnClientDisconnect(0);
        // Stepping gives a delayed removal the chance to show before the entities and the instance
        // count are compared.
        MatchFixture.Step(world);

        Assert.True(world.IsAlive(new Entity(user)));
        Assert.True(world.IsAlive(MatchFixture.HeroOf(world, user)));
        Assert.Equal(instances, world.GetTable<InstanceDescriptor>().Count);
    }

    /// <summary>
    /// Leaving takes effect in two stages. Right after the call the hero, ring and user are no
    /// longer alive and the squad is neutral; the scene objects are checked for destruction only
    /// after a further step and frame.
    /// </summary>
    [Fact]
    public void OnClientDisconnect_RemovesHeroRingAndUser_AndItsSquadsTurnNeutral()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, _) = MatchFixture.Join(world, "Ann");
        (uint other, _) = MatchFixture.Join(world, "Bo");
        Entity hero = MatchFixture.HeroOf(world, user);
        CharacterBehaviour character = MatchFixture.Place(world, hero, new Vector3(-4f, 0f, 0f));
        SquadBehaviour squad = _match.AttachSquad(world, hero, user, 0);
        // Gives the squad a chase target, so that the later check for its removal has something to
        // detect.
        world.GetTable<InChasingComponent>().AddComponent(squad.EntityId, new InChasingComponent { EntityId = other });
        MatchFixture.Step(world, 2);
        // The scene objects are taken now because the hero's entity is dead after the disconnect
        // and can no longer serve to find them.
        SceneObject heroObject = character.SceneObject;
        SceneObject ringObject = character.SquadAnchorsBehaviour!.SceneObject;
        using var log = new LogCapture();

        world.OnClientDisconnect(user);

        Assert.Contains(log.Messages, m => m.Message == "User has been disconnected. EntityId: " + user);
        Assert.False(world.IsAlive(new Entity(user)));
        Assert.False(world.IsAlive(hero));
        Assert.False(world.IsAlive(ringObject.GetComponent<KorframeInstance>()!.EntityId));
        Entity squadEntity = squad.EntityId;
        Assert.True(world.IsAlive(squadEntity));
        Assert.Equal(SquadState.Neutral, squad.State);
        Assert.Null(squad.Character);
        Assert.Equal(GameConstants.DefaultLayer, squad.SceneObject.Layer);
        Assert.False(world.GetTable<OwnerComponent>().HasComponent(squadEntity));
        Assert.False(world.GetTable<InChasingComponent>().HasComponent(squadEntity));
        Assert.True(world.GetTable<MakeNeutralMarkerComponent>().HasComponent(squadEntity));
        // The squad outlives its owner, so its instance must go back to owner client 0 instead of
        // keeping the id of a dead user.
        Assert.Equal(0u, world.GetTable<InstanceDescriptor>().FindComponent(squadEntity, out _).OwnerClient);

        MatchFixture.Step(world);
        _match.RunFrame();

        Assert.True(heroObject.IsDestroyed);
        Assert.True(ringObject.IsDestroyed);
        Assert.False(squad.SceneObject.IsDestroyed);
        Assert.True(world.GetTable<HealthComponent>().HasComponent(squadEntity));
        Assert.True(world.IsAlive(MatchFixture.HeroOf(world, other)));
        // Only the first Count entries of EntityList are searched, so whatever lies beyond Count
        // has no say in the result.
        Assert.DoesNotContain(world.GetTable<InstanceDescriptor>().EntityList.Take(world.GetTable<InstanceDescriptor>().Count), e => e == hero);
    }

    /// <summary>
    /// The snapshot's tick 5 must not overwrite the world's 17, although the server time and the
    /// applied input tick are taken over.
    /// </summary>
    [Fact]
    public void ReadState_TakesTimesAndState_ButLeavesTheTick()
    {
        WorldState world = _match.CreateWorld(hasAuthority: false);
        world.Tick = 17;
        var snapshot = new Snapshot(new StringIntMap()) { Tick = 5, ServerTime = 2.5f, AppliedInputTick = 4 };

        world.ReadState(predicted: true, snapshot);

        Assert.Equal(17, world.Tick);
        Assert.Equal(2.5f, world.ServerTime);
        Assert.Equal(4, world.AppliedInputTick);
    }

    [Fact]
    public void WriteState_CopiesTimes_AndLeavesTheTickToTheLoop()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        world.ServerTime = 1.5f;
        world.AppliedInputTick = 9;
        // Tick 45 is preset here and must survive the write, since WriteState fills in only the
        // other two values checked below.
        var snapshot = new Snapshot(new StringIntMap()) { Tick = 45 };

        world.WriteState(snapshot);

        Assert.Equal(45, snapshot.Tick);
        Assert.Equal(1.5f, snapshot.ServerTime);
        Assert.Equal(9, snapshot.AppliedInputTick);
    }

    [Fact]
    public void ReadAndWrite_OfAnotherSnapshotType_AreInvalidCasts()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);

        // OtherSnapshot derives from SnapshotBase, so the call compiles and the mismatch appears
        // only at run time, as a failed cast.
        Assert.Throws<InvalidCastException>(() => world.WriteState(new OtherSnapshot()));
        Assert.Throws<InvalidCastException>(() => world.ReadState(false, new OtherSnapshot()));
    }

    [Fact]
    public void ShiftInterpolatedValues_TwiceInARow_LeavesPreviousEqualToCurrent()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        world.ServerTime = 1f;
        world.ShiftInterpolatedValues();
        world.ServerTime = 2f;

        // The first of these shifts makes the previous time 2 and the second must leave it there.
        // Swapping the two values instead of copying would bring back the older 1.
        world.ShiftInterpolatedValues();
        world.ShiftInterpolatedValues();

        Assert.Equal(2f, world.PrevServerTime);
    }

    [Fact]
    public void LocalInput_IsCollectedIntoTheSameLocalQueue_OncePerTick()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        IPlayerInputQueue local = world.GetLocalInputQueue();
        world.LocalInput.AddLocalInput(new InputSample { MoveDirection = new Vector2(3f, 4f) }, 0.5f);
        var time = new TimeData(0.5f, 1f);

        ILocalInputQueue? collected = world.OnCollectInputs(ref time);
        // Compressing for tick 1 is what makes the collected sample readable under that tick
        // below.
        collected!.CompressInputBuffer(1, 1f);

        Assert.Same(local, collected);
        Assert.Same(local, world.GetLocalInputQueue());
        InputSample read = default;
        Assert.True(world.LocalInput.LocalPlayerInputQueue.GetInputForTick(1, ref read));
        // The direction (3, 4) has length 5, so it comes out normalised as (3/5, 4/5).
        Assert.Equal(new Vector2(0.6f, 0.8f), read.MoveDirection);
        // The pending sample must be back at its default, or the same input would count again in
        // the next tick.
        Assert.Equal(default, world.LocalInput.CurrentSample);
    }

    private sealed class OtherSnapshot : SnapshotBase
    {
    }
}
