namespace Tolvane.Engine;

/// <summary>
/// The engine log. Every message is raised on <see cref="MessageLogged"/> (synchronously, on the
/// calling thread) and written to standard error unless <see cref="WriteToConsole"/> is off.
/// </summary>
public static class Log
{
    /// <summary>Raised for every message; handlers must not throw.</summary>
    public static event Action<LogType, string>? MessageLogged;

    /// <summary>Whether messages are also written to standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogType.Info, message);

    public static void Warning(string message) => Write(LogType.Warning, message);

    public static void Error(string message) => Write(LogType.Error, message);

    public static void Exception(Exception exception) => Write(LogType.Exception, exception.ToString());

    private static void Write(LogType type, string message)
    {
        if (WriteToConsole)
        {
            Console.Error.WriteLine(type == LogType.Info ? message : $"[{type}] {message}");
        }

        MessageLogged?.Invoke(type, message);
    }
}
