using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// A whole match without window, network or clock: a headless engine runtime with one map scene, an authority
/// <see cref="WorldState"/> on it and N bot connections, stepped one tick per frame of 1/30 s simulated time. Each
/// frame does what the match host and the netcode loop do for bots: the provider is refreshed, every bot places its
/// input for the next tick, connections without a player are joined (so a bot's first input goes to the tick after
/// its join), the world is stepped one tick (and its snapshot written when asked), and the engine frame ends
/// (queued destruction). Used by the match tests and the match benchmark. Main thread only (the thread that built it).
/// </summary>
internal sealed class HeadlessMatchRunner : IDisposable
{
    /// <summary>Seconds per tick.</summary>
    public const float TickLength = 1f / GameConstants.TickRate;

    /// <summary>Snapshots kept in the ring when snapshots are captured.</summary>
    public const int SnapshotRing = 32;

    private readonly EngineRuntime _runtime;
    private readonly Scene _scene;
    private readonly WorldState _world;
    private readonly WorldStateProvider _provider;
    private readonly BotConnection[] _bots;
    private readonly SnapshotFactory _snapshotFactory = new();
    private readonly SnapshotBase?[]? _snapshots;
    private bool _disposed;

    /// <summary>
    /// Loads the map, builds the world with the settings' preset and its bot factory, and makes
    /// <paramref name="botCount"/> bot connections (they join at the first <see cref="Step"/>).
    /// </summary>
    public HeadlessMatchRunner(int botCount, HeadlessMatchOptions? options = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(botCount);
        options ??= new HeadlessMatchOptions();
        Results = new MatchResultRecorder(botCount);
        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }

        GameSettings document = options.Settings ?? LoadShippedSettings();
        var settingsProvider = new GameSettingsProvider();
        if (!settingsProvider.SetSettings(document) || settingsProvider.GameSettingsWrapper is null)
        {
            throw new InvalidOperationException("The settings document was refused; see the log.");
        }

        IGameSettingsWrapper settings = settingsProvider.GameSettingsWrapper;
        Settings = settings;

        _runtime = new EngineRuntime();
        NavigationSetup.Install(_runtime);
        SceneLinksComponents.Register(_runtime.Components);
        MatchTemplates.Register(_runtime.Templates);
        KorframeComponents.Register(_runtime.Components, _runtime.Templates);

        string map = options.Map ?? settings.ReleaseSettings.Map;
        Task<Scene> load = _runtime.Scenes.LoadSceneAsync(map);
        for (int frame = 0; frame < 10 && !load.IsCompleted; frame++)
        {
            _runtime.RunFrame(TickLength);
        }

        if (!load.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException("The map '" + map + "' did not load.", load.Exception);
        }

        _scene = load.Result;
        SceneLinks links = FindSceneLinks(_scene, map);
        links.InitSceneLinks(links.SceneObject);
        ArchetypeCollection spawner = MatchTemplates.CreateSpawner(links.Transform, _runtime.Templates);
        Inputs = new InputQueueCollection();
        _world = new WorldState(null, true, Inputs, spawner, links, settings, Results, "headless-match");
        _world.ReadSceneData();
        SceneLinks = links;
        _provider = new WorldStateProvider();
        var factory = new TolvaneBotInputSourceFactory(links, _provider, settings.BotSettings);

        _bots = new BotConnection[botCount];
        for (int i = 0; i < botCount; i++)
        {
            _bots[i] = new BotConnection(
                (BotStrategyResolver)factory.CreateInputSource(),
                (PlayerInputQueue<InputSample>)_snapshotFactory.MakeInputQueue());
        }

        if (options.CaptureSnapshots)
        {
            _snapshots = new SnapshotBase?[SnapshotRing];
            _snapshotFactory.MakeStateArray(_snapshots, SnapshotRing, 0);
        }

