/*
 * Wires the whole application inside one constructor: engine settings first, then templates,
 * profile, SDK services, windows, view pool and match factory, and finally the state factory and
 * the controller with its first state. Later steps take objects made by earlier ones, so the order
 * matters. Two links are closed after construction: the consent prompt receives the windows stack,
 * and the help-desk bridge receives the support screen. From then on, the update entrance drives
 * the controller, the support screen and the optional consent prompt, added in that order.
 */
using System.Numerics;
using Tolvane.App.Analytics;
using Tolvane.App.Logging;
using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Phone;
using Tolvane.App.Profile;
using Tolvane.App.Sdk;
using Tolvane.App.States;
using Tolvane.App.Tools;
using Tolvane.Client;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Hosting;
using Tolvane.Simulation.Settings;
using ILogProvider = Tolvane.App.Logging.ILogProvider;

namespace Tolvane.App.Root;

/// <summary>
/// The one place where the application's long-lived services are made, by hand and in a fixed order, each handed
/// to its users through constructor arguments. The services stay alive through the update entrance (the per-frame
/// ones) and the state factory (everything a state needs); the root keeps references only so that the program and
/// tests can reach them. Main thread, once per process.
/// </summary>
public sealed class CompositionRoot
{
    /// <summary>The name of the view pool.</summary>
    public const string ViewPoolName = "GameViewPool";

    /// <summary>Where the view pool parks its instances: far from every map.</summary>
    public static readonly Vector3 ViewPoolPosition = new(3000f, 3000f, 3000f);

