namespace Korframe.Net;

/// <summary>
/// The framework's logger. Framework classes take one in their constructor.
/// </summary>
public interface IKFLogger
{
    /// <summary>
    /// Writes one line: <paramref name="format"/> holds numbered placeholders ("{0}", "{1}", also with format
    /// specifiers) filled from <paramref name="args"/> (may be empty). Implementations must not throw for a format that
    /// does not match its arguments.
    /// </summary>
    void Log(KFLogLevel level, string format, params object?[] args);
}
