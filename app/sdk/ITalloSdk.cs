namespace Tolvane.App.Sdk;

/// <summary>The analytics SDK's own operations, as the wrapper calls them.</summary>
public interface ITalloSdk
{
    /// <summary>Starts the SDK with its token.</summary>
    void Setup(string token);

    /// <summary>Starts the session.</summary>
    void TrackSession();

    /// <summary>The SDK's device key: "mobAndroidID=" and the id, possibly among other "&amp;"-separated entries.</summary>
    string GetDeviceKey();

    /// <summary>Tracks an event with properties.</summary>
    void TrackEvent(string eventName, IDictionary<string, object> parameters);

    /// <summary>Tracks an event without properties.</summary>
    void TrackEvent(string eventName);

    /// <summary>Sends the queued events at once.</summary>
    void Flush();

    /// <summary>The app pauses (true) or resumes (false).</summary>
    void OnPause(bool pauseStatus);
}
