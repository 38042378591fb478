using System.Globalization;
using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// The publisher services wrapper. Its tracking operations and the CCPA flag refuse to act before <see cref="Init"/>.
/// The SDK's callbacks (server data, tracker instance id) may arrive on any thread; they only store or log.
/// </summary>
public sealed class VexaService : IVexaService
{
    private const string NotInitialized = "[VexaService] VexaService is not initialized";
    private const int CcpaNotSharing = 1;

    private readonly bool _isDebug;
    private readonly IVexaSdk _sdk;
    private readonly SdkSettings _settings;
    private string? _trackmoleInstanceId;
    private volatile bool _initialized;

    /// <summary>A wrapper over the desktop SDK, in debug mode when <paramref name="isDebug"/>.</summary>
    public VexaService(bool isDebug)
        : this(isDebug, SdkSettings.Current.ConsentPrompt ?? new SettingConsentPrompt(SdkSettings.Current.HeadlessConsent))
    {
    }

    /// <summary>A wrapper over the desktop SDK whose consent module asks <paramref name="consentPrompt"/>.</summary>
    public VexaService(bool isDebug, IConsentPrompt consentPrompt)
        : this(isDebug, new DesktopVexaSdk(SdkJournal.Shared, SdkSettings.Current.Preferences, consentPrompt), SdkSettings.Current)
    {
    }

    internal VexaService(bool isDebug, IVexaSdk sdk, SdkSettings settings)
    {
        _isDebug = isDebug;
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>Whether <see cref="Init"/> ran.</summary>
    public bool Initialized => _initialized;

    /// <summary>The tracker's instance id, once it arrived; null before.</summary>
    public string? TrackmoleInstanceId => Volatile.Read(ref _trackmoleInstanceId);

    /// <inheritdoc />
    public string HalvoAppId => _settings.VexaApplicationId;

    /// <inheritdoc />
    public string TrackmoleId => _settings.TrackmoleKey;

    /// <inheritdoc />
    public bool ShouldShowCcpaButton
    {
        get
        {
            Log.Info("[VexaService] Start checking CCPA conditions");
            bool answer = _sdk.ShouldShowCcpaButton();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[VexaService] Should show CCPA button: {0}", answer));
            return answer;
        }
    }

    /// <inheritdoc />
    public bool CcpaEnabled
    {
        get
        {
            if (!_initialized)
            {
                Log.Error(NotInitialized);
                return false;
            }

            return _sdk.CcpaUserPreference == CcpaNotSharing;
        }

        set
        {
            if (!_initialized)
            {
                Log.Error(NotInitialized);
                return;
            }

            _sdk.SetCcpaUserChangedPreference(value ? CcpaNotSharing : 0);
        }
    }

    /// <inheritdoc />
    public void Init()
    {
        Log.Info("[VexaService] VexaService initializing");
        var options = new VexaInitOptions
        {
            ApplicationId = _settings.VexaApplicationId,
            ApplicationSecret = _settings.VexaApplicationSecret,
            Debug = _isDebug,
            TestDevice = false,
            CrashReports = false,
            AllowPushNotifications = false,
            ResetBadge = false,
            PaymentsCheck = false,
            AutomaticPaymentTracking = false,
            RequestTrackingPermissionAtStartup = false,
            TrackerKey = _settings.TrackmoleKey,
            ForwardMetrics = true,
            TrackerDebug = _isDebug,
        };
        _sdk.Init(LoadServerDataDidFinished, options);
        _sdk.RequestTrackerInstanceId(id =>
        {
            Volatile.Write(ref _trackmoleInstanceId, id);
            Log.Info("Trackmole instance_id received: " + id);
        });
        _initialized = true;
    }

    /// <inheritdoc />
    public void TestIntegration() => _sdk.TestIntegration();

    /// <inheritdoc />
    public void SetGdpr(IGdprDelegate gdprDelegate, bool onlyForEU, bool withAdvertising, string gdprAgreementFilePath)
    {
        _sdk.SetConsentDelegate(gdprDelegate);
        _sdk.SetOnlyForEU(onlyForEU);
        _sdk.SetWithAdvertising(withAdvertising);
        _sdk.ShowAgreementFromFile(_settings.VexaApplicationId, gdprAgreementFilePath);
    }

    /// <summary>Tracks a login of <paramref name="playerId"/> with the tracker.</summary>
    public void TrackLogin(string playerId) => TrackUser(playerId, "login");

    /// <summary>Tracks a registration of <paramref name="playerId"/> with the tracker.</summary>
    public void TrackRegistration(string playerId) => TrackUser(playerId, "registration");

    /// <summary>The same as <see cref="TrackLogin"/>.</summary>
    public void TrackClientId(string id) => TrackLogin(id);

    /// <summary>Tracks an event with the tracker, every argument in its text form.</summary>
    public void TrackEvent(string name, IReadOnlyDictionary<string, object?> args, bool shouldFlush)
    {
        ArgumentNullException.ThrowIfNull(args);
        var texts = new Dictionary<string, string>(args.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, object?> pair in args)
        {
            texts[pair.Key] = Convert.ToString(pair.Value, CultureInfo.InvariantCulture) ?? string.Empty;
        }

        if (!_initialized)
        {
            Log.Error(NotInitialized);
            return;
        }

        _sdk.TrackerTrackEvent(name, texts);
        if (shouldFlush)
        {
            _sdk.TrackerFlush();
        }
    }

    /// <summary>Does nothing.</summary>
    public void AttachEntityAttributes()
    {
    }

    private void TrackUser(string playerId, string eventName)
    {
        if (!_initialized)
        {
            Log.Error(NotInitialized);
            return;
        }

        _sdk.SetUserId(playerId);
        _sdk.TrackerTrackEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal));
        _sdk.TrackerFlush();
    }

    private void LoadServerDataDidFinished(string json) => Log.Info("[VexaService] Got server data " + json);
}
