namespace Tolvane.App.CrashReports;

/// <summary>The crash-report service's instance, called on the native-services worker only.</summary>
public interface ICrashReportInstance
{
    /// <summary>A log line kept with the next reports.</summary>
    void Log(string message);

    /// <summary>A custom key (text, boolean, integer or float) kept with the next reports.</summary>
    void SetCustomKey(string key, object value);

    /// <summary>The user id of the next reports.</summary>
    void SetUserId(string userId);

    /// <summary>Records a non-fatal exception with <paramref name="message"/> and its stack. Never throws.</summary>
    void RecordException(string message, IReadOnlyList<CrashStackElement> stackTrace);
}
