namespace Tolvane.App.Sdk;

/// <summary>The analytics SDK: the device ids and event sending; a per-frame service for pause and quit.</summary>
public interface ITalloWrapper : IUpdatable
{
    /// <summary>The SDK's full device key; empty before <see cref="Initialize"/>.</summary>
    string FullDeviceId { get; }

    /// <summary>The device id cut out of <see cref="FullDeviceId"/>; empty before <see cref="Initialize"/>.</summary>
    string DeviceId { get; }

    /// <summary>Sets the SDK up with <paramref name="token"/> and starts its session; fixes the device ids.</summary>
    void Initialize(string token);

    /// <summary>Tracks <paramref name="eventName"/> with <paramref name="parameters"/> (null for none); <paramref name="flush"/> sends the SDK's queue at once. Never throws.</summary>
    void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush);
}
