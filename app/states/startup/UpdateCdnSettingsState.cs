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

    /// <summary>Redirects the download follows before it gives up.</summary>
    public const int MaxRedirects = 10;

    /// <summary>The largest body the download reads; the shipped document is about 60 KB.</summary>
    public const int MaxDownloadBytes = 4 * 1024 * 1024;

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
        // Redirects are followed here, not by the handler, so that each hop is held to http and https.
        _httpClient = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = httpTimeout ?? TimeSpan.FromSeconds(HttpTimeoutSeconds) };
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

    /// <summary>
    /// The downloaded text, or null: for an address that is not http or https, an error status, a redirect that does not
    /// end in an answer, a body over <see cref="MaxDownloadBytes"/>, and any failure on the way; each is logged in one
    /// line. The time-out covers the whole exchange, the body included. Never throws.
    /// </summary>
    public async Task<string?> DownloadCdnSettings(string uri)
    {
        _downloadSuccess = false;
        if (!System.Uri.TryCreate(uri, UriKind.Absolute, out Uri? address) || (address.Scheme != System.Uri.UriSchemeHttp && address.Scheme != System.Uri.UriSchemeHttps))
        {
            LogDownloadFailure(uri, "is not an http or https address");
            return null;
        }

        try
        {
            using var deadline = new CancellationTokenSource(_httpClient.Timeout);
            HttpResponseMessage response = await _httpClient.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            for (int hops = 0; IsRedirect(response); hops++)
            {
                Uri? next = response.Headers.Location is Uri location ? new Uri(address, location) : null;
                string? refused = RefusedRedirect(address, next, hops);
                response.Dispose();
                if (refused is not null)
                {
                    LogDownloadFailure(uri, refused);
                    return null;
                }

                address = next!;
                response = await _httpClient.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            }

            using HttpResponseMessage answer = response;
            if (!response.IsSuccessStatusCode)
            {
                LogDownloadFailure(uri, "the server answered " + (int)response.StatusCode + " " + response.ReasonPhrase);
                return null;
            }

            string? text = await ReadBodyAsync(response.Content, deadline.Token);
            if (text is null)
            {
                LogDownloadFailure(uri, "the body is larger than " + (MaxDownloadBytes / (1024 * 1024)) + " MiB");
                return null;
            }

            _downloadSuccess = true;
            return text;
        }
        catch (OperationCanceledException)
        {
            LogDownloadFailure(uri, "no answer within " + _httpClient.Timeout.TotalSeconds + " s");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong on the way, the shipped copy stays the rules and the start goes on.
            LogDownloadFailure(uri, e.Message);
            return null;
        }
    }

    /// <summary>Why the redirect from <paramref name="from"/> to <paramref name="next"/> is not followed, or null when it is.</summary>
    private static string? RefusedRedirect(Uri from, Uri? next, int hops)
    {
        if (next is null)
        {
            return "a redirect names no address";
        }

        if (hops == MaxRedirects)
        {
            return "the redirects did not end in an answer after " + MaxRedirects;
        }

        if (next.Scheme != System.Uri.UriSchemeHttp && next.Scheme != System.Uri.UriSchemeHttps)
        {
            return "a redirect leads to " + next.Scheme + ":, which is not tried";
        }

        return from.Scheme == System.Uri.UriSchemeHttps && next.Scheme != System.Uri.UriSchemeHttps ? "a redirect leads from https to http, which is not followed" : null;
    }

    private static bool IsRedirect(HttpResponseMessage response) => (int)response.StatusCode is 301 or 302 or 303 or 307 or 308;

    private static void LogDownloadFailure(string uri, string reason) => Log.Error("Can't get game settings with uri: " + uri + " " + reason);

    /// <summary>The body as text, or null once it passes <see cref="MaxDownloadBytes"/>: it is never held whole beyond that.</summary>
    private static async Task<string?> ReadBodyAsync(HttpContent content, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength > MaxDownloadBytes)
        {
            return null;
        }

        await using Stream body = await content.ReadAsStreamAsync(cancellation);
        using var kept = new MemoryStream();
        byte[] buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, cancellation)) > 0)
        {
            if (kept.Length + read > MaxDownloadBytes)
            {
                return null;
            }

            kept.Write(buffer, 0, read);
        }

        kept.Position = 0;
        using var reader = new StreamReader(kept, BodyEncoding(content), detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(cancellation);
    }

    /// <summary>The character set the answer names, UTF-8 when it names none or one this platform lacks.</summary>
    private static System.Text.Encoding BodyEncoding(HttpContent content)
    {
        string? charset = content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                return System.Text.Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
            }
        }

        return System.Text.Encoding.UTF8;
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
                ApplicationStateFactory.FailStartup("[UpdateCdnSettingsState] No usable game settings: neither the shipped copy nor a download could be installed; the application quits.");
                return;
            }

            NextState = ApplicationStateFactory.CreateFacebookInitializationState();
        }
        catch (Exception e)
        {
            ApplicationStateFactory.FailStartup("[UpdateCdnSettingsState] The game settings could not be installed: " + e.Message);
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
