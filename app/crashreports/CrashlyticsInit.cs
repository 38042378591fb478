using Tolvane.App.Native.Core;
using Tolvane.Engine;

namespace Tolvane.App.CrashReports;

/// <summary>
/// The start-up hook of crash reporting: obtains the instance, then reports every unhandled exception and every
/// engine log message of the exception kind. A report never causes another: an exception-level message logged while
/// one is being handled on the same thread is not recorded again.
/// </summary>
public static class CrashlyticsInit
{
    /// <summary>How long an unhandled exception holds the dying thread so the worker can write its report.</summary>
    public static readonly TimeSpan UnhandledReportWait = TimeSpan.FromSeconds(2);

    private static int _registered;

    [ThreadStatic]
    private static bool _handling;

    /// <summary>Connects the facade and subscribes the handlers; later calls do nothing.</summary>
    public static void RegisterExceptionHandlers()
    {
        if (Interlocked.Exchange(ref _registered, 1) != 0)
        {
            return;
        }

        Log.Info("[Crashlytics] Registering exception handlers");
        Crashlytics.InitInternal();
        AppDomain.CurrentDomain.UnhandledException += HandleException;
        Log.MessageLogged += HandleEngineLog;
    }

    /// <summary>
    /// Records an unhandled exception with its own stack, then waits up to <see cref="UnhandledReportWait"/> for
    /// the worker to write it, since the process ends when this returns. A non-exception object fails with
    /// <see cref="InvalidCastException"/>.
    /// </summary>
    public static void HandleException(object? sender, UnhandledExceptionEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var exception = (Exception)args.ExceptionObject;
        HandleLog(exception.Message, Crashlytics.RewriteStackTrace(exception.StackTrace ?? string.Empty), LogType.Exception);
        using var written = new ManualResetEventSlim();
        JniDispatcher.Dispatch(written.Set);
        written.Wait(UnhandledReportWait);
    }

    /// <summary>Records a log message of the exception kind; every other kind is ignored.</summary>
    public static void HandleLog(string message, string stackTraceString, LogType type)
    {
        if (type != LogType.Exception || _handling)
        {
            return;
        }

        _handling = true;
        try
        {
            Log.Info("[Crashlytics] Handle new exception");
            Log.Info("[Crashlytics] Recording exception: " + message);
            Log.Info("[Crashlytics] Exception stack trace: " + stackTraceString);
            (string name, string reason) = GetMessageParts(message);
            Crashlytics.RecordCustomException(name, reason, stackTraceString);
        }
        finally
        {
            _handling = false;
        }
    }

    /// <summary>
    /// The type name and the text of a message "type: text", split at the first colon and trimmed; "Exception" and
    /// the whole message, unchanged, when it has no colon.
    /// </summary>
    public static (string Name, string Reason) GetMessageParts(string message)
    {
        message ??= string.Empty;
        int colon = message.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? ("Exception", message) : (message[..colon].Trim(), message[(colon + 1)..].Trim());
    }

    /// <summary>Forgets the registration and unsubscribes the handlers.</summary>
    internal static void ResetForTests()
    {
        if (Interlocked.Exchange(ref _registered, 0) != 0)
        {
            AppDomain.CurrentDomain.UnhandledException -= HandleException;
            Log.MessageLogged -= HandleEngineLog;
        }
    }

    /// <summary>
    /// The engine's exception messages are the exception's full text: the message on the first line, the stack
    /// below it. The stack is put in the frame form before it is recorded.
    /// </summary>
    private static void HandleEngineLog(LogType type, string text)
    {
        if (type != LogType.Exception)
        {
            return;
        }

        text ??= string.Empty;
        string separator = Crashlytics.LineSeparator;
        int lineBreak = text.IndexOf(separator, StringComparison.Ordinal);
        string message = lineBreak < 0 ? text : text[..lineBreak];
        string stack = lineBreak < 0 ? string.Empty : Crashlytics.RewriteStackTrace(text[(lineBreak + separator.Length)..]);
        HandleLog(message, stack, type);
    }
}
