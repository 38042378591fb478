using Tolvane.App.Logging;
using Tolvane.App.Profile;
using Tolvane.App.Root;
using Tolvane.App.Sdk;
using Tolvane.App.Tools;
using Tolvane.Client;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Hosting;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;
using ILogProvider = Tolvane.App.Logging.ILogProvider;

namespace Tolvane.App.States;

/// <summary>
/// Creates every application state and holds every service a state may need; each state gets the factory as its
/// first argument, so it can create its successor. Each call makes a new state object.
/// </summary>
public sealed partial class ApplicationStateFactory
{
    public ApplicationStateFactory(
        AppLaunchSettings launchSettings,
        IPrefabsProvider prefabsProvider,
        IMetaData metaData,
        ITalloWrapper talloWrapper,
        IGameFacadeContainer gameFacadeContainer,
        IGameSettingsProvider gameSettingsProvider,
        CdnSettings cdnSettings,
        GameFactory gameFactory,
        ILogProvider logProvider,
        IWindowsStack windowsStack,
        IAnalyticsService analyticsService,
        IVexaService vexaService,
        IGdprService gdprService,
        ICrashlyticsWrapper crashlyticsWrapper,
        IFacebookWrapper facebookWrapper,
        IZendeskWrapper zendeskWrapper,
        ISurveyMonkeyWrapper surveyMonkeyWrapper,
        ITimeService timeService,
        IBuildInfoProvider buildInfoProvider,
        EngineRuntime runtime,
        BuildFlags build)
    {
        LaunchSettings = launchSettings ?? throw new ArgumentNullException(nameof(launchSettings));
        PrefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        MetaData = metaData ?? throw new ArgumentNullException(nameof(metaData));
        TalloWrapper = talloWrapper ?? throw new ArgumentNullException(nameof(talloWrapper));
        GameFacadeContainer = gameFacadeContainer ?? throw new ArgumentNullException(nameof(gameFacadeContainer));
        GameSettingsProvider = gameSettingsProvider ?? throw new ArgumentNullException(nameof(gameSettingsProvider));
        CdnSettings = cdnSettings ?? throw new ArgumentNullException(nameof(cdnSettings));
        GameFactory = gameFactory ?? throw new ArgumentNullException(nameof(gameFactory));
        LogProvider = logProvider ?? throw new ArgumentNullException(nameof(logProvider));
        WindowsStack = windowsStack ?? throw new ArgumentNullException(nameof(windowsStack));
        AnalyticsService = analyticsService ?? throw new ArgumentNullException(nameof(analyticsService));
        VexaService = vexaService ?? throw new ArgumentNullException(nameof(vexaService));
        GdprService = gdprService ?? throw new ArgumentNullException(nameof(gdprService));
        CrashlyticsWrapper = crashlyticsWrapper ?? throw new ArgumentNullException(nameof(crashlyticsWrapper));
        FacebookWrapper = facebookWrapper ?? throw new ArgumentNullException(nameof(facebookWrapper));
        ZendeskWrapper = zendeskWrapper ?? throw new ArgumentNullException(nameof(zendeskWrapper));
        SurveyMonkeyWrapper = surveyMonkeyWrapper ?? throw new ArgumentNullException(nameof(surveyMonkeyWrapper));
        TimeService = timeService ?? throw new ArgumentNullException(nameof(timeService));
        BuildInfoProvider = buildInfoProvider ?? throw new ArgumentNullException(nameof(buildInfoProvider));
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Build = build;
        Frames = new UIFrameClock(runtime);
    }

    public AppLaunchSettings LaunchSettings { get; }

    public IPrefabsProvider PrefabsProvider { get; }

    public IMetaData MetaData { get; }

    public ITalloWrapper TalloWrapper { get; }

    public IGameFacadeContainer GameFacadeContainer { get; }

    public IGameSettingsProvider GameSettingsProvider { get; }

    public CdnSettings CdnSettings { get; }

    public GameFactory GameFactory { get; }

    public ILogProvider LogProvider { get; }

    public IWindowsStack WindowsStack { get; }

    public IAnalyticsService AnalyticsService { get; }

    public IVexaService VexaService { get; }

    public IGdprService GdprService { get; }

    public ICrashlyticsWrapper CrashlyticsWrapper { get; }

    public IFacebookWrapper FacebookWrapper { get; }

    public IZendeskWrapper ZendeskWrapper { get; }

    public ISurveyMonkeyWrapper SurveyMonkeyWrapper { get; }

    public ITimeService TimeService { get; }

    public IBuildInfoProvider BuildInfoProvider { get; }

    /// <summary>The engine the states quit, read resources from and stamp one-frame messages by.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>Why start-up could not go on (the application quit for it), or null while it has not failed.</summary>
    public string? StartupFailure { get; private set; }

    /// <summary>The build's flags.</summary>
    public BuildFlags Build { get; }

    /// <summary>The frame numbers the one-frame messages of the controllers compare against.</summary>
    public IUIFrameSource Frames { get; init; }

    /// <summary>The help-desk account; a setting.</summary>
    public HelpDeskSettings HelpDeskSettings { get; init; } = new();

