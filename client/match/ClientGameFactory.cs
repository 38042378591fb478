using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Hosting;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Client;

/// <summary>
/// The game factory of the player's device: besides server handles it makes client views of matches, each drawn on
/// one of three view ids (display indexes). A view id is taken when a view is made and given back when its scene
/// holder is disposed. A fourth view while three live is refused: its match is released at once and the creation
/// completes with none, so no two views ever share a display.
/// </summary>
public sealed class ClientGameFactory : GameFactory
{
    /// <summary>How many match views can live at once.</summary>
    public const int ViewCount = 3;

    private readonly EngineRuntime _runtime;
    private readonly IWindowsStack _windowsStack;
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly GameDbProvider _gameDbProvider;
    private readonly IPoolManager _poolManager;
    private readonly IBattleStatisticsFactory _statistics;
    private readonly UISpriteLibrary? _sprites;
    private readonly bool[] _idPools = new bool[ViewCount];

    public ClientGameFactory(
        EngineRuntime runtime,
        SceneLoader sceneLoader,
        LaunchSettings launchSettings,
        IPrefabsProvider prefabsProvider,
        IGameSettingsProvider gameSettingsProvider,
        ILogProvider logProvider,
        IWindowsStack windowsStack,
        GameDbProvider gameDbProvider,
        IAnalyticsService analyticsService,
        IPoolManager poolManager,
        IBattleStatisticsFactory? statistics = null,
        UISpriteLibrary? sprites = null)
        : base(sceneLoader, launchSettings, gameSettingsProvider, logProvider, analyticsService)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _windowsStack = windowsStack ?? throw new ArgumentNullException(nameof(windowsStack));
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        _gameDbProvider = gameDbProvider ?? throw new ArgumentNullException(nameof(gameDbProvider));
        _poolManager = poolManager ?? throw new ArgumentNullException(nameof(poolManager));
        _statistics = statistics ?? new FakeBattleStatistics();
        _sprites = sprites;
    }

    /// <summary>Which view ids are taken now.</summary>
    public IReadOnlyList<bool> ViewIds => _idPools;

    /// <summary>Keyboard or other controls every view's input also reads, or null.</summary>
    public IPlayerControls? ExtraControls { get; set; }

    /// <summary>
    /// Creates the match of <paramref name="uri"/> and its view; completes with none when the match could not be made
    /// (logged) or all three view ids are taken. A failure after the match exists releases it and fails the task.
    /// </summary>
    public async Task<GameFacade?> CreateGameFacade(string uri, string mapName, Vector3 positionOffset)
    {
        (GameHost? host, Scene? scene) = await CreateGame(uri, mapName, positionOffset);
        if (host is null || scene is null)
        {
            return null;
        }

        int viewId = GetNextViewId();
        if (viewId < 0)
        {
            Log.Error("No available view id");
            new GameHostWrapper(host, new GameScene(scene)).Dispose();
            return null;
        }

        _idPools[viewId] = true;
        var sceneView = new GameSceneView(scene, viewId, _idPools);
        var match = new GameHostWrapper(host, sceneView);
        GameView? view = null;
        try
        {
            SceneLinks links = FindSceneLinks(scene) ?? throw new InvalidOperationException("The map '" + mapName + "' has no scene links.");
            links.InitSceneLinks(links.SceneObject);
            IGameSettingsWrapper settings = GameSettingsProvider.GameSettingsWrapper
                ?? throw new InvalidOperationException("No game settings are in force.");
            view = new GameView(_runtime, _windowsStack, _prefabsProvider, settings, _gameDbProvider, links, new ViewPoolManager(_poolManager), viewId, _sprites);
            return new GameFacade(match, view, AnalyticsService, _statistics, ExtraControls);
        }
        catch
        {
            view?.Dispose();
            match.Dispose();
            throw;
        }
    }

    /// <summary>The lowest free view id, or -1 when all are taken.</summary>
    private int GetNextViewId()
    {
        for (int i = 0; i < _idPools.Length; i++)
        {
            if (!_idPools[i])
            {
                return i;
            }
        }

        return -1;
    }

    private static SceneLinks? FindSceneLinks(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<SceneLinks>() is { } links)
            {
                return links;
            }
        }

        return null;
    }
}
