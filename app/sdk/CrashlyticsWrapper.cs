using Tolvane.App.CrashReports;

namespace Tolvane.App.Sdk;

/// <summary>Forwards every call to the crash-report facade.</summary>
public sealed class CrashlyticsWrapper : ICrashlyticsWrapper
{
    /// <inheritdoc />
    public void Log(string message) => Crashlytics.Log(message);

    /// <inheritdoc />
    public void Log(Exception exception) => Crashlytics.ThrowNonFatal(exception);

    /// <inheritdoc />
    public void SetProperty(string key, string value) => Crashlytics.SetProperty(key, value);

    /// <inheritdoc />
    public void SetProperty(string key, float value) => Crashlytics.SetProperty(key, value);

    /// <inheritdoc />
    public void SetProperty(string key, int value) => Crashlytics.SetProperty(key, value);

    /// <inheritdoc />
    public void SetProperty(string key, bool value) => Crashlytics.SeProperty(key, value);

    /// <inheritdoc />
    public void SetUserId(string userId) => Crashlytics.SetUserId(userId);

    /// <inheritdoc />
    public void SendTestCrash() => Crashlytics.Crash();
}
