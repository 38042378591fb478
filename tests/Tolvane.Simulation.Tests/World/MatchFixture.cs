using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Tests.Settings;
using MapLinks = Tolvane.Simulation.SceneLinks;

namespace Tolvane.Simulation.Tests.World;

/// <summary>
/// A headless engine runtime with the map "TestScene" loaded once per world, the match templates registered and a
/// settings preset with known numbers. Worlds are stepped tick by tick by the test; the runtime's context is the
/// test thread's synchronisation context while the fixture lives.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    public const float TickLength = 1f / GameConstants.TickRate;
    public const float HeroSpeed = 6f;
    public const float ManaCostBase = 10f;
    public const float ManaCostPerUnit = 2f;
    public const uint UnitsCount = 5;
    public const float MissionCooldown = 5f;
    public const float AngleRotation = 30f;

    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;
    private readonly List<WorldState> _worlds = new();

    public MatchFixture()
    {
        GameRandom.Seed(1234);
        Runtime = new EngineRuntime();
        NavigationSetup.Install(Runtime);
        SceneLinksComponents.Register(Runtime.Components);
        Driver = new HeadlessDriver(Runtime);
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        var provider = new GameSettingsProvider();
        Assert.True(provider.SetSettings(CreateDocument()));
        Settings = provider.GameSettingsWrapper;
    }

    public EngineRuntime Runtime { get; }

    public HeadlessDriver Driver { get; }

    public IGameSettingsWrapper Settings { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    /// <summary>The settings document: the shared small document with this fixture's numbers in every type.</summary>
    public static GameSettings CreateDocument()
    {
        GameSettings document = SettingsDocuments.Document(0);
        SettingsPreset preset = document.SettingsPresets.SettingsPresets[0].Preset;
        preset.SquadSettings.AngleRotation = AngleRotation;
        foreach (HeroGroup group in preset.PlayerSettings.HeroGroups)
        {
            foreach (HeroSettings hero in group.Heroes)
            {
                hero.Speed = HeroSpeed;
                hero.StartMana = 50f;
                hero.MaxMana = 100f;
                hero.MaxHp = 1000f;
                // Tests attach the squads they need themselves.
                hero.StartSquadsCount = 0;
                hero.StartSquadsHp = 1f;
                hero.StartLevel = 1;
                hero.EscortRadius = 6f;
                hero.MissionRadius = 8f;
            }
        }

        foreach (SquadGroup group in preset.SquadSettings.SquadGroups)
        {
            foreach (SquadTypeSettings squad in group.Squads)
            {
                squad.ManaCostBase = ManaCostBase;
                squad.ManaCostPerUnit = ManaCostPerUnit;
                squad.UnitsCount = UnitsCount;
                squad.MissionCooldown = MissionCooldown;
                squad.Speed = 8f;
                squad.RadiusView = 2f;
            }
        }

        return document;
    }

    /// <summary>Loads a fresh copy of the map and builds a world on it.</summary>
    public WorldState CreateWorld(bool hasAuthority, InputQueueCollection? inputs = null)
    {
        Task<Scene> load = Runtime.Scenes.LoadSceneAsync("TestScene");
        Assert.True(Driver.StepUntil(() => load.IsCompleted, 10), "the map did not load");
        Scene scene = load.GetAwaiter().GetResult();
        MapLinks links = FindSceneLinks(scene);
        links.InitSceneLinks(links.SceneObject);
        ArchetypeCollection spawner = MatchTemplates.CreateSpawner(links.Transform, Runtime.Templates);
        var world = new WorldState(null, hasAuthority, inputs ?? new InputQueueCollection(), spawner, links, Settings, Analytics, "match-1");
        world.ReadSceneData();
        _worlds.Add(world);
        return world;
    }

    /// <summary>
    /// One tick as the match loop runs it on the authority: tick raised, queues told, the step, server time set; then
    /// one engine frame so destruction queued during the tick is carried out.
    /// </summary>
    public static void Step(WorldState world, int ticks = 1, float tickLength = TickLength)
    {
        for (int i = 0; i < ticks; i++)
        {
            world.Tick++;
            world.InputQueues.CurrentTick = world.Tick;
            world.AdvanceOneTick(tickLength, 1);
            world.ServerTime = world.Tick * TickLength;
        }
    }

    /// <summary>Runs one engine frame (end-of-frame destruction included).</summary>
    public void RunFrame() => Driver.Step();

    /// <summary>Joins a person with a local queue whose every tick carries <paramref name="sample"/> from now on.</summary>
    public static (uint User, PlayerInputQueue<InputSample> Queue) Join(WorldState world, string name = "Ann")
    {
        string? userId = null;
        uint user = world.OnClientConnect(new Uri("korframe:l?listen=2345&name=" + name), null, ref userId);
        Assert.NotEqual(0u, user);
        var queue = new PlayerInputQueue<InputSample>(1024);
        world.InputQueues.SetPersonalQueue(user, queue);
        return (user, queue);
    }

    /// <summary>The hero entity of <paramref name="user"/>.</summary>
    public static Entity HeroOf(WorldState world, uint user)
    {
        IRefTable<CharacterBehaviour> heroes = world.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < heroes.Count; i++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(i);
            if (hero.InputCapture?.Controller == user && world.IsAlive(heroes.EntityAt(i)))
            {
                return heroes.EntityAt(i);
            }
        }

        return Entity.Invalid;
    }

    /// <summary>Puts the hero and its anchor ring at <paramref name="position"/> (world space), facing +z.</summary>
    public static CharacterBehaviour Place(WorldState world, Entity hero, Vector3 position)
    {
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        character.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        character.SquadAnchorsBehaviour!.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        return character;
    }

    /// <summary>Places <paramref name="sample"/> in <paramref name="queue"/> for the next <paramref name="ticks"/> ticks.</summary>
    public static void Hold(WorldState world, PlayerInputQueue<InputSample> queue, InputSample sample, int ticks)
    {
        for (int t = 1; t <= ticks; t++)
        {
            queue.PlaceReceivedInput(world.Tick + t, sample, 0f);
        }
    }

    /// <summary>
    /// A squad made as the squad factory makes one and attached to <paramref name="hero"/>'s slot
    /// <paramref name="slot"/>, in escort.
    /// </summary>
    public SquadBehaviour AttachSquad(WorldState world, Entity hero, uint user, int slot, Vector3? at = null)
    {
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        Transform anchor = character.SquadAnchorsBehaviour!.SquadAnchors[slot];
        Vector3 local = world.SceneLinks.Transform.InverseTransformPoint(at ?? anchor.Position);
        KorframeInstance instance = world.Instantiate(MatchTemplates.Squad, local, Quaternion.Identity, 0)!;
        Entity squad = instance.EntityId;
        SquadBehaviour behaviour = world.GetEngineComponent<SquadBehaviour>(squad)!;
        behaviour.SetNeutral();
        world.GetTable<HealthComponent>().AddComponent(squad, new HealthComponent { Hp = 300f, MaxHp = 300f });
        world.GetTable<UnitCountComponent>().AddComponent(squad, new UnitCountComponent { Count = UnitsCount, MaxCount = UnitsCount });
        world.GetTable<AttackComponent>().AddDefaultComponent(squad);
        world.GetTable<AliveComponent>().AddDefaultComponent(squad);
        world.GetTable<MissionCooldownComponent>().AddComponent(squad, new MissionCooldownComponent { CooldownFinishTime = world.ServerTime });
        world.GetTable<AttackCountComponent>().AddDefaultComponent(squad);
        SquadTypeSettings type = Settings.SquadSettingsWrapper.GetSettings(1, character.SettingsGroup)!;
        behaviour.SetSettings(type, Settings.SquadSettingsWrapper.MissionToHeroDirection);
        behaviour.SetCharacter(character, anchor, (uint)slot);
        behaviour.SetEscort();
        world.SetOwner(squad, user);
        world.GetTable<Slots>().FindComponent(hero, out _).SlotSquadAssociation![slot] = squad.Id;
        world.GetTable<OwnerComponent>().AddComponent(squad, new OwnerComponent { EntityId = user });
        return behaviour;
    }

    public void Dispose()
    {
        foreach (WorldState world in _worlds)
        {
            world.Dispose();
        }

        SynchronizationContext.SetSynchronizationContext(_previous);
    }

    private static MapLinks FindSceneLinks(Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            MapLinks? links = scene.GetRootObject(i).GetComponent<MapLinks>();
            if (links is not null)
            {
                return links;
            }
        }

        throw new InvalidOperationException("The map has no scene links.");
    }
}
