namespace Tolvane.App.Sdk;

/// <summary>The crash-report wrapper that needs no service: every operation does nothing.</summary>
public sealed class FakeCrashlyticsWrapper : ICrashlyticsWrapper
{
    /// <inheritdoc />
    public void Log(string message)
    {
    }

    /// <inheritdoc />
    public void Log(Exception exception)
    {
    }

    /// <inheritdoc />
    public void SetProperty(string key, string value)
    {
    }

    /// <inheritdoc />
    public void SetProperty(string key, float value)
    {
    }

    /// <inheritdoc />
    public void SetProperty(string key, int value)
    {
    }

    /// <inheritdoc />
    public void SetProperty(string key, bool value)
    {
    }

    /// <inheritdoc />
    public void SetUserId(string userId)
    {
    }

    /// <inheritdoc />
    public void SendTestCrash()
    {
    }
}
