using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// The publisher SDK on the desktop. Every call is journalled (secrets left out). The consent module keeps an
/// accepted agreement in the stored preferences, so the player is asked once; without a stored acceptance it asks
/// the prompt and answers the delegate with what the player said: an acceptance as accepted, a refusal or a failing
/// prompt as the consent error. A refusal is not kept, so the next start asks again. The CCPA preference is kept
/// in the preferences too. There is no publisher server and no tracker here: the server-data callback hears only
/// the integration check's report that the SDK is unreachable, and no tracker instance id ever arrives.
/// </summary>
public sealed class DesktopVexaSdk : IVexaSdk
{
    /// <summary>The stored-preferences key of the consent answer (1 accepted).</summary>
    public const string ConsentKey = "sdk.consent.gdpr";

    /// <summary>The stored-preferences key of the CCPA preference (0 sharing, 1 not sharing).</summary>
    public const string CcpaKey = "sdk.consent.ccpa";

    /// <summary>The integration check's report on this platform.</summary>
    public const string IntegrationReport = """{"integrated":false,"reason":"The publisher SDK is not reachable on this platform."}""";

    private const string Sdk = "vexa";
    private const int Accepted = 1;

    private readonly SdkJournal _journal;
    private readonly Preferences _preferences;
    private readonly IConsentPrompt _prompt;
    private Action<string>? _serverData;
    private IGdprDelegate? _delegate;
    private bool _withAdvertising;

    /// <summary>A stand-in journalling to <paramref name="journal"/>, storing in <paramref name="preferences"/>, asking <paramref name="prompt"/>.</summary>
    public DesktopVexaSdk(SdkJournal journal, Preferences preferences, IConsentPrompt prompt)
    {
        _journal = journal ?? throw new ArgumentNullException(nameof(journal));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
    }

    /// <inheritdoc />
    public int CcpaUserPreference => _preferences.GetInt(CcpaKey);

    /// <inheritdoc />
    public void Init(Action<string> serverData, VexaInitOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _serverData = serverData;
        _journal.WriteCall(
            Sdk,
            nameof(Init),
            ("debug", options.Debug),
            ("testDevice", options.TestDevice),
            ("crashReports", options.CrashReports),
            ("forwardMetrics", options.ForwardMetrics),
            ("trackerDebug", options.TrackerDebug));
    }

    /// <inheritdoc />
    public void RequestTrackerInstanceId(Action<string> received) => _journal.WriteCall(Sdk, nameof(RequestTrackerInstanceId));

    /// <inheritdoc />
    public void TestIntegration()
    {
        _journal.WriteCall(Sdk, nameof(TestIntegration));
        _serverData?.Invoke(IntegrationReport);
    }

    /// <inheritdoc />
    public void SetConsentDelegate(IGdprDelegate gdprDelegate)
    {
        _delegate = gdprDelegate;
        _journal.WriteCall(Sdk, nameof(SetConsentDelegate), ("set", gdprDelegate is not null));
    }

    /// <inheritdoc />
    public void SetOnlyForEU(bool onlyForEU) => _journal.WriteCall(Sdk, nameof(SetOnlyForEU), ("onlyForEU", onlyForEU));

    /// <inheritdoc />
    public void SetWithAdvertising(bool withAdvertising)
    {
        _withAdvertising = withAdvertising;
        _journal.WriteCall(Sdk, nameof(SetWithAdvertising), ("withAdvertising", withAdvertising));
    }

    /// <inheritdoc />
    public void ShowAgreementFromFile(string applicationId, string path)
    {
        _journal.WriteCall(Sdk, nameof(ShowAgreementFromFile), ("path", path));
        IGdprDelegate? target = _delegate;
        if (target is null)
        {
            Log.Warning("[VexaService] The agreement was shown without a consent delegate; the answer has nowhere to go.");
        }

        if (_preferences.GetInt(ConsentKey) == Accepted)
        {
            target?.OnUserHasAcceptedGDPR(_withAdvertising);
            return;
        }

        int answered = 0;
        try
        {
            _prompt.Ask(path, accepted =>
            {
                if (Interlocked.Exchange(ref answered, 1) != 0)
                {
                    return;
                }

                Answer(target, accepted);
            });
        }
        catch (Exception exception)
        {
            Log.Error("[VexaService] The consent prompt failed: " + exception.Message);
            if (Interlocked.Exchange(ref answered, 1) == 0)
            {
                target?.OnGDPRError();
            }
        }
    }

    /// <inheritdoc />
    public bool ShouldShowCcpaButton()
    {
        // The button is for players the CCPA covers; the desktop knows no location, so it is never asked for.
        _journal.WriteCall(Sdk, nameof(ShouldShowCcpaButton));
        return false;
    }

    /// <inheritdoc />
    public void SetCcpaUserChangedPreference(int preference)
    {
        _journal.WriteCall(Sdk, nameof(SetCcpaUserChangedPreference), ("preference", preference));
        _preferences.SetInt(CcpaKey, preference);
        _preferences.Save();
    }

    /// <inheritdoc />
    public void SetUserId(string userId) => _journal.WriteCall(Sdk, nameof(SetUserId), ("userId", userId));

    /// <inheritdoc />
    public void TrackerTrackEvent(string eventName, IReadOnlyDictionary<string, string> arguments) =>
        _journal.WriteCall("trackmole", "TrackEvent", ("event", eventName), ("argumentCount", arguments.Count));

    /// <inheritdoc />
    public void TrackerFlush() => _journal.WriteCall("trackmole", "Flush");

    private void Answer(IGdprDelegate? target, bool accepted)
    {
        _journal.WriteCall(Sdk, "ConsentAnswer", ("accepted", accepted));
        if (!accepted)
        {
            target?.OnGDPRError();
            return;
        }

        _preferences.SetInt(ConsentKey, Accepted);
        _preferences.Save();
        target?.OnUserHasAcceptedGDPR(_withAdvertising);
    }
}
