using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>The analytics SDK wrapper: forwards to the SDK and logs, without passing on, every error it throws.</summary>
public sealed class TalloWrapper : ITalloWrapper
{
    private const string DeviceIdTag = "mobAndroidID=";

    private readonly ITalloSdk _sdk;

    /// <summary>A wrapper over the SDK of this process.</summary>
    public TalloWrapper()
        : this(TalloSdk.Current)
    {
    }

    internal TalloWrapper(ITalloSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    /// <inheritdoc />
    public string FullDeviceId { get; private set; } = string.Empty;

    /// <inheritdoc />
    public string DeviceId { get; private set; } = string.Empty;

    /// <summary>
    /// The device id in the full device key <paramref name="fullDeviceKey"/>: the value of its "mobAndroidID=" entry,
    /// up to the next "&amp;" or the end of the key; empty when the key has no such entry.
    /// </summary>
    public static string CutDeviceId(string? fullDeviceKey)
    {
        if (string.IsNullOrEmpty(fullDeviceKey))
        {
            return string.Empty;
        }

        int start = fullDeviceKey.IndexOf(DeviceIdTag, StringComparison.Ordinal);
        if (start < 0)
        {
            return string.Empty;
        }

        start += DeviceIdTag.Length;
        int end = fullDeviceKey.IndexOf('&', start);
        return fullDeviceKey[start..(end < 0 ? fullDeviceKey.Length : end)];
    }

    /// <inheritdoc />
    public void Initialize(string token)
    {
        _sdk.Setup(token);
        _sdk.TrackSession();
        FullDeviceId = _sdk.GetDeviceKey() ?? string.Empty;
        DeviceId = CutDeviceId(FullDeviceId);
        Log.Info("DeviceId: " + DeviceId);
    }

    /// <inheritdoc />
    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush)
    {
        try
        {
            if (parameters is not null)
            {
                _sdk.TrackEvent(eventName, parameters);
            }
            else
            {
                _sdk.TrackEvent(eventName);
            }

            if (flush)
            {
                _sdk.Flush();
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <inheritdoc />
    public void Update(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void LateUpdate(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnQuit() => _sdk.OnPause(true);

    /// <inheritdoc />
    public void OnPause(bool pauseStatus) => _sdk.OnPause(pauseStatus);
}
