using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;
using Tolvane.Simulation.Tests.Settings;
using Tolvane.Simulation.Tests.World;
using MapLinks = Tolvane.Simulation.SceneLinks;

namespace Tolvane.Simulation.Tests.Rules.Match;

/// <summary>
/// A whole match on the release map with the shipped settings: six heroes (four people, two in the bot group) driven
/// by inputs that are a fixed function of the tick run until every user is placed and finished. The closing circle
/// guarantees an end; the test fails on any exception and on any warning or error logged during the match.
/// </summary>
public sealed class ScriptedMatchTests : IDisposable
{
    private const float Tick = MatchFixture.TickLength;
    private const int MaxTicks = 30 * 60 * 8;
    private const int LeaveTick = 600;
    private const int FirstSquadSeeds = 40;

    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;
    private readonly EngineRuntime _runtime;
    private readonly HeadlessDriver _driver;
    private WorldState? _world;

    public ScriptedMatchTests()
    {
        GameRandom.Seed(8);
        _runtime = new EngineRuntime();
        NavigationSetup.Install(_runtime);
        SceneLinksComponents.Register(_runtime.Components);
        _driver = new HeadlessDriver(_runtime);
        SynchronizationContext.SetSynchronizationContext(_runtime.Context);
    }

    public void Dispose()
    {
        _world?.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previous);
    }

    [Fact]
    public void MatchOnTheReleaseMap_RunsUntilEveryUserIsPlacedAndFinished_WithoutWarnings()
    {
        IGameSettingsWrapper settings = ShippedSettings();
        var analytics = new RecordingAnalyticsService();
        using var log = new LogCapture();

        WorldState world = _world = CreateWorld(settings.ReleaseSettings.Map, settings, analytics);
        var users = new List<uint>();
        var queues = new List<PlayerInputQueue<InputSample>>();
        for (int i = 0; i < 6; i++)
        {
            string? id = null;
            Uri uri = i < 4 ? new Uri("korframe:l?listen=2345&name=Hero" + i) : new Uri(WorldState.BotUri);
            uint user = world.OnClientConnect(uri, null, ref id);
            Assert.NotEqual(0u, user);
            var queue = new PlayerInputQueue<InputSample>(64);
            world.InputQueues.SetPersonalQueue(user, queue);
            users.Add(user);
            queues.Add(queue);
        }

        Assert.Equal(2, users.Count(u => world.GetTable<BotComponent>().HasComponent(new Entity(u))));
        ITable<MatchFinishComponent> finishes = world.GetTable<MatchFinishComponent>();
        int ticks = 0;
        while (!users.TrueForAll(u => finishes.HasComponent(new Entity(u))))
        {
            Assert.True(ticks < MaxTicks, "the match did not end within " + MaxTicks + " ticks");
            int tick = world.Tick + 1;
            for (int i = 0; i < queues.Count; i++)
            {
                queues[i].PlaceReceivedInput(tick, Script(i, tick), 0f);
            }

            world.Tick = tick;
            world.InputQueues.CurrentTick = tick;
            world.ServerTime = tick * Tick;
            world.AdvanceOneTick(Tick, 1);
            _driver.Step();
            ticks++;
        }

        // Every user is placed once, finished with its own place, and reported once.
        ITable<MatchResultComponent> results = world.GetTable<MatchResultComponent>();
        foreach (uint user in users)
        {
            MatchResultComponent result = results.FindComponent(new Entity(user), out bool placed);
            Assert.True(placed);
            Assert.InRange(result.Place, 1u, (uint)users.Count);
            Assert.Equal(result.Place, finishes.FindComponent(new Entity(user), out _).Place);
        }

        Assert.Equal(users.Count, analytics.BattleFinishes.Count);
        var leave = Assert.Single(analytics.BattleFinishes, e => e.Result == BattleResultType.Leave);
        Assert.Equal((uint)users.Count, leave.Place);
        Assert.Null(leave.Reason);
        Assert.Equal(2, analytics.BattleFinishes.Count(e => e.IsBot));
        Assert.All(analytics.BattleFinishes, e => Assert.Equal("arena-1", e.GameId));
        // The closing circle is what ends a match of heroes that never meet; only a winner has no death reason.
        Assert.Contains(analytics.BattleFinishes, e => e.Reason == DeathReason.killed_by_death_circle);
        Assert.True(analytics.BattleFinishes.Count(e => e.Result == BattleResultType.End && e.Reason is null) <= 1);
        Assert.True(ticks > LeaveTick);
        Assert.Empty(log.Messages.Where(m => m.Type != LogType.Info).Select(m => m.Type + ": " + m.Message));
    }

    /// <summary>
    /// The first squad answers its key in every match: for many seeds (so every starting squad type lands in slot 0,
    /// with two or three starting squads) a person joins after bots that already play, and the slot-0 command two
    /// seconds in starts a mission at once: mana falls by the squad's cost and the squad's cooldown starts.
    /// </summary>
    [Fact]
    public void SlotZeroCommand_OnTheReleaseMap_StartsTheFirstSquadsMissionForEveryStartingType()
    {
        IGameSettingsWrapper settings = ShippedSettings();
        var typesSent = new HashSet<uint>();
        var failures = new List<string>();
        for (int seed = 1; seed <= FirstSquadSeeds; seed++)
        {
            GameRandom.Seed(seed);
            _world?.Dispose();
            WorldState world = _world = CreateWorld(settings.ReleaseSettings.Map, settings, new RecordingAnalyticsService());
            for (int b = 0; b < 3; b++)
            {
                string? botId = null;
                Assert.NotEqual(0u, world.OnClientConnect(new Uri(WorldState.BotUri), null, ref botId));
            }

            // The person joins a match that has run for a while, as a listen server's player may.
            Step(world, null, seed % 7 * 10, default);
            (uint user, PlayerInputQueue<InputSample> queue) = MatchFixture.Join(world, "Me");
            Entity hero = MatchFixture.HeroOf(world, user);
            Step(world, queue, 60, new InputSample { CameraDirection = Vector3.UnitZ });

            var squad = new Entity(world.GetTable<Slots>().FindComponent(hero, out _).SlotSquadAssociation![0]);
            SquadBehaviour? behaviour = world.GetRefTable<SquadBehaviour>().FindComponent(squad);
            Assert.NotNull(behaviour);
            SquadTypeSettings type = settings.SquadSettingsWrapper.GetSettings(behaviour.SettingsId, SettingsGroup.Regular)!;
            float cost = type.ManaCostBase + (type.ManaCostPerUnit * world.GetTable<UnitCountComponent>().FindComponent(squad, out _).Count);
            float before = world.GetTable<ManaComponent>().FindComponent(hero, out _).Mana;
            Step(world, queue, 1, new InputSample { CameraDirection = Vector3.UnitZ, HasMissionSquad = true, MissionSquad = 0 });

            float after = world.GetTable<ManaComponent>().FindComponent(hero, out _).Mana;
            MissionCooldownComponent cooldown = world.GetTable<MissionCooldownComponent>().FindComponent(squad, out bool hasCooldown);
            bool started = hasCooldown && cooldown.CooldownFinishTime > world.ServerTime && MathF.Abs(before - cost - after) < 0.01f;
            if (started)
            {
                typesSent.Add(behaviour.SettingsId);
            }
            else
            {
                failures.Add($"seed {seed}: type {behaviour.SettingsId}, mana {before} -> {after} (cost {cost}), cooldown {hasCooldown}:{cooldown.CooldownFinishTime} at {world.ServerTime}");
            }
        }

        Assert.Empty(failures);
        Assert.Equal(4, typesSent.Count);
    }

    private static IGameSettingsWrapper ShippedSettings()
    {
        Assert.True(GameSettingsReader.TryRead(File.ReadAllText(ShippedGameSettingsTests.ShippedPath), out GameSettings? document, out string? error), error);
        var provider = new GameSettingsProvider();
        Assert.True(provider.SetSettings(document));
        return provider.GameSettingsWrapper;
    }

    private void Step(WorldState world, PlayerInputQueue<InputSample>? queue, int ticks, InputSample sample)
    {
        for (int i = 0; i < ticks; i++)
        {
            int tick = world.Tick + 1;
            queue?.PlaceReceivedInput(tick, sample, 0f);
            world.Tick = tick;
            world.InputQueues.CurrentTick = tick;
            world.ServerTime = tick * Tick;
            world.AdvanceOneTick(Tick, 1);
            _driver.Step();
        }
    }

    /// <summary>The input of hero <paramref name="hero"/> at <paramref name="tick"/>: a fixed function of the two.</summary>
    private static InputSample Script(int hero, int tick)
    {
        var sample = new InputSample { CameraDirection = Vector3.UnitZ };
        switch (hero)
        {
            case 0: // a walk along +x, then a stand with a squad sent out now and then
                sample.MoveDirection = tick < 90 ? Vector2.UnitX : Vector2.Zero;
                if (tick % 200 == 0)
                {
                    sample.HasMissionSquad = true;
                    sample.MissionSquad = 0;
                }

                break;
            case 1: // always west, into the wall
                sample.MoveDirection = -Vector2.UnitX;
                break;
            case 2: // a slow circle
                float angle = tick * 0.02f;
                sample.MoveDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                break;
            case 3: // stands and turns its squads
                sample.TurnSquadLeft = tick % 50 == 0;
                sample.TurnSquadRight = tick % 70 == 0;
                break;
            case 4: // toward the north for two seconds, then stands
                sample.MoveDirection = tick < 60 ? Vector2.UnitY : Vector2.Zero;
                break;
            default: // walks south-east and leaves the match
                sample.MoveDirection = Vector2.Normalize(new Vector2(1f, -1f));
                sample.LeaveGame = tick >= LeaveTick;
                break;
        }

        return sample;
    }

    private WorldState CreateWorld(string map, IGameSettingsWrapper settings, IAnalyticsService analytics)
    {
        Task<Scene> load = _runtime.Scenes.LoadSceneAsync(map);
        Assert.True(_driver.StepUntil(() => load.IsCompleted, 10), "the map did not load");
        Scene scene = load.GetAwaiter().GetResult();
        MapLinks? links = null;
        for (int i = 0; i < scene.RootCount && links is null; i++)
        {
            links = scene.GetRootObject(i).GetComponent<MapLinks>();
        }

        Assert.NotNull(links);
        links.InitSceneLinks(links.SceneObject);
        ArchetypeCollection spawner = MatchTemplates.CreateSpawner(links.Transform, _runtime.Templates);
        var world = new WorldState(null, true, new InputQueueCollection(), spawner, links, settings, analytics, "arena-1");
        world.ReadSceneData();
        return world;
    }
}
