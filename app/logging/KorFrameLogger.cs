using Korframe.Net;
using Tolvane.Engine;

namespace Tolvane.App.Logging;

/// <summary>
/// The framework's logger on the engine log: errors as errors; warnings, debug and info lines as plain lines; any
/// other level is dropped. Placeholders are filled under the invariant culture; a format that does not match its
/// arguments is written as it is. Any thread.
/// </summary>
public sealed class KorFrameLogger : IKFLogger
{
    /// <inheritdoc />
    public void Log(KFLogLevel level, string format, params object?[] args)
    {
        switch (level)
        {
            case KFLogLevel.Error:
                Tolvane.Engine.Log.Error(DebugExt.FormatInvariant(format, args));
                break;
            case KFLogLevel.Warning or KFLogLevel.Debug or KFLogLevel.Info:
                Tolvane.Engine.Log.Info(DebugExt.FormatInvariant(format, args));
                break;
        }
    }
}
