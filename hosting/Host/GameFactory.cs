using System.Numerics;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Hosting;

/// <summary>
/// Creates one match from a match URI, a map scene name and a position offset: travels the URI (authority, client of a
/// remote authority or demo), loads a copy of the map, clones the host template into it with a 30-ticks-a-second loop
/// configured from the travel result, and builds the world. <see cref="CreateGameHost"/> hands back a server handle;
/// the client's views are made by a factory of the client layer that derives from this one and builds its view on
/// <see cref="CreateGame"/>. Made once for the life of the process. Main thread only: every step continues on the
/// engine's main-thread context, and overlapping creations load their scenes one after the other.
/// </summary>
public class GameFactory
{
    private readonly SceneLoader _sceneLoader;
    private readonly LaunchSettings _launchSettings;
    private readonly IGameSettingsProvider _gameSettingsProvider;
    private readonly ILogProvider _logProvider;
    private readonly IAnalyticsService _analyticsService;

    /// <summary>Keeps the services every creation uses.</summary>
    public GameFactory(
        SceneLoader sceneLoader,
        LaunchSettings launchSettings,
        IGameSettingsProvider gameSettingsProvider,
        ILogProvider logProvider,
        IAnalyticsService analyticsService)
    {
        ArgumentNullException.ThrowIfNull(sceneLoader);
        ArgumentNullException.ThrowIfNull(launchSettings);
        ArgumentNullException.ThrowIfNull(gameSettingsProvider);
        ArgumentNullException.ThrowIfNull(logProvider);
        ArgumentNullException.ThrowIfNull(analyticsService);
        _sceneLoader = sceneLoader;
        _launchSettings = launchSettings;
        _gameSettingsProvider = gameSettingsProvider;
        _logProvider = logProvider;
        _analyticsService = analyticsService;
    }

    /// <summary>The loader every creation loads its map with; it also knows which scenes ship.</summary>
    public SceneLoader SceneLoader => _sceneLoader;

    /// <summary>The settings every creation is launched with.</summary>
    public LaunchSettings LaunchSettings => _launchSettings;

    /// <summary>The game-rule settings in force.</summary>
    protected IGameSettingsProvider GameSettingsProvider => _gameSettingsProvider;

    /// <summary>The analytics service every match reports to.</summary>
    protected IAnalyticsService AnalyticsService => _analyticsService;

    /// <summary>
    /// Creates the match of <paramref name="uri"/> on <paramref name="mapName"/> with its roots moved by
    /// <paramref name="positionOffset"/> and completes with its handle, or with null when any step failed (the failure
    /// is logged at exception level; see <see cref="CreateGame"/>). Allocates the whole match.
    /// </summary>
    public async Task<GameHostWrapper?> CreateGameHost(string uri, string mapName, Vector3 positionOffset)
    {
        (GameHost? host, Scene? scene) = await CreateGame(uri, mapName, positionOffset);
        return host is null || scene is null ? null : new GameHostWrapper(host, new GameScene(scene));
    }

    /// <summary>
    /// Why the last creation failed, in one line for the player (such as "Connection failed: Server did not respond to
    /// connection request"); null while one runs and after one that succeeded.
    /// </summary>
    public string? LastFailure { get; private set; }

    /// <summary>
    /// The steps every creation shares: waits while the scene loader is busy; travels <paramref name="uri"/>; loads
    /// <paramref name="mapName"/>; clones the host template into it ("Server" on the authority, "Client" otherwise);
    /// makes its loop at 30 ticks a second and configures it with the travel result; post-configures the host with the
    /// settings in force, <paramref name="positionOffset"/>, the framework logger and the analytics service; disposes
    /// the travel result. Completes with (host, scene), or with (null, null) when a step failed: the failure is logged
    /// at exception level and what was made on the way is released (travel result, host object, scene), so a failed
    /// creation never leaves a match running without a handle.
    /// </summary>
    protected async Task<(GameHost? Host, Scene? Scene)> CreateGame(string uri, string mapName, Vector3 positionOffset)
    {
        LastFailure = null;
        while (_sceneLoader.IsBusy)
        {
            await Task.Yield();
        }

        TravelResult? travel = null;
        Scene? scene = null;
        GameHost? host = null;
        try
        {
            ArgumentNullException.ThrowIfNull(uri);
            ArgumentNullException.ThrowIfNull(mapName);
            GameHost template = _launchSettings.GameHost
                ?? throw new InvalidOperationException("The launch settings carry no host template.");
            IGameSettingsWrapper settings = _gameSettingsProvider.GameSettingsWrapper
                ?? throw new InvalidOperationException("No game settings are in force: the match cannot be made.");
            var manager = new TravelManager { ConnectionParams = _launchSettings.ConnectionParams };
            travel = await manager.Travel(uri);
            scene = await _sceneLoader.LoadScene(mapName);
            host = template.Instantiate(travel.Authority ? GameHost.ServerName : GameHost.ClientName, scene);
            IKFLogger logger = _logProvider.KorFrameLogger;
            GameInstance instance = host.InitLoop(GameConstants.TickRate, logger);
            instance.Configure(travel);
            host.PostConfigure(settings, positionOffset, logger, _analyticsService);
            travel.Dispose();
            Log.Info("[GameFactory] Match '" + uri + "' runs on map '" + mapName + "' as " + host.SceneObject.Name + ".");
            return (host, scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            LastFailure = e.Message;
            travel?.Dispose();
            if (SceneObject.Exists(host))
            {
                SceneObject.DestroyImmediate(host.SceneObject);
            }

            if (scene is not null)
            {
                new GameScene(scene).Dispose();
            }

            return (null, null);
        }
    }
}
