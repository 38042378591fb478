using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Client.UI;

/// <summary>The steps of the matchmaking funnel the lobby reports.</summary>
public static class MatchmakingFunnel
{
    public const string Started = "01_matchmaking_started";
    public const string Finished = "02_matchmaking_finished";
    public const string ResultKey = "result";
    public const string Success = "success";
    public const string Cancel = "cancel";

    /// <summary>The search began: the funnel's first step, given with itself as the previous step.</summary>
    public static void SendStarted(IAnalyticsService analytics) => analytics.SendMatchmakingFunnelStep(Started, Started, null);

    /// <summary>The search ended with <paramref name="result"/> ("success" or "cancel").</summary>
    public static void SendFinished(IAnalyticsService analytics, string result) =>
        analytics.SendMatchmakingFunnelStep(Finished, Started, new Dictionary<string, object> { [ResultKey] = result });
}

/// <summary>
/// The simulated search: once the search window has been shown for longer than the settings' search time, raises
/// <see cref="StartGame"/> with the URI of a match hosted in this process with the preset's bots, and the map. Run
/// once per frame by the lobby state after the lobby controller; the lobby state turns the message into the match.
/// </summary>
public sealed class GameSearchUpdater
{
    private readonly IPlayerProfile _metaData;
    private readonly IGameSearchWindow _gameSearchWindow;
    private readonly ReleaseSettings _releaseSettings;
    private readonly BotSettings _botSettings;
    private readonly IAnalyticsService _analyticsService;
    private readonly IMatchUris _uris;

    public GameSearchUpdater(IPlayerProfile metaData, IGameSearchWindow gameSearchWindow, ReleaseSettings releaseSettings, BotSettings botSettings, IAnalyticsService analyticsService, IMatchUris uris, IUIFrameSource frames)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        ArgumentNullException.ThrowIfNull(gameSearchWindow);
        ArgumentNullException.ThrowIfNull(releaseSettings);
        ArgumentNullException.ThrowIfNull(botSettings);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(uris);
        ArgumentNullException.ThrowIfNull(frames);
        _metaData = metaData;
        _gameSearchWindow = gameSearchWindow;
        _releaseSettings = releaseSettings;
        _botSettings = botSettings;
        _analyticsService = analyticsService;
        _uris = uris;
        StartGame = new UIMessage<MatchStart>(frames);
    }

    /// <summary>The match to start: set in the frame the search ends.</summary>
    public UIMessage<MatchStart> StartGame { get; }

    public void Update()
    {
        _gameSearchWindow.Update();
        if (_gameSearchWindow.CurrentTimer > _releaseSettings.FakeSearchTimer)
        {
            string uri = _uris.GetCreateUri(_releaseSettings.Port, _metaData.PlayerName, _botSettings.BotsCount);
            MatchmakingFunnel.SendFinished(_analyticsService, MatchmakingFunnel.Success);
            StartGame.Set(new MatchStart([uri], _releaseSettings.Map));
        }
    }
}

/// <summary>The matches to launch (one URI per local view, the first the hosting one) and the map scene.</summary>
public readonly record struct MatchStart(IReadOnlyList<string> Uris, string Map);
