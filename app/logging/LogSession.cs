namespace Tolvane.App.Logging;

/// <summary>Which run's log file: the current one or the one before it.</summary>
public enum LogSession
{
    Current = 0,
    Previous = 1,
}
