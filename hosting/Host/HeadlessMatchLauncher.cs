using System.Globalization;
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Hosting;

/// <summary>
/// Creates one match headless from a match URI and a map scene: reads the shipped game settings, travels the URI,
/// loads the map additively, instantiates the host ("Server" on the authority, "Client" otherwise), starts its loop
/// at 30 ticks a second, configures it with the travel result and builds the world. Analytics events only go to the
/// engine log. Every step continues on the runtime's main-thread context, so call it from inside a frame (or a
/// driver loop) of <paramref name="runtime"/>. This is the one place matches are launched until a full match factory
/// takes over.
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
    public static IGameSettingsWrapper? LoadSettings(EngineRuntime runtime)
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
        return provider.SetSettings(document) ? provider.GameSettingsWrapper : null;
    }

    /// <summary>
    /// Launches the match of <paramref name="uri"/> on <paramref name="mapName"/> (null: the settings' release map),
    /// with every root of the map moved by <paramref name="positionOffset"/>. Completes with the match's handle, or with
    /// null when any step failed: the failure is logged as one error line (its trace at debug level), and what was made
    /// on the way (connection, host, scene) is released, so no match is left running without a handle.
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
        TravelResult? travel = null;
        Scene? scene = null;
        GameHost? host = null;
        try
        {
            PrepareRuntime(runtime);
            IGameSettingsWrapper settings = LoadSettings(runtime)
                ?? throw new InvalidOperationException("No game settings: the match cannot be made.");
            string map = string.IsNullOrEmpty(mapName) ? settings.ReleaseSettings.Map : mapName;
            var manager = new TravelManager { ConnectionParams = connection ?? DefaultConnection };
            travel = await manager.Travel(uri);
            scene = await SceneLoaderOf(runtime).LoadScene(map);

            GameHost template = runtime.Templates.Get(GameHost.TemplateName).Root.GetComponent<GameHost>()
                ?? throw new InvalidOperationException("The host template carries no GameHost.");
            host = template.Instantiate(travel.Authority ? GameHost.ServerName : GameHost.ClientName, scene);
            IKFLogger logger = new EngineLogger();
            GameInstance instance = host.InitLoop(GameConstants.TickRate, logger);
            instance.Configure(travel);
            host.PostConfigure(settings, positionOffset, logger, new LoggingAnalyticsService());
            travel.Dispose();
            Log.Info("[HeadlessMatchLauncher] Match '" + uri + "' runs on map '" + map + "' as " + host.SceneObject.Name + ".");
            return new GameHostWrapper(host, new GameScene(scene));
        }
        catch (Exception e)
        {
            // A bad URI, map or port is the operator's input: one line says what is wrong; the trace is for debugging.
            Log.Error("[HeadlessMatchLauncher] The match '" + uri + "' could not be started: " + Describe(e));
            Log.Debug(e.ToString());
            travel?.Dispose();
            if (SceneObject.Exists(host))
            {
                SceneObject.DestroyImmediate(host.SceneObject);
            }

            if (scene is not null)
            {
                new GameScene(scene).Dispose();
            }

            return null;
        }
    }

    /// <summary>The failure's message with those of the exceptions it wraps, as one line.</summary>
    private static string Describe(Exception e)
    {
        string text = e.Message;
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
                text += " (" + inner.Message + ")";
            }
        }

        return text.ReplaceLineEndings(" ");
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

    /// <summary>Analytics that only write to the engine log, until the analytics service exists.</summary>
    private sealed class LoggingAnalyticsService : IAnalyticsService
    {
        public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush) =>
            Log.Info("[Analytics] " + eventName);

        public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
            Log.Info("[Analytics] app start step " + currentStep);

        public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
            Log.Info("[Analytics] matchmaking step " + currentStep);

        public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason) =>
            Log.Info(string.Format(
                CultureInfo.InvariantCulture,
                "[Analytics] {0} match {1}: place {2}, kills {3}, {4}{5}",
                isBot ? "bot_battle_finish" : "player_battle_finish",
                gameId,
                place,
                kills,
                resultType,
                deathReason is null ? string.Empty : ", " + deathReason));
    }
}
