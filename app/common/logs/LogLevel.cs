namespace Tolvane.App.Common.Logs;

/// <summary>The level of a log record.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
