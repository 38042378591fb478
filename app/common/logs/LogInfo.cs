using Tolvane.Engine;

namespace Tolvane.App.Common.Logs;

/// <summary>One log record: level, message and the stack trace it carries (either may be null).</summary>
public sealed class LogInfo
{
    /// <summary>A record of <paramref name="logLevel"/> with <paramref name="message"/> and <paramref name="stackTrace"/>.</summary>
    public LogInfo(LogLevel logLevel, string? message, string? stackTrace)
    {
        LogLevel = logLevel;
        Message = message;
        StackTrace = stackTrace;
    }

    /// <summary>The record's level.</summary>
    public LogLevel LogLevel { get; }

    /// <summary>The text, or null.</summary>
    public string? Message { get; }

    /// <summary>The stack trace, or null.</summary>
    public string? StackTrace { get; }

    /// <summary>A record of one engine log message; an exception's message already holds its stack trace.</summary>
    public static LogInfo FromEngine(LogType type, string message) => new(
        type switch
        {
            LogType.Info => LogLevel.Info,
            LogType.Warning => LogLevel.Warning,
            _ => LogLevel.Error,
        },
        message,
        null);
}
