using System.Numerics;
using Korframe.Net;
using Tolvane.App.Logging;
using Tolvane.App.Profile;
using Tolvane.App.Root;
using Tolvane.App.Sdk;
using Tolvane.App.States;
using Tolvane.App.Tools;
using Tolvane.Client;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Hosting;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;
using ILogProvider = Tolvane.App.Logging.ILogProvider;

namespace Tolvane.App.Tests.States;

/// <summary>
/// A state factory over the desktop's empty wrappers, a recording analytics service, a scripted match container and
/// a private assets folder (the shipped settings copy is whatever the test writes), stepped frame by frame.
/// </summary>
internal sealed class StateBed : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tolvane-states-" + Guid.NewGuid().ToString("N"));

    public StateBed(BuildFlags? build = null, IGdprService? gdpr = null, IFacebookWrapper? facebook = null, string? settingsUri = null, TimeSpan? downloadTimeout = null)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "assets", "settings"));
        Runtime = new EngineRuntime(new EngineOptions
        {
            AssetsPath = Path.Combine(_folder, "assets"),
            PreferencesPath = Path.Combine(_folder, "prefs.json"),
        });
        // The release map must be one the game ships, as in the app.
        Settings = new GameSettingsProvider(map => File.Exists(Path.Combine(Resources.DefaultRoot, "maps", map + ".json")));
        MetaData = new MetaData(Runtime.Preferences);
        Windows = new RecordingWindows(new UIFrameClock(Runtime));
        var launch = new AppLaunchSettings();
        var gameFactory = new GameFactory(new SceneLoader(Runtime.Scenes), launch, Settings, new Logs(), Analytics);
        Factory = new ApplicationStateFactory(
            launch,
            new FakePrefabsProvider(new PrefabSettings([])),
            MetaData,
            Tallo,
            Container,
            Settings,
            new CdnSettings(build ?? new BuildFlags(true, false)) { ProductionUri = settingsUri ?? "http://127.0.0.1:1/", DevelopmentUri = settingsUri ?? "http://127.0.0.1:1/" },
            gameFactory,
            new Logs(),
            Windows,
            Analytics,
            new FakeVexaService(),
            gdpr ?? new FakeGdprService(),
            new FakeCrashlyticsWrapper(),
            facebook ?? new FakeFacebookWrapper(),
            new FakeZendeskWrapper(),
            new FakeSurveyMonkeyWrapper(),
            new TimeService(),
            new FakeBuildInfoProvider(),
            Runtime,
            build ?? new BuildFlags(true, false))
        {
            SettingsDownloadTimeout = downloadTimeout ?? TimeSpan.FromSeconds(5),
            MatchLaunchTimeoutSeconds = 2f,
            Sprites = UISpriteFactory.CreateDefault(),
        };
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Where the runtime stores its preferences (the profile).</summary>
    public string PreferencesPath => Path.Combine(_folder, "prefs.json");

    public GameSettingsProvider Settings { get; }

    public MetaData MetaData { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public Analytics.RecordingTallo Tallo { get; } = new();

    public ScriptedContainer Container { get; } = new();

    public RecordingWindows Windows { get; }

    public ApplicationStateFactory Factory { get; }

    /// <summary>The shipped settings document's text (null: no shipped copy).</summary>
    public void Ship(string? text)
    {
        string path = Path.Combine(_folder, "assets", CdnSettings.DefaultSerializedSettingsPath);
        if (text is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }
    }

    /// <summary>The shipped document of the repository with its version replaced.</summary>
    public static string Document(int version)
    {
        string text = File.ReadAllText(Path.Combine(Resources.DefaultRoot, CdnSettings.DefaultSerializedSettingsPath));
        return System.Text.RegularExpressions.Regex.Replace(text, "\"Version\"\\s*:\\s*\\d+", "\"Version\": " + version, System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));
    }

    /// <summary>Installs the repository's shipped document.</summary>
    public void InstallSettings() => Assert.True(Settings.SetSettings(GameSettingsReaderRead(Document(3))));

    /// <summary>A controller over <paramref name="first"/>, made (and the state initialised) on the runtime's context, as the engine does.</summary>
    public ApplicationController Start(IControllerState first)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        try
        {
            return new ApplicationController(first);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs frames (each with the runtime's context) until <paramref name="done"/> or the frame limit. Between frames
    /// it yields the processor a moment, so that real sockets (a local HTTP server) get their turn; no timing rests on it.
    /// </summary>
    public bool StepUntil(ApplicationController controller, Func<bool> done, int maxFrames = 200, float deltaTime = 1f / 30f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Step(controller, deltaTime);
            Thread.Sleep(1);
        }

        return done();
    }

    /// <summary>
    /// One frame: the controller's update and late update inside the runtime's frame (run as the frame's first posted
    /// work, so the frame clock counts them in that frame); an exception they throw is thrown here.
    /// </summary>
    public void Step(ApplicationController controller, float deltaTime = 1f / 30f)
    {
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        Runtime.Context.Post(
            _ =>
            {
                try
                {
                    controller.Update(deltaTime);
                    controller.LateUpdate(deltaTime);
                }
                catch (Exception e)
                {
                    failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
            },
            null);
        Runtime.RunFrame(deltaTime);
        failure?.Throw();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static GameSettings GameSettingsReaderRead(string text)
    {
        Assert.True(GameSettingsReader.TryRead(text, out GameSettings? settings, out string? error), error);
        return settings!;
    }

    private sealed class Logs : ILogProvider, Tolvane.Hosting.ILogProvider
    {
        public ILogger? Logger => null;

        public IKFLogger KorFrameLogger { get; } = new KorFrameLogger();

        public void UploadLog(LogSession logSession)
        {
        }
    }
}

/// <summary>Every analytics call, in order.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Step, string Previous, IDictionary<string, object>? Parameters)> AppStartSteps { get; } = [];

    public List<(string Step, string Previous, IDictionary<string, object>? Parameters)> MatchmakingSteps { get; } = [];

    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush)
    {
    }

    public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        AppStartSteps.Add((currentStep, previousStep, parameters));

    public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        MatchmakingSteps.Add((currentStep, previousStep, parameters));

    public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason)
    {
    }
}

