namespace Tolvane.Engine;

/// <summary>
/// The engine log. Every message is raised on <see cref="MessageLogged"/> (synchronously, on the
/// calling thread) and written to standard error unless <see cref="WriteToConsole"/> is off; debug
/// messages only when <see cref="WriteDebugToConsole"/> is on as well.
/// </summary>
public static class Log
{
    /// <summary>Raised for every message; handlers must not throw.</summary>
    public static event Action<LogType, string>? MessageLogged;

    /// <summary>Whether messages are also written to standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether debug messages are written to standard error too (off by default).</summary>
    public static bool WriteDebugToConsole { get; set; }

    public static void Info(string message) => Write(LogType.Info, message);

    public static void Debug(string message) => Write(LogType.Debug, message);

    public static void Warning(string message) => Write(LogType.Warning, message);

    public static void Error(string message) => Write(LogType.Error, message);

    public static void Exception(Exception exception) => Write(LogType.Exception, exception.ToString());

    /// <summary>What the console shows of a message: an exception's first line unless debug output is on.</summary>
    public static string ConsoleText(LogType type, string message)
    {
        if (type == LogType.Exception && !WriteDebugToConsole)
        {
            int end = message.IndexOfAny(['\r', '\n']);
            message = end < 0 ? message : message[..end];
        }

        return type == LogType.Info ? message : $"[{type}] {message}";
    }

    private static void Write(LogType type, string message)
    {
        if (WriteToConsole && (type != LogType.Debug || WriteDebugToConsole))
        {
            // An exception's stack trace is for debugging: handlers of MessageLogged always get the whole text.
            Console.Error.WriteLine(ConsoleText(type, message));
        }

        MessageLogged?.Invoke(type, message);
    }
}
