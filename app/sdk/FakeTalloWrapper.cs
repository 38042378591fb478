namespace Tolvane.App.Sdk;

/// <summary>The analytics wrapper that needs no SDK: empty ids, every operation does nothing.</summary>
public sealed class FakeTalloWrapper : ITalloWrapper
{
    /// <inheritdoc />
    public string FullDeviceId => string.Empty;

    /// <inheritdoc />
    public string DeviceId => string.Empty;

    /// <inheritdoc />
    public void Initialize(string token)
    {
    }

    /// <inheritdoc />
    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush)
    {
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
    public void OnQuit()
    {
    }

    /// <inheritdoc />
    public void OnPause(bool pauseStatus)
    {
    }
}