/// <summary>A match container whose world and state the test sets; it records launches.</summary>
internal sealed class ScriptedContainer : IGameFacadeContainer
{
    public List<(string Uri, string Map, Vector3 Offset)> Launches { get; } = [];

    public int Disposals { get; private set; }

    public int Updates { get; private set; }

    public bool LeaveGame { get; set; }

    public WorldState? WorldState { get; set; }

    public uint LocalEntityId { get; set; }

    public void Launch(string uri, string mapName, Vector3 positionsOffset) => Launches.Add((uri, mapName, positionsOffset));

    public void Update(int viewId) => Updates++;

    public void LateUpdate(int viewId)
    {
    }

    public void Dispose() => Disposals++;
}

/// <summary>A windows stack whose only window is a result window; it records what was shown and counts disposals.</summary>
internal sealed class RecordingWindows(IUIFrameSource frames) : IWindowsStack
{
    public int Disposals { get; private set; }

    public ResultWindow Result { get; } = new(frames);

    public List<IExtendedWindow> Shown { get; } = [];

    public bool IsReady => true;

    public T? GetWindow<T>(bool forceCreating = false)
        where T : class, IExtendedWindow => Result as T;

    public void ShowWindow(IExtendedWindow window, int layer = -1) => Shown.Add(window);

    public void DisposeAll() => Disposals++;

    public void Update(float deltaTime)
    {
    }

    public void LateUpdate(float deltaTime)
    {
    }

    public void OnQuit()
    {
    }

    public void OnPause(bool paused)
    {
    }
}

/// <summary>A result window that keeps what it was given.</summary>
internal sealed class ResultWindow(IUIFrameSource frames) : IBattleResultWindow
{
    public UIMessage Proceed { get; } = new(frames);

    public (uint Place, int Xp)? Results { get; private set; }

    public void SetResults(uint place, int xp) => Results = (place, xp);

    public void Hide()
    {
    }
}
