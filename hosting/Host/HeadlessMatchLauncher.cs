using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Hosting;

/// <summary>
/// Launches matches headless: prepares a runtime for map scenes and matches, reads the shipped game settings and makes
/// a <see cref="GameFactory"/> over them whose analytics only go to the engine log. <see cref="LaunchAsync"/> creates
/// one match from a URI and a map through it. Every step continues on the runtime's main-thread context, so call it
/// from inside a frame (or a driver loop) of the runtime.
/// </summary>
public static class HeadlessMatchLauncher
{
    /// <summary>The shipped game-settings document, relative to the assets folder.</summary>
    public const string SettingsPath = "settings/game-settings.json";

    /// <summary>The transport service name both sides use unless told otherwise.</summary>
    public const string DefaultServiceName = "tolvane";

    /// <summary>Milliseconds a client's connect attempt may take unless told otherwise.</summary>
    public const int DefaultConnectionTimeout = 5000;

    /// <summary>How clients connect and under which service name authorities listen, unless told otherwise.</summary>
    public static ConnectionParams DefaultConnection => new() { ServiceName = DefaultServiceName, ConnectionTimeout = DefaultConnectionTimeout };

    /// <summary>
    /// Registers what map scenes and matches need in <paramref name="runtime"/>: physics and navigation, the map-point
    /// components, the match templates, the hybrid-world components and the host template. Safe to call again.
    /// </summary>
    public static void PrepareRuntime(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!runtime.Components.IsRegistered(nameof(NavWalkableArea)))
        {
            NavigationSetup.Install(runtime);
        }

        SceneLinksComponents.Register(runtime.Components);
        MatchTemplates.Register(runtime.Templates);
        KorframeComponents.Register(runtime.Components, runtime.Templates);
        if (runtime.Templates.Find(GameHost.TemplateName) is null)
        {
            runtime.Templates.Register(GameHost.CreateTemplate());
        }
    }

    /// <summary>The settings wrapper over the shipped document, or null (logged) when it cannot be read or is refused.</summary>
    public static IGameSettingsWrapper? LoadSettings(EngineRuntime runtime) => LoadSettingsProvider(runtime)?.GameSettingsWrapper;

    /// <summary>A settings provider holding the shipped document, or null (logged) when it cannot be read or is refused.</summary>
    public static IGameSettingsProvider? LoadSettingsProvider(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!runtime.Resources.TryReadText(SettingsPath, out string? text))
        {
            Log.Error("[HeadlessMatchLauncher] The game settings '" + SettingsPath + "' are missing.");
            return null;
        }

        if (!GameSettingsReader.TryRead(text, out GameSettings? document, out string? error))
        {
            Log.Error("[HeadlessMatchLauncher] The game settings do not read: " + error);
            return null;
        }

        var provider = new GameSettingsProvider();
        return provider.SetSettings(document) ? provider : null;
    }

    /// <summary>
    /// A game factory for <paramref name="runtime"/> (prepared with <see cref="PrepareRuntime"/>): the runtime's one
    /// scene loader, the host template, the shipped game settings, <paramref name="connection"/> (default:
    /// <see cref="DefaultConnection"/>), the framework logger over the engine log and analytics that only log. Null
    /// (logged) when the shipped settings cannot be had.
    /// </summary>
    public static GameFactory? CreateFactory(EngineRuntime runtime, ConnectionParams? connection = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        PrepareRuntime(runtime);
        IGameSettingsProvider? settings = LoadSettingsProvider(runtime);
        if (settings?.GameSettingsWrapper is null)
        {
            return null;
        }

        GameHost template = runtime.Templates.Get(GameHost.TemplateName).Root.GetComponent<GameHost>()
            ?? throw new InvalidOperationException("The host template carries no GameHost.");
        var launch = new LaunchSettings
        {
            Scene = settings.GameSettingsWrapper.ReleaseSettings.Map,
            GameHost = template,
            ConnectionParams = connection ?? DefaultConnection,
        };
        return new GameFactory(SceneLoaderOf(runtime), launch, settings, new EngineLogProvider(), new LoggingAnalyticsService());
    }

    /// <summary>
    /// Launches the match of <paramref name="uri"/> on <paramref name="mapName"/> (null: the settings' release map),
    /// with every root of the map moved by <paramref name="positionOffset"/>. Completes with the match's handle, or with
    /// null when any step failed: the failure is logged, and what was made on the way (connection, host, scene) is
    /// released, so no match is left running without a handle.
    /// </summary>
    public static async Task<GameHostWrapper?> LaunchAsync(
        EngineRuntime runtime,
        string uri,
        string? mapName = null,
        ConnectionParams? connection = null,
        Vector3 positionOffset = default)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(uri);
        GameFactory? factory = CreateFactory(runtime, connection);
        if (factory is null)
        {
            Log.Error("[HeadlessMatchLauncher] No game settings: the match '" + uri + "' cannot be made.");
            return null;
        }

        string map = string.IsNullOrEmpty(mapName) ? factory.LaunchSettings.Scene : mapName;
        return await factory.CreateGameHost(uri, map, positionOffset);
    }

    // One loader per runtime, so launches that overlap load their scenes one after the other.
    private static SceneLoader SceneLoaderOf(EngineRuntime runtime)
    {
        Scene persistent = runtime.Scenes.PersistentScene;
        if (!persistent.TryGetService(out SceneLoader? loader))
        {
            loader = new SceneLoader(runtime.Scenes);
            persistent.SetService(loader);
        }

        return loader;
    }
}
