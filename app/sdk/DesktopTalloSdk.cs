using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// The analytics SDK on the desktop: events go to the run's journal (and so to the debug log) with their exact
/// names and parameters; the device key is "mobAndroidID=" and an id made once and kept in the stored
/// preferences. Events before <see cref="Setup"/> are refused with <see cref="InvalidOperationException"/>, as
/// nothing could have sent them. Main thread only.
/// </summary>
public sealed class DesktopTalloSdk : ITalloSdk
{
    /// <summary>The stored-preferences key of the desktop device id.</summary>
    public const string DeviceIdKey = "sdk.tallo.device_id";

    private const string Sdk = "tallo";

    private readonly SdkJournal _journal;
    private readonly Preferences _preferences;

    /// <summary>A stand-in writing to <paramref name="journal"/> and keeping its device id in <paramref name="preferences"/>.</summary>
    public DesktopTalloSdk(SdkJournal journal, Preferences preferences)
    {
        _journal = journal ?? throw new ArgumentNullException(nameof(journal));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    /// <summary>Whether <see cref="Setup"/> was called.</summary>
    public bool IsSetUp { get; private set; }

    /// <inheritdoc />
    public void Setup(string token)
    {
        // The token is a secret: only that a token was given is journalled.
        IsSetUp = true;
        _journal.WriteCall(Sdk, nameof(Setup), ("hasToken", !string.IsNullOrEmpty(token)));
    }

    /// <inheritdoc />
    public void TrackSession()
    {
        RequireSetUp();
        _journal.WriteCall(Sdk, nameof(TrackSession));
    }

    /// <inheritdoc />
    public string GetDeviceKey()
    {
        string id = _preferences.GetString(DeviceIdKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            _preferences.SetString(DeviceIdKey, id);
            _preferences.Save();
        }

        return "mobAndroidID=" + id;
    }

    /// <inheritdoc />
    public void TrackEvent(string eventName, IDictionary<string, object> parameters)
    {
        RequireSetUp();
        _journal.WriteEvent(eventName, parameters);
    }

    /// <inheritdoc />
    public void TrackEvent(string eventName)
    {
        RequireSetUp();
        _journal.WriteEvent(eventName, null);
    }

    /// <inheritdoc />
    public void Flush() => _journal.Flush();

    /// <inheritdoc />
    public void OnPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            _journal.Flush();
        }
    }

    private void RequireSetUp()
    {
        if (!IsSetUp)
        {
            throw new InvalidOperationException("The analytics SDK was not set up; call Setup with the token first.");
        }
    }
}
