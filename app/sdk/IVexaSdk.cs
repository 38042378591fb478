namespace Tolvane.App.Sdk;

/// <summary>The publisher SDK's own operations, with its consent module and tracker, as the wrapper calls them.</summary>
public interface IVexaSdk
{
    /// <summary>Starts the SDK; <paramref name="serverData"/> receives the server's data texts, on any thread.</summary>
    void Init(Action<string> serverData, VexaInitOptions options);

    /// <summary>Asks the tracker for its instance id; <paramref name="received"/> gets it, on any thread, if it ever comes.</summary>
    void RequestTrackerInstanceId(Action<string> received);

    /// <summary>The integration check; its report goes to the server-data callback given to <see cref="Init"/>.</summary>
    void TestIntegration();

    /// <summary>Consent module: where the answer goes.</summary>
    void SetConsentDelegate(IGdprDelegate gdprDelegate);

    /// <summary>Consent module: ask only players in the EU.</summary>
    void SetOnlyForEU(bool onlyForEU);

    /// <summary>Consent module: ask for advertising consent too.</summary>
    void SetWithAdvertising(bool withAdvertising);

    /// <summary>Consent module: shows the agreement; the answer reaches the delegate.</summary>
    void ShowAgreementFromFile(string applicationId, string path);

    /// <summary>Consent module: whether the CCPA button should be shown.</summary>
    bool ShouldShowCcpaButton();

    /// <summary>Consent module: the player's CCPA preference (0 sharing, 1 not sharing).</summary>
    int CcpaUserPreference { get; }

    /// <summary>Consent module: the player changed the CCPA preference.</summary>
    void SetCcpaUserChangedPreference(int preference);

    /// <summary>The SDK's user id.</summary>
    void SetUserId(string userId);

    /// <summary>Tracker: an event with text arguments.</summary>
    void TrackerTrackEvent(string eventName, IReadOnlyDictionary<string, string> arguments);

    /// <summary>Tracker: sends its queue.</summary>
    void TrackerFlush();
}
