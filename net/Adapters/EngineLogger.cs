using Tolvane.Engine;

namespace Korframe.Net;

/// <summary>
/// Writes framework log lines to the engine log: <see cref="KFLogLevel.Error"/> as errors, <see cref="KFLogLevel.Warning"/>
/// as warnings, every other level as plain lines. A format that does not match its arguments is written as it is.
/// </summary>
public sealed class EngineLogger : IKFLogger
{
    /// <inheritdoc />
    public void Log(KFLogLevel level, string format, params object?[] args)
    {
        string text = DebugExt.FormatInvariant(format, args);
        switch (level)
        {
            case KFLogLevel.Error:
                Tolvane.Engine.Log.Error(text);
                break;
            case KFLogLevel.Warning:
                Tolvane.Engine.Log.Warning(text);
                break;
            default:
                Tolvane.Engine.Log.Info(text);
                break;
        }
    }
}