        if (options.TrackStats)
        {
            Stats = new MatchStatsTracker(_world, _bots.Length);
        }
    }

    /// <summary>The match world.</summary>
    public WorldState World => _world;

    /// <summary>The map's scene links.</summary>
    public SceneLinks SceneLinks { get; }

    /// <summary>The bots' view of the world, refreshed at the start of every <see cref="Step"/>.</summary>
    public WorldStateProvider Provider => _provider;

    /// <summary>The settings wrapper in force.</summary>
    public IGameSettingsWrapper Settings { get; }

    /// <summary>The match's input queues.</summary>
    public InputQueueCollection Inputs { get; }

    /// <summary>Every placed user's battle finish, in order.</summary>
    public MatchResultRecorder Results { get; }

    /// <summary>The match statistics; null unless asked for.</summary>
    public MatchStatsTracker? Stats { get; }

    /// <summary>The bot connections, in join order.</summary>
    public IReadOnlyList<BotConnection> Bots => _bots;

    /// <summary>Number of placed users.</summary>
    public int PlacedCount => Results.Finishes.Count;

    /// <summary>True once every bot's user has been placed.</summary>
    public bool IsFinished => _bots.Length > 0 && AllPlaced();

    /// <summary>
    /// One frame with one tick, in the match loop's order for bots. Allocation-free in steady state apart from what the
    /// world, its systems and a changing strategy or path allocate.
    /// </summary>
    public void Step()
    {
        WorldState world = _world;
        _provider.Update(world);
        int nextTick = world.Tick + 1;
        BotConnection[] bots = _bots;
        for (int i = 0; i < bots.Length; i++)
        {
            BotConnection bot = bots[i];
            bot.Source.GenFrameInput(nextTick, bot.Controller, bot.Queue);
        }

        for (int i = 0; i < bots.Length; i++)
        {
            BotConnection bot = bots[i];
            if (bot.Controller != 0)
            {
                continue;
            }

            string? userId = null;
            bot.Controller = world.OnClientConnect(BotConnection.BotUri, null, ref userId);
            Inputs.SetPersonalQueue(bot.Controller, bot.Queue);
        }

        world.ShiftInterpolatedValues();
        int tick = world.Tick + 1;
        world.Tick = tick;
        Inputs.CurrentTick = tick;
        world.AdvanceOneTick(TickLength, 1);
        world.ServerTime = TickLength * tick;
        if (_snapshots is not null)
        {
            SnapshotBase snapshot = _snapshots[tick % SnapshotRing]!;
            snapshot.Tick = tick;
            world.WriteState(snapshot);
        }

        _runtime.RunFrame(TickLength);
        Stats?.AfterTick(this);
    }

    /// <summary>Steps until every bot is placed or <paramref name="maxTicks"/> ticks have run; returns the ticks run.</summary>
    public int RunToEnd(int maxTicks)
    {
        int ticks = 0;
        while (ticks < maxTicks && !IsFinished)
        {
            Step();
            ticks++;
        }

        return ticks;
    }

    /// <summary>Disposes the world and unloads the map.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Dispose();
        _ = _runtime.Scenes.UnloadSceneAsync(_scene);
        _runtime.RunFrame(TickLength);
    }

    /// <summary>The shipped settings document ("assets/settings/game-settings.json").</summary>
    internal static GameSettings LoadShippedSettings()
    {
        var resources = new Resources(Resources.DefaultRoot);
        string text = resources.ReadText("settings/game-settings.json");
        if (!GameSettingsReader.TryRead(text, out GameSettings? document, out string? error))
        {
            throw new InvalidDataException("The shipped settings do not read: " + error);
        }

        return document;
    }

    private bool AllPlaced()
    {
        ITable<MatchResultComponent> results = _world.GetTable<MatchResultComponent>();
        for (int i = 0; i < _bots.Length; i++)
        {
            uint controller = _bots[i].Controller;
            if (controller == 0 || !results.HasComponent(new Entity(controller)))
            {
                return false;
            }
        }

        return true;
    }

    private static SceneLinks FindSceneLinks(Scene scene, string map)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            SceneLinks? links = scene.GetRootObject(i).GetComponent<SceneLinks>();
            if (links is not null)
            {
                return links;
            }
        }

        throw new InvalidOperationException("The map '" + map + "' has no scene links.");
    }
}
