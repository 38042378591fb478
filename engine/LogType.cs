namespace Tolvane.Engine;

/// <summary>Severity of an engine log message.</summary>
public enum LogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
