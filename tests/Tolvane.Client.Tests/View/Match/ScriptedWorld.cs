using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>
/// A match world on "TestScene" that no loop advances: the test joins players, steps ticks when it wants the
/// simulation to act, and otherwise writes the tables itself. A match view over it is built by hand on the client
/// stack of <see cref="MatchViewBed"/>, with windows of the test's choice.
/// </summary>
internal sealed class ScriptedWorld
{
    public const float TickLength = 1f / GameConstants.TickRate;

    public ScriptedWorld(MatchViewBed bed)
    {
        Bed = bed;
        Task<Scene> load = bed.Runtime.Scenes.LoadSceneAsync("TestScene");
        Assert.True(bed.Driver.StepUntil(() => load.IsCompleted, 60), "the map did not load");
        Scene = load.GetAwaiter().GetResult();
        Links = FindLinks(Scene);
        Links.InitSceneLinks(Links.SceneObject);
        Settings = bed.Stack.Settings.GameSettingsWrapper!;
        ArchetypeCollection spawner = MatchTemplates.CreateSpawner(Links.Transform, bed.Runtime.Templates);
        World = new WorldState(null, true, new InputQueueCollection(), spawner, Links, Settings, bed.Analytics, "scripted");
        World.ReadSceneData();
    }

    public MatchViewBed Bed { get; }

    public Scene Scene { get; }

    public SceneLinks Links { get; }

    public IGameSettingsWrapper Settings { get; }

    public WorldState World { get; }

    /// <summary>Joins a player; returns its user entity and its hero's entity.</summary>
    public (uint User, uint Hero) Join(string name)
    {
        string? userId = null;
        uint user = World.OnClientConnect(new Uri("korframe:l?listen=2345&name=" + name), null, ref userId);
        Assert.NotEqual(0u, user);
        Tick();
        return (user, HeroOf(user));
    }

    public uint HeroOf(uint user)
    {
        IRefTable<CharacterBehaviour> heroes = World.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < heroes.Count; i++)
        {
            if (heroes.ComponentAt(i).InputCapture?.Controller == user)
            {
                return heroes.EntityAt(i).Id;
            }
        }

        return 0;
    }

    /// <summary>Squads whose hero is <paramref name="hero"/>, in table order.</summary>
    public List<SquadBehaviour> SquadsOf(uint hero)
    {
        var result = new List<SquadBehaviour>();
        IRefTable<SquadBehaviour> squads = World.GetRefTable<SquadBehaviour>();
        for (int i = 0; i < squads.Count; i++)
        {
            if (squads.ComponentAt(i).Character?.EntityId.Id == hero)
            {
                result.Add(squads.ComponentAt(i));
            }
        }

        return result;
    }

    /// <summary>Advances the simulation as the authority's loop does, then one engine frame.</summary>
    public void Tick(int ticks = 1)
    {
        for (int i = 0; i < ticks; i++)
        {
            World.Tick++;
            World.InputQueues.CurrentTick = World.Tick;
            World.AdvanceOneTick(TickLength, 1);
            World.ServerTime = World.Tick * TickLength;
        }

        Bed.Driver.Step();
    }

    /// <summary>A match view over this world with the given windows (the real battle windows when null).</summary>
    public GameView View(IWindowsStack? windows = null, int viewId = 0) =>
        new(Bed.Runtime, windows ?? Bed.Stack.Windows, Bed.Stack.Prefabs, Settings, Bed.Stack.GameDb, Links, new ViewPoolManager(Bed.Stack.Pool), viewId, Bed.Stack.Sprites);

    public ref T Row<T>(uint entity)
        where T : struct, IComponentData
    {
        ref T row = ref World.GetTable<T>().FindComponent(new Entity(entity), out bool found);
        Assert.True(found, typeof(T).Name + " row missing for " + entity);
        return ref row;
    }

    private static SceneLinks FindLinks(Scene scene)
    {
        foreach (SceneObject root in scene.RootObjects)
        {
            if (root.GetComponent<SceneLinks>() is { } links)
            {
                return links;
            }
        }

        throw new InvalidOperationException("TestScene has no scene links");
    }
}
