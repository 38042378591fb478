/*
 * Ties the lobby windows to the player's profile, the game settings and the outside services, and
 * turns a found match into the gameplay state. Initialize fetches the windows and builds three
 * updaters around them, wrapping the profile, help desk and survey services in small view classes.
 * Update then steps those updaters each frame and names a successor once the search updater
 * reports a start. Dispose clears the window stack that the states share.
 */
using Tolvane.App.Profile;
using Tolvane.App.Sdk;
using Tolvane.Client.UI;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.States;

/// <summary>
/// The release lobby: assembles the lobby windows and their controllers, picks the rule preset by the player's
/// experience, and waits for the search to report a game to start. In a server build it hands over to the server
/// state at its first update.
/// </summary>
public sealed class LobbyState : ControllerStateBase
{
    private readonly IWindowsStack _windowsStack;
    private readonly IMetaData _metaData;
    private readonly IZendeskWrapper _zendeskWrapper;
    private readonly IGameSettingsWrapper _gameSettingsWrapper;
    private readonly IAnalyticsService _analyticsService;
    private readonly ISurveyMonkeyWrapper _surveyMonkeyWrapper;
    /// <summary>
    /// The three updaters are null until Initialize has run, and Update relies on that order when
    /// it uses them without a check.
    /// </summary>
    private LobbyUpdater? _lobbyUpdater;
    private GameSearchUpdater? _gameSearchUpdater;
    private SettingsUpdater? _settingsUpdater;

    public LobbyState(
        ApplicationStateFactory applicationStateFactory,
        IWindowsStack windowsStack,
        IMetaData metaData,
        IZendeskWrapper zendeskWrapper,
        IGameSettingsWrapper gameSettingsWrapper,
        IAnalyticsService analyticsService,
        ISurveyMonkeyWrapper surveyMonkeyWrapper)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(windowsStack);
        ArgumentNullException.ThrowIfNull(metaData);
        ArgumentNullException.ThrowIfNull(zendeskWrapper);
        ArgumentNullException.ThrowIfNull(gameSettingsWrapper);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(surveyMonkeyWrapper);
        _windowsStack = windowsStack;
        _metaData = metaData;
        _zendeskWrapper = zendeskWrapper;
        _gameSettingsWrapper = gameSettingsWrapper;
        _analyticsService = analyticsService;
        _surveyMonkeyWrapper = surveyMonkeyWrapper;
    }

    /// <summary>The lobby window, once the state was initialised.</summary>
    public ILobbyWindow? LobbyWindow { get; private set; }

    public override void Initialize()
    {
        // Unloading assets no longer referenced is the collector's business here: nothing to ask for.
        ILobbyWindow lobby = Require(_windowsStack.GetWindow<ILobbyWindow>());
        // All windows are fetched before anything is changed or shown, so a missing one throws
        // while LobbyWindow is still null and no funnel step has been sent.
        IRenameWindow rename = Require(_windowsStack.GetWindow<IRenameWindow>());
        IAdvicesWindow advices = Require(_windowsStack.GetWindow<IAdvicesWindow>());
        IHeroInfoWindow heroInfo = Require(_windowsStack.GetWindow<IHeroInfoWindow>());
        ISettingsWindow settings = Require(_windowsStack.GetWindow<ISettingsWindow>());
        IGameSearchWindow gameSearch = Require(_windowsStack.GetWindow<IGameSearchWindow>());
        LobbyWindow = lobby;

        // Must come before the updaters are built: they are handed the wrapper's leveling, release
        // and bot settings as they stand after this choice.
        _gameSettingsWrapper.UpdateSettingsPreset(_metaData.PlayerExp);
        // Holds no copy of the profile: reads and renames go straight to the metadata, so both
        // updaters sharing it see the same name and experience.
        var profile = new ProfileView(_metaData);
        _lobbyUpdater = new LobbyUpdater(profile, _windowsStack, lobby, rename, advices, heroInfo, settings, gameSearch, _analyticsService, _gameSettingsWrapper.LevelingSettings, new SurveyView(_surveyMonkeyWrapper));
        _gameSearchUpdater = new GameSearchUpdater(profile, gameSearch, _gameSettingsWrapper.ReleaseSettings, _gameSettingsWrapper.BotSettings, _analyticsService, MatchUris.Instance, ApplicationStateFactory.Frames);
        _settingsUpdater = new SettingsUpdater(settings, new SupportDeskView(_zendeskWrapper));
        _windowsStack.ShowWindow(lobby);
        // Sent on each entry to the lobby, not only the first after start-up.
        _analyticsService.SendAppStartFunnelStep(StartupSteps.LobbyLoaded, StartupSteps.Idfa, null);
    }

    public override void Update(float deltaTime)
    {
        if (ApplicationStateFactory.Build.IsServerBuild)
        {
            NextState = ApplicationStateFactory.CreateServerState();
            return;
        }

        _lobbyUpdater!.Update();
        _gameSearchUpdater!.Update();
        _settingsUpdater!.Update();
        // Read after the search updater has run, so a start reported in its update changes the
        // state in the same frame.
        if (_gameSearchUpdater.StartGame.TryGet(out MatchStart start))
        {
            // Gameplay launches one match per URI, so two URIs give matches at x = 0 and x = 200.
            NextState = ApplicationStateFactory.CreateGameplayState(start.Uris, start.Map);
        }
    }

    public override void Dispose() => _windowsStack.DisposeAll();

    /// <summary>
    /// Also used by the debug lobby and battle results states; the exception names the window type,
    /// as in "The window factory has no ILobbyWindow."
    /// </summary>
    internal static T Require<T>(T? window)
        where T : class =>
        window ?? throw new InvalidOperationException("The window factory has no " + typeof(T).Name + ".");
}
