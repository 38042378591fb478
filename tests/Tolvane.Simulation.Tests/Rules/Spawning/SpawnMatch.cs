using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Tests.Settings;
using Tolvane.Simulation.Tests.World;
using MapLinks = Tolvane.Simulation.SceneLinks;

namespace Tolvane.Simulation.Tests.Rules.Spawning;

/// <summary>
/// Worlds on the map "TestScene" with a preset whose spawning, capture and crown numbers the test chooses: the
/// shared match fixture's runtime and document, bent by <see cref="Tune"/>. Heroes capture within
/// <see cref="FindRadius"/> after <see cref="PickupDelay"/>; heroes have 100 Hp and two starting squads; squad type 1 has 60 Hp in the
/// Regular group and 120 in the Bot group, types 2 and 3 have 200 in both.
/// </summary>
internal sealed class SpawnMatch : IDisposable
{
    public const float FindRadius = 4f;
    public const float PickupDelay = 1f;
    public const float HeroMaxHp = 100f;
    public const int StartSquads = 2;
    public const float RegularType1Hp = 60f;
    public const float BotType1Hp = 120f;
    public const float Type2Hp = 200f;

    private readonly MatchFixture _fixture = new();
    private readonly List<WorldState> _worlds = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _allowed = new();

    public SpawnMatch(Action<SettingsPreset>? tune = null)
    {
        GameSettings document = MatchFixture.CreateDocument();
        SettingsPreset preset = document.SettingsPresets.SettingsPresets[0].Preset;
        Tune(preset);
        tune?.Invoke(preset);
        var provider = new GameSettingsProvider();
        Assert.True(provider.SetSettings(document));
        Settings = provider.GameSettingsWrapper;
    }

    public IGameSettingsWrapper Settings { get; }

    /// <summary>Lets warnings and errors that contain <paramref name="text"/> pass; any other one fails the test.</summary>
    public void Allow(string text) => _allowed.Add(text);

    public static void Tune(SettingsPreset preset)
    {
        preset.PlayerSettings.FindNeutralSquadRadius = FindRadius;
        foreach (HeroGroup group in preset.PlayerSettings.HeroGroups)
        {
            foreach (HeroSettings hero in group.Heroes)
            {
                hero.MaxHp = HeroMaxHp;
                hero.SquadPickupDelay = PickupDelay;
                hero.StartSquadsCount = StartSquads;
            }
        }

        foreach (SquadGroup group in preset.SquadSettings.SquadGroups)
        {
            // The map's neutral points also name type 3.
            if (Array.FindIndex(group.Squads, static s => s.Id == 3) < 0)
            {
                SquadTypeSettings three = Tolvane.Simulation.Tests.Settings.SettingsDocuments.Squad(3, MatchFixture.UnitsCount);
                group.Squads = [.. group.Squads, three];
            }

            foreach (SquadTypeSettings squad in group.Squads)
            {
                squad.MaxHp = squad.Id == 1
                    ? (group.SettingsGroup == SettingsGroup.Bot ? BotType1Hp : RegularType1Hp)
                    : Type2Hp;
            }
        }
    }

    /// <summary>Loads a fresh copy of the map and builds an authority world on it with this preset.</summary>
    public WorldState CreateWorld()
    {
        Task<Scene> load = _fixture.Runtime.Scenes.LoadSceneAsync("TestScene");
        Assert.True(_fixture.Driver.StepUntil(() => load.IsCompleted, 10), "the map did not load");
        Scene scene = load.GetAwaiter().GetResult();
        MapLinks? links = null;
        for (int i = 0; i < scene.RootCount && links is null; i++)
        {
            links = scene.GetRootObject(i).GetComponent<MapLinks>();
        }

        Assert.NotNull(links);
        links.InitSceneLinks(links.SceneObject);
        ArchetypeCollection spawner = MatchTemplates.CreateSpawner(links.Transform, _fixture.Runtime.Templates);
        var world = new WorldState(null, true, new InputQueueCollection(), spawner, links, Settings, _fixture.Analytics, "match-1");
        world.ReadSceneData();
        _worlds.Add(world);
        return world;
    }

    /// <summary>Joins a person (or, with <paramref name="bot"/>, a bot) and returns the user and hero entities.</summary>
    public static (uint User, Entity Hero) Join(WorldState world, bool bot = false, string name = "Ann")
    {
        string? userId = null;
        uint user = world.OnClientConnect(new Uri(bot ? "korframe:" : "korframe:l?listen=2345&name=" + name), null, ref userId);
        Assert.NotEqual(0u, user);
        return (user, MatchFixture.HeroOf(world, user));
    }

    /// <summary>A neutral squad made by the world's factory at a world position; fails the test when none is made.</summary>
    public static SquadBehaviour Neutral(WorldState world, Vector3 at, uint type = 1, float healthPercent = 1f)
    {
        uint id = world.SquadFactory.CreateNeutralSquad(world, at, type, healthPercent);
        Assert.NotEqual(0u, id);
        return world.GetEngineComponent<SquadBehaviour>(new Entity(id))!;
    }

    public static ref HealthComponent Health(WorldState world, Entity entity) =>
        ref world.GetTable<HealthComponent>().FindComponent(entity, out _);

    public static uint[] SlotsOf(WorldState world, Entity hero) =>
        world.GetTable<Slots>().FindComponent(hero, out _).SlotSquadAssociation!;

    public static bool IsOwned(WorldState world, SquadBehaviour squad) =>
        world.GetTable<OwnerComponent>().HasComponent(squad.EntityId);

    public void Dispose()
    {
        foreach (WorldState world in _worlds)
        {
            world.Dispose();
        }

        _fixture.Dispose();
        _log.Dispose();
        foreach ((LogType type, string message) in _log.Messages)
        {
            if (type != LogType.Info && !_allowed.Exists(a => message.Contains(a, StringComparison.Ordinal)))
            {
                Assert.Fail("Unexpected " + type + ": " + message);
            }
        }
    }
}
