namespace Tolvane.Engine;

/// <summary>Severity of an engine log message.</summary>
public enum LogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,

    /// <summary>Detail for whoever digs into a failure (such as a stack trace behind a one-line error).</summary>
    Debug = 4,
}