    public CompositionRoot(
        ILogProvider logProvider,
        AppLaunchSettings launchSettings,
        PrefabSettings prefabSettings,
        GameDb gameDb,
        CdnSettings cdnSettings,
        ShellPlatform platform)
    {
        // The runtime needs no check of its own, since ShellPlatform's constructor rejects a null
        // one; ApplicationEntryPoint refuses missing assets before it calls here.
        ArgumentNullException.ThrowIfNull(platform);
        EngineRuntime runtime = platform.Runtime;

        ApplicationSettings application = runtime.Application;
        // These settings belong to the shared runtime, so they hold for every scene and match
        // until something changes them. The target of 30 frames a second gives each frame about 33
        // ms.
        application.RunInBackground = true;
        application.TargetFrameRate = 30;
        application.VSyncCount = 0;
        application.SleepTimeout = ApplicationSettings.NeverSleep;

        var prefabsProvider = new FakePrefabsProvider(prefabSettings);
        // Must come before the provider is handed on: the UI root, the window factories, the pool
        // warm-up and the match factory all receive this instance.
        prefabsProvider.Initialize();
        PrefabsProvider = prefabsProvider;
        var gameDbProvider = new GameDbProvider(gameDb);
        // Making the profile stores nothing. A random nickname is drawn as the default, and the
        // first read of PlayerName writes it only if the key is missing.
        var metaData = new MetaData(runtime.Preferences);
        MetaData = metaData;
        var gameSettingsProvider = new GameSettingsProvider(runtime.Scenes.IsShippedScene);
        GameSettingsProvider = gameSettingsProvider;
        HeadlessMatchLauncher.PrepareRuntime(runtime);
        var sceneLoader = new SceneLoader(runtime.Scenes);
        ITalloWrapper talloWrapper = TalloFactory.Create();
        // Null unless the platform asks for consent in a window. The prompt has to exist before
        // the Vexa service, which takes it at creation, yet the windows stack it needs is only
        // made further down, hence the separate Attach.
        WindowConsentPrompt? consentPrompt = platform.AskConsentInWindow ? new WindowConsentPrompt(runtime.Resources) : null;
        IVexaService vexaService = VexaFactory.Create(false, consentPrompt);
        IGdprService gdprService = GdprFactory.Create();
        var timeService = new TimeService();
        var analyticsService = new AnalyticsService(timeService, talloWrapper);
        AnalyticsService = analyticsService;
        var uiRootProvider = new UiRootProvider(runtime, prefabsProvider, editorMode: false);
        UiRootProvider = uiRootProvider;
        var battleWindows = new WindowFactory(
            prefabsProvider,
            uiRootProvider,
            gameDbProvider.MapVisualSettingProvider,
            gameDbProvider.SquadVisualSettingProvider,
            gameDbProvider.ColorDb,
            gameDbProvider.WindowViewModelProvider,
            platform.Sprites);
        // Wraps the battle window factory, so the one windows stack below serves both lobby and
        // battle windows.
        var windowFactory = new LobbyWindowFactory(
            battleWindows, prefabsProvider, uiRootProvider, gameDbProvider.MapVisualSettingProvider, gameDbProvider.WindowViewModelProvider, runtime.Time);
        var windowsStack = new WindowsStack(windowFactory);
        WindowsStack = windowsStack;
        // Completes the prompt made earlier; without this step it would have no windows stack to
        // show its dialog on.
        consentPrompt?.Attach(windowsStack);
        // Created only for what its constructor does; the reference is discarded.
        _ = new EcsDebugWrapper();
        var viewPool = new PoolManager(runtime, ViewPoolName, ViewPoolPosition, editorMode: false);
        ViewPool = viewPool;
        // Fills the pool before the match factory receives it, so this cost falls at boot and not
        // in a match.
        PoolHeater.WarmUp(viewPool, gameDbProvider.SquadVisualSettingProvider, prefabsProvider);
        // The shell and the hosting layer each have their own ILogProvider; this adapter passes
        // the shell's logger through under the hosting type.
        var hostingLogs = new HostingLogProvider(logProvider);
        var gameFactory = new ClientGameFactory(
            runtime,
            sceneLoader,
            launchSettings,
            prefabsProvider,
            gameSettingsProvider,
            hostingLogs,
            windowsStack,
            gameDbProvider,
            analyticsService,
            viewPool,
            new BattleStatisticsFactory(analyticsService, runtime.Time),
            platform.Sprites);
        GameFactory = gameFactory;
        var gameFacadeContainer = new GameFacadeContainer(gameFactory, uiRootProvider);
        ICrashlyticsWrapper crashlyticsWrapper = CrashlyticsFactory.Create();
        IFacebookWrapper facebookWrapper = FacebookFactory.Create();
        // Made before the controller, support screen and consent prompt, which are added to it
        // below.
        UpdateEntrance = UpdateEntrance.Create(runtime, talloWrapper, windowsStack, facebookWrapper);
        IZendeskWrapper zendeskWrapper = ZendeskFactory.Create();
        ISurveyMonkeyWrapper surveyMonkeyWrapper = SurveyMonkeyFactory.Create(gameSettingsProvider);
        IBuildInfoProvider buildInfoProvider = BuildInfoFactory.Create();
        // Platform overrides win over the defaults: a null MatchLaunchTimeoutSeconds, for example,
        // gives GameplayState.DefaultLaunchTimeoutSeconds. The consent timeout is infinite when a
        // window prompt exists, because a player may take any time to answer; without one, the
        // state's own limit applies.
        StateFactory = new ApplicationStateFactory(
            launchSettings,
            prefabsProvider,
            metaData,
            talloWrapper,
            gameFacadeContainer,
            gameSettingsProvider,
            cdnSettings,
            gameFactory,
            logProvider,
            windowsStack,
            analyticsService,
            vexaService,
            gdprService,
            crashlyticsWrapper,
            facebookWrapper,
            zendeskWrapper,
            surveyMonkeyWrapper,
            timeService,
            buildInfoProvider,
            runtime,
            platform.Build)
        {
            Frames = uiRootProvider.Frames,
            SettingsDownloadTimeout = platform.SettingsDownloadTimeout ?? TimeSpan.FromSeconds(UpdateCdnSettingsState.HttpTimeoutSeconds),
            MatchLaunchTimeoutSeconds = platform.MatchLaunchTimeoutSeconds ?? GameplayState.DefaultLaunchTimeoutSeconds,
            Sprites = platform.Sprites,
            ConsentAnswerTimeoutSeconds = consentPrompt is null ? GdprInitializeState.AnswerTimeoutSeconds : float.PositiveInfinity,
        };
        // Needs the finished state factory, initializer values included, because the first state
        // is created from it here.
        Controller = new ApplicationController(StateFactory.CreateAppInitializationState());
        UpdateEntrance.Add(Controller);

        // The desktop stand-ins' own screens, polled after the states: the consent dialog and the help desk's note.
        SupportScreen = new SupportUnavailableScreen(windowsStack, runtime.Context);
        // Added after the controller, so keep this order if the support screen is to be polled
        // after the states.
        UpdateEntrance.Add(SupportScreen);
        // Connects the help desk's screens only when the active bridge is the
        // PhoneServicesLibrary; with another bridge, the screen is still polled but nothing here
        // opens it.
        if (NativeBridge.Current is PhoneServicesLibrary library)
        {
            library.HelpDeskScreen = SupportScreen.Show;
        }

        // Stays null when consent isn't asked in a window, so users of the property must check it.
        ConsentPrompt = consentPrompt;
        if (consentPrompt is not null)
        {
            UpdateEntrance.Add(consentPrompt);
        }
    }

    public IPrefabsProvider PrefabsProvider { get; }

    public IMetaData MetaData { get; }

    public IGameSettingsProvider GameSettingsProvider { get; }

    public AnalyticsService AnalyticsService { get; }

    public UiRootProvider UiRootProvider { get; }

    public WindowsStack WindowsStack { get; }

    public PoolManager ViewPool { get; }

    public ClientGameFactory GameFactory { get; }

    public UpdateEntrance UpdateEntrance { get; }

    public ApplicationStateFactory StateFactory { get; }

    public ApplicationController Controller { get; }

    /// <summary>The publisher SDK's consent dialog in a window, when the platform asks in one.</summary>
    public WindowConsentPrompt? ConsentPrompt { get; }

    /// <summary>What the help desk's stand-in shows for the help desk's screens.</summary>
    public SupportUnavailableScreen SupportScreen { get; }
}
