using Tolvane.Engine;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.States;

/// <summary>
/// Installs the game settings: parses the shipped copy, downloads the published one with a 5-second time-out,
/// keeps the downloaded copy only when its version is strictly higher, and reports the outcome as the second
/// start-up step. The download runs in the background; every continuation runs on the main thread, and the switch
/// follows at the first update after the sequence finished.
/// </summary>
/// <remarks>
/// The shipped copy may be missing or unreadable. A readable download is then installed whatever its version; with
/// neither, the game has no rules to play by, so the state logs an error and quits the application. A copy the
/// settings provider refuses counts as unreadable: the other copy is installed in its place.
/// </remarks>
public sealed class UpdateCdnSettingsState : ControllerStateBase, IDisposable
{
    /// <summary>How long the download may take, from the request to the last byte of the body.</summary>
    public const int HttpTimeoutSeconds = 5;

    private readonly IGameSettingsProvider _gameSettingsProvider;
    private readonly IAnalyticsService _analyticsService;
    private readonly string _settingsPath;
    private readonly string _cdnSettingsUri;
    private readonly HttpClient _httpClient;
    private GameSettings? _localGameSettings;
    private bool _downloadSuccess;
    private bool _parsingSuccess;
    private bool _isRemote;
    private int _version;

    public UpdateCdnSettingsState(
        ApplicationStateFactory applicationStateFactory,
        IGameSettingsProvider gameSettingsProvider,
        IAnalyticsService analyticsService,
        string settingsPath,
        string cdnSettingsUri,
        TimeSpan? httpTimeout = null)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(gameSettingsProvider);
        ArgumentNullException.ThrowIfNull(analyticsService);
        _gameSettingsProvider = gameSettingsProvider;
        _analyticsService = analyticsService;
        _settingsPath = settingsPath ?? string.Empty;
        _cdnSettingsUri = cdnSettingsUri ?? string.Empty;
        _httpClient = new HttpClient { Timeout = httpTimeout ?? TimeSpan.FromSeconds(HttpTimeoutSeconds) };
    }

    /// <summary>The main sequence; completes once the settings are installed and the step is sent. For tests.</summary>
    public Task? Sequence { get; private set; }

    public override void Initialize()
    {
        _localGameSettings = ParseGameSettings(GetLocalSettings());
        Sequence = GetCdnSettings();
    }

    public override void Dispose() => _httpClient.Dispose();

    /// <summary>The text of the shipped copy, or null (logged) when it is missing.</summary>
    public string? GetLocalSettings()
    {
        if (ApplicationStateFactory.Runtime.Resources.TryReadText(_settingsPath, out string? text))
        {
            return text;
        }

        Log.Error("[UpdateCdnSettingsState] The shipped game settings '" + _settingsPath + "' cannot be read.");
        return null;
    }

    /// <summary>The settings of <paramref name="text"/>, or null (warning logged) when it does not read as the document.</summary>
    public GameSettings? ParseGameSettings(string? text)
    {
        _parsingSuccess = false;
        if (!GameSettingsReader.TryRead(text ?? string.Empty, out GameSettings? settings, out string? error))
        {
            Log.Warning("Can't deserialize game settings: " + error);
            return null;
        }

        _parsingSuccess = true;
        return settings;
    }

    /// <summary>The downloaded text, or null: for an error status (not logged) and for any failure on the way (logged).</summary>
    public async Task<string?> DownloadCdnSettings(string uri)
    {
        _downloadSuccess = false;
        try
        {
            using HttpResponseMessage response = await _httpClient.GetAsync(uri, HttpCompletionOption.ResponseContentRead);
            if (!response.IsSuccessStatusCode)
            {
                return null;
            }

            string text = await response.Content.ReadAsStringAsync();
            _downloadSuccess = true;
            return text;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or ArgumentException)
        {
            string reason = e is TaskCanceledException ? "no answer within " + _httpClient.Timeout.TotalSeconds + " s" : e.Message;
            Log.Error("Can't get game settings with uri: " + uri + " " + reason);
            return null;
        }
    }

    private async Task GetCdnSettings()
    {
        try
        {
            GameSettings? chosen = _localGameSettings;
            string? text = await DownloadCdnSettings(_cdnSettingsUri);
            GameSettings? remote = null;
            if (!string.IsNullOrEmpty(text))
            {
                remote = ParseGameSettings(text);
                if (remote is not null && (_localGameSettings is null || _localGameSettings.Version < remote.Version))
                {
                    _isRemote = true;
                    chosen = remote;
                }
            }

            bool installed = chosen is not null && SetGameSettings(chosen);
            if (!installed && _isRemote && _localGameSettings is not null)
            {
                // The provider refused the downloaded copy: the shipped one stays the rules.
                _isRemote = false;
                installed = SetGameSettings(_localGameSettings);
            }

            _analyticsService.SendAppStartFunnelStep(StartupSteps.GameSettings, StartupSteps.AppStart, new Dictionary<string, object>
            {
                [StartupSteps.DownloadSuccess] = _downloadSuccess,
                [StartupSteps.ParsingSuccess] = _parsingSuccess,
                [StartupSteps.IsRemote] = _isRemote,
                [StartupSteps.Version] = installed ? _version : 0,
            });

            if (!installed)
            {
                Log.Error("[UpdateCdnSettingsState] No usable game settings: neither the shipped copy nor a download could be installed; the application quits.");
                ApplicationStateFactory.Runtime.Quit();
                return;
            }

            NextState = ApplicationStateFactory.CreateFacebookInitializationState();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            ApplicationStateFactory.Runtime.Quit();
        }
    }

    /// <summary>Installs <paramref name="settings"/>; false when the provider refused it (the reasons are logged).</summary>
    private bool SetGameSettings(GameSettings settings)
    {
        if (!_gameSettingsProvider.SetSettings(settings))
        {
            return false;
        }

        _version = settings.Version;
        return true;
    }
}
