namespace Tolvane.App.Sdk;

/// <summary>The crash-report service: log lines, custom keys, the user id and non-fatal exception reports.</summary>
public interface ICrashlyticsWrapper
{
    /// <summary>A log line attached to the next report.</summary>
    void Log(string message);

    /// <summary>Reports <paramref name="exception"/> as non-fatal with the caller's stack.</summary>
    void Log(Exception exception);

    /// <summary>A text custom key.</summary>
    void SetProperty(string key, string value);

    /// <summary>A float custom key.</summary>
    void SetProperty(string key, float value);

    /// <summary>An integer custom key.</summary>
    void SetProperty(string key, int value);

    /// <summary>A boolean custom key.</summary>
    void SetProperty(string key, bool value);

    /// <summary>The user id of the reports.</summary>
    void SetUserId(string userId);

    /// <summary>Provokes a fatal crash to test reporting.</summary>
    void SendTestCrash();
}
