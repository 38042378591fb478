namespace Korframe.Net;

/// <summary>Logging helpers for code that may run without a logger.</summary>
public static class KFLoggerUtils
{
    /// <summary>
    /// Forwards level, format and arguments unchanged to <paramref name="logger"/>; does nothing when there is no logger.
    /// </summary>
    public static void LogSafe(IKFLogger? logger, KFLogLevel level, string format, params object?[] args)
    {
        logger?.Log(level, format, args);
    }
}
