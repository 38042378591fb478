/*
 * Puts the help desk behind an initialisation check and turns its unread counts into a yes-or-no
 * answer for waiting callbacks. Initialize comes first and identifies the player by the device
 * key; a later SetUserIdentity can replace that id. SetNotification queues a callback and asks for
 * updates, and OnUpdates empties the queue when an answer arrives. Opening the support window
 * builds a request configuration that carries version, platform and device details as custom
 * fields.
 */
using Tolvane.App.Native;
using Tolvane.App.Native.Zendesk;
using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// The help-desk wrapper over the help-desk facade. The ids it is initialised with are passed through and never
/// logged. Called on the main thread; the facade's answers arrive on its thread and only log or call the kept callbacks.
/// </summary>
public sealed class ZendeskWrapper : IZendeskWrapper
{
    public const string LanguageTag = "Language";
    public const string OsVersionTag = "OS Version";
    public const string DeviceModelTag = "Device Model";
    public const string DeviceIdTag = "DeviceId";

    private readonly IHelpDeskFacade _facade;
    private readonly Func<string> _deviceKey;
    /// <summary>
    /// Guards _actionContainer, which callers fill and clear while the facade's answer may drain it
    /// on another thread.
    /// </summary>
    private readonly object _mutex = new();
    private readonly List<Action<bool>> _actionContainer = [];
    /// <summary>
    /// Becomes true with the first identity passed on and is never reset; unread updates are not
    /// requested before that.
    /// </summary>
    private volatile bool _havePlayerId;

    /// <summary>A wrapper over the help-desk facade, identifying the player by the analytics SDK's device key.</summary>
    public ZendeskWrapper()
        : this(new ZendeskFacade(), TalloSdk.GetDeviceKey)
    {
    }

    internal ZendeskWrapper(IHelpDeskFacade facade, Func<string> deviceKey)
    {
        _facade = facade ?? throw new ArgumentNullException(nameof(facade));
        _deviceKey = deviceKey ?? throw new ArgumentNullException(nameof(deviceKey));
    }

    /// <summary>Whether <see cref="Initialize"/> ran.</summary>
    public bool Initialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(string url, string applicationId, string oauthClientId)
    {
        _facade.Initialize(url, applicationId, oauthClientId);
        // Must be set before the next call: SetUserIdentity returns early while this is false, and
        // the device key would never reach the facade.
        Initialized = true;
        SetUserIdentity(_deviceKey());
    }

    /// <inheritdoc />
    public void SetUserIdentity(string playerId)
    {
        // An empty id, or a call before Initialize, is dropped silently and leaves any earlier
        // identity in place.
        if (string.IsNullOrEmpty(playerId) || !Initialized)
        {
            return;
        }

        Log.Info("ZendeskWrapper.SetUserIdentity '" + playerId + "'");
        _facade.SetUserIdentity(playerId);
        _havePlayerId = true;
    }

    /// <inheritdoc />
    public void DeleteAccount()
    {
    }

    /// <inheritdoc />
    public void OpenHelpCenterWindow() =>
        _facade.ShowHelpCenter(
            new ArticleConfiguration { ContactUsButtonVisible = false },
            new HelpCenterConfiguration { ContactUsButtonVisible = false, ShowConversationsMenuButton = false });

    /// <inheritdoc />
    public void OpenSupportWindow()
    {
        if (!Initialized)
        {
            Log.Error("Zendesk is not initialized");
            return;
        }

        Log.Info("Zendesk conversation requested");
        _facade.ShowTicketList(CreateRequestConfiguration(string.Empty, string.Empty, null));
    }

    /// <inheritdoc />
    public void SetNotification(Action<bool> callback)
    {
        // The callback is queued even when no request can be made yet; it then waits for the
        // answer to a later request.
        lock (_mutex)
        {
            _actionContainer.Add(callback);
        }

        RequestUnreadUpdates();
    }

    /// <inheritdoc />
    public void ResetNotificationAction()
    {
        // An answer still on its way then finds an empty list and calls nobody, unless OnUpdates
        // has already taken its copy.
        lock (_mutex)
        {
            _actionContainer.Clear();
        }
    }

    /// <inheritdoc />
    public void EnablePushNotifications()
    {
    }

    /// <summary>The request configuration of a support request; null, with an error line, before <see cref="Initialize"/>.</summary>
    internal RequestConfiguration? CreateRequestConfiguration(string subject, string description, List<string>? tags)
    {
        if (!Initialized)
        {
            Log.Error("Can't create CreateRequestConfiguration: Zendesk is not initialized");
            return null;
        }

        string language = AppFacts.SystemLanguage;
        _facade.SetUserLocale(language);
        DeviceInfo device = PlatformManagement.CurrentDevice;
        string[] lines =
        [
            LanguageTag + " " + language,
            OsVersionTag + " " + device.OsVersion,
            DeviceModelTag + " " + device.DeviceName,
            DeviceIdTag + " " + _deviceKey(),
        ];
        var fields = new ZendeskCustomFieldsData(SdkSettings.Current)
        {
            GameVersion = AppFacts.Version,
            Metadata = string.Join('\n', lines),
            Platform = AppFacts.Platform,
        };
        return new RequestConfiguration
        {
            Tags = tags,
            RequestSubject = subject,
            RequestDescription = description,
            CustomFields = fields.ToDictionary(),
        };
    }

    private void RequestUnreadUpdates()
    {
        if (!Initialized || !_havePlayerId)
        {
            return;
        }

        // A failure is only logged, so the queued callbacks stay and are answered by the next
        // request that succeeds.
        _facade.GetUpdatesForDevice(OnUpdates, exception => Log.Error("[Zendesk] Unread updates failed: " + exception.Message));
    }

    private void OnUpdates(Dictionary<string, int>? unreadByRequest)
    {
        // A long keeps the sum of int counts from overflowing. Counts of 2, 0 and 3 give 5, so
        // callbacks receive true; a null or empty dictionary gives 0, so they receive false.
        long total = 0;
        if (unreadByRequest is not null)
        {
            foreach (int count in unreadByRequest.Values)
            {
                total += count;
            }
        }

        Action<bool>[] callbacks;
        lock (_mutex)
        {
            // Copying and clearing under one lock means a queued callback is taken by one answer
            // only. The calls follow outside the lock, so a callback may register itself again
            // without disturbing the loop.
            callbacks = [.. _actionContainer];
            _actionContainer.Clear();
        }

        foreach (Action<bool> callback in callbacks)
        {
            callback(total > 0);
        }
    }
}