    /// <summary>The attribution SDK the start-up chain calls directly.</summary>
    public IAttributionSdk AttributionSdk { get; init; } = DesktopAttributionSdk.Create();

    /// <summary>The attribution SDK's developer key; a setting.</summary>
    public string AttributionDevKey { get; init; } = SdkSettings.Current.AttributionDevKey;

    /// <summary>How long the game-settings download may take.</summary>
    public TimeSpan SettingsDownloadTimeout { get; init; } = TimeSpan.FromSeconds(UpdateCdnSettingsState.HttpTimeoutSeconds);

    /// <summary>
    /// How long the consent state waits for the SDK's answer before it counts as an error. A player reading the
    /// agreement in a window takes the time they need: there the wait has no end.
    /// </summary>
    public float ConsentAnswerTimeoutSeconds { get; init; } = GdprInitializeState.AnswerTimeoutSeconds;

    /// <summary>How long the gameplay state waits for its first match view before it gives up and returns to the lobby.</summary>
    public float MatchLaunchTimeoutSeconds { get; init; } = GameplayState.DefaultLaunchTimeoutSeconds;

    /// <summary>The sprites a state draws a notice of its own with (a match that could not start); none draws none.</summary>
    public UISpriteLibrary? Sprites { get; init; }

    public AppInitializationState CreateAppInitializationState() => new(this);

    /// <summary>Ends the application because start-up cannot go on: logs <paramref name="reason"/> as an error (once) and quits.</summary>
    public void FailStartup(string reason)
    {
        if (StartupFailure is null)
        {
            StartupFailure = reason;
            Log.Error(reason);
        }

        Runtime.Quit();
    }

    public IControllerState CreateGdprInitializeState() => new GdprInitializeState(this, VexaService, GdprService);

    public IControllerState CreateKorCheatInitializationState() => new KorCheatInitializationState(this);

    public IControllerState CreateVexaInitializationState() => new VexaInitializationState(this, VexaService);

    public IControllerState CreateTalloInitializationState()
    {
        TalloSettings? tokens = LaunchSettings.TalloSettings;
        string token = tokens is null ? string.Empty : Build.IsReleaseBuild ? tokens.UniversalMobileProductionToken : tokens.UniversalMobileDevelopmentToken;
        return new TalloInitializationState(this, AnalyticsService, TalloWrapper, CrashlyticsWrapper, token);
    }

    public IControllerState CreateUpdateCdnSettingsState() =>
        new UpdateCdnSettingsState(this, GameSettingsProvider, AnalyticsService, CdnSettings.SerializedSettingsPath, CdnSettings.CdnSettingsUri, SettingsDownloadTimeout);

    public IControllerState CreateFacebookInitializationState() => new FacebookInitializationState(this, FacebookWrapper);

    public IControllerState CreateIdfaInitializationState() => new IdfaInitializationState(this, AnalyticsService, FacebookWrapper);

    public IControllerState CreateAppsflyerInitializationState() => new AppsflyerInitializationState(this, AttributionSdk, AttributionDevKey, TalloWrapper);

    public IControllerState CreateZendeskInitializationState() => new ZendeskInitializationState(this, ZendeskWrapper, HelpDeskSettings);

    public IControllerState CreateSelectLobbyState() => new SelectLobbyState(this);

    public IControllerState CreateLobbyState() =>
        new LobbyState(this, WindowsStack, MetaData, ZendeskWrapper, CurrentSettings(), AnalyticsService, SurveyMonkeyWrapper);

    public IControllerState CreateDebugLobbyState() => new DebugLobbyState(this, WindowsStack, CurrentSettings().EnvironmentSettings);

    public IControllerState CreateGameplayState(IReadOnlyList<string> uri, string mapName) =>
        new GameplayState(this, GameFacadeContainer, WindowsStack, AnalyticsService, uri, mapName, MatchLaunchTimeoutSeconds);

    public IControllerState BattleResultsState(IWindowsStack windowsStack, uint place) =>
        new BattleResultsState(this, windowsStack, place, CurrentSettings().LevelingSettings, MetaData);

    public IControllerState CreateServerState() => new ServerState(this, GameFactory, AdminHttpSettings, AdminHttpPort);

    /// <summary>The admin HTTP server's limits and address in the server state; null: the defaults (loopback).</summary>
    public Tolvane.Hosting.Server.AutoServerSettings? AdminHttpSettings { get; set; }

    /// <summary>The admin HTTP server's TCP port in the server state.</summary>
    public int AdminHttpPort { get; set; } = Tolvane.Hosting.Server.HttpResponder.DefaultPort;

    /// <summary>Binds the server state's admin HTTP server to <paramref name="address"/> (null: loopback) and <paramref name="port"/> (null: the default).</summary>
    public void UseAdminAddress(System.Net.IPAddress? address, int? port)
    {
        if (address is not null)
        {
            AdminHttpSettings = new Tolvane.Hosting.Server.AutoServerSettings { BindAddress = address };
        }

        AdminHttpPort = port ?? Tolvane.Hosting.Server.HttpResponder.DefaultPort;
    }

    private IGameSettingsWrapper CurrentSettings() => GameSettingsProvider.GameSettingsWrapper
        ?? throw new InvalidOperationException("No game settings are installed; the settings state runs before any lobby.");
}
