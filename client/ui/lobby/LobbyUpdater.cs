/*
 * Turns the messages of the lobby windows into actions, with one poll of the window interfaces per
 * Update call. A press becomes a message in its window, Update takes it with TryGet, and the
 * answer is a window shown or hidden, a survey opened or a new name. Matchmaking start and cancel
 * are also reported to analytics. A rename goes through the profile and then back to the lobby
 * window by way of UpdateLevel, which the constructor also uses to fill the display first.
 */
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Client.UI;

/// <summary>
/// The lobby's controller, run once per frame by the lobby state before the search and settings controllers: the
/// first lobby or popup message set in the frame is handled (the others of that frame are lost). It opens and closes
/// the popups and the search screen, renames the player and keeps the level display in step with the profile.
/// </summary>
public sealed class LobbyUpdater
{
    /// <summary>
    /// The source of name and experience. No copy is kept here, so UpdateLevel reads the current
    /// values whenever it runs.
    /// </summary>
    private readonly IPlayerProfile _metaData;
    private readonly IWindowsStack _windowsStack;
    private readonly ILobbyWindow _lobbyWindow;
    private readonly IRenameWindow _renameWindow;
    private readonly IAdvicesWindow _advicesWindow;
    private readonly IHeroInfoWindow _heroInfoWindow;
    private readonly ISettingsWindow _settingsWindow;
    private readonly IGameSearchWindow _gameSearchWindow;
    private readonly IAnalyticsService _analyticsService;
    private readonly LevelingSettings _levelingSettings;
    private readonly ISurvey _surveyMonkeyWrapper;

    public LobbyUpdater(
        IPlayerProfile metaData,
        IWindowsStack windowsStack,
        ILobbyWindow lobbyWindow,
        IRenameWindow renameWindow,
        IAdvicesWindow advicesWindow,
        IHeroInfoWindow heroInfoWindow,
        ISettingsWindow settingsWindow,
        IGameSearchWindow gameSearchWindow,
        IAnalyticsService analyticsService,
        LevelingSettings levelingSettings,
        ISurvey surveyMonkeyWrapper)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        ArgumentNullException.ThrowIfNull(windowsStack);
        ArgumentNullException.ThrowIfNull(lobbyWindow);
        ArgumentNullException.ThrowIfNull(renameWindow);
        ArgumentNullException.ThrowIfNull(advicesWindow);
        ArgumentNullException.ThrowIfNull(heroInfoWindow);
        ArgumentNullException.ThrowIfNull(settingsWindow);
        ArgumentNullException.ThrowIfNull(gameSearchWindow);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(levelingSettings);
        ArgumentNullException.ThrowIfNull(surveyMonkeyWrapper);
        _metaData = metaData;
        _windowsStack = windowsStack;
        _lobbyWindow = lobbyWindow;
        _renameWindow = renameWindow;
        _advicesWindow = advicesWindow;
        _heroInfoWindow = heroInfoWindow;
        _settingsWindow = settingsWindow;
        _gameSearchWindow = gameSearchWindow;
        _analyticsService = analyticsService;
        _levelingSettings = levelingSettings;
        _surveyMonkeyWrapper = surveyMonkeyWrapper;
        // This class reads the hash only here. The window remembers the flag, so the call works
        // before the lobby is shown.
        _lobbyWindow.SetActiveSurvey(!string.IsNullOrEmpty(_surveyMonkeyWrapper.Hash));
        // Needs the profile, window and levelling fields, so it must stay after the assignments.
        UpdateLevel();
    }

    /// <summary>
    /// The else-if chain stops at the first TryGet that succeeds, so its order is the priority:
    /// when Battle and the search screen's Cancel arrive in one frame, Battle wins.
    /// </summary>
    public void Update()
    {
        if (_lobbyWindow.Rename.TryGet())
        {
            _windowsStack.ShowWindow(_renameWindow);
            _renameWindow.UpdateMetaData(_metaData);
        }
        else if (_lobbyWindow.Settings.TryGet())
        {
            _windowsStack.ShowWindow(_settingsWindow);
        }
        else if (_lobbyWindow.Tips.TryGet())
        {
            _windowsStack.ShowWindow(_advicesWindow);
        }
        else if (_lobbyWindow.Survey.TryGet())
        {
            _surveyMonkeyWrapper.Show();
        }
        else if (_lobbyWindow.HeroInfo.TryGet(out int hero))
        {
            // The index is the card selected in the carousel at the moment of the press, from 0
            // upwards.
            _windowsStack.ShowWindow(_heroInfoWindow);
            _heroInfoWindow.SetHero(hero);
        }
        else if (_lobbyWindow.Battle.TryGet())
        {
            // Only the search screen and the analytics event are handled here. The Cancel branch
            // below is the counterpart that hides the screen and reports the end.
            _windowsStack.ShowWindow(_gameSearchWindow);
            MatchmakingFunnel.SendStarted(_analyticsService);
        }
        else if (_lobbyWindow.PlayerInfo.TryGet())
        {
            _lobbyWindow.ShowToolTip();
        }
        else if (_renameWindow.Close.TryGet())
        {
            _renameWindow.Hide();
        }
        else if (_renameWindow.Ok.TryGet(out string name))
        {
            // The popup closes whether or not the name is taken; after a refused name the profile
            // still holds the old one.
            Rename(name);
            _renameWindow.Hide();
        }
        else if (_renameWindow.Random.TryGet())
        {
            // The popup stays open, so the player can draw another name or confirm this one with
            // OK.
            _renameWindow.RandomPlayerName();
        }
        else if (_advicesWindow.Ok.TryGet())
        {
            _advicesWindow.Hide();
        }
        else if (_heroInfoWindow.Close.TryGet())
        {
            _heroInfoWindow.Hide();
        }
        else if (_settingsWindow.Close.TryGet())
        {
            _settingsWindow.Hide();
        }
        else if (_gameSearchWindow.Cancel.TryGet())
        {
            _gameSearchWindow.Hide();
            MatchmakingFunnel.SendFinished(_analyticsService, MatchmakingFunnel.Cancel);
        }
    }

    /// <summary>
    /// Stores an acceptable name and refreshes the lobby; null, an empty name or one over 10 code
    /// units changes nothing.
    /// </summary>
    private void Rename(string? name)
    {
        if (!PlayerNameRules.IsAcceptable(name))
        {
            return;
        }

        // IsAcceptable has already ruled out null, which the compiler cannot see, hence the "!".
        _metaData.PlayerName = name!;
        UpdateLevel();
    }

    /// <summary>
    /// Works out the level afresh from total experience. With levels 1, 2 and 3 starting at 0, 100
    /// and 250, an experience of 130 gives level 2 with 30 gained out of 150.
    /// </summary>
    private void UpdateLevel()
    {
        PlayerLevel level = PlayerLevel.From(_levelingSettings.Levels, _metaData.PlayerExp);
        _lobbyWindow.UpdatePlayerData(_metaData.PlayerName, level.Level, level.CurrExp, level.NextExp);
    }
}
