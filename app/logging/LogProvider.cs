using Korframe.Net;
using Tolvane.App.Common.Logs;
using Tolvane.Engine;

namespace Tolvane.App.Logging;

/// <summary>
/// The app's one way into the logs: the framework logger writes to the engine log, and with a logs folder every
/// engine log message of the process (the game's and the framework's) also goes into this run's log file there.
/// There is no game logger in this build, so <see cref="UploadLog"/> does nothing. Dispose to close the file.
/// </summary>
public sealed class LogProvider : ILogProvider, IDisposable
{
    private readonly LogFileTarget? _file;

    /// <summary>A provider that writes to the engine log only.</summary>
    public LogProvider()
    {
        KorFrameLogger = new KorFrameLogger();
    }

    /// <summary>
    /// A provider that also writes every engine log message to a new log file in <paramref name="logsFolder"/>. When the
    /// file cannot be made, one warning says so and the logs go to the engine log only.
    /// </summary>
    public LogProvider(string logsFolder, TimeProvider? clock = null)
        : this()
    {
        try
        {
            _file = new LogFileTarget(logsFolder, clock);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LogProvider] No log file in '{logsFolder}': {exception.Message}");
            return;
        }

        Log.MessageLogged += OnMessageLogged;
    }

    /// <inheritdoc />
    public ILogger? Logger => null;

    /// <inheritdoc />
    public IKFLogger KorFrameLogger { get; }

    /// <summary>This run's log file, or null when there is none.</summary>
    public string? LogFilePath => _file?.FilePath;

    /// <inheritdoc />
    public void UploadLog(LogSession logSession) => Logger?.UploadLog(logSession, string.Empty, string.Empty, string.Empty);

    /// <summary>Stops writing the log file and closes it.</summary>
    public void Dispose()
    {
        if (_file is null)
        {
            return;
        }

        Log.MessageLogged -= OnMessageLogged;
        _file.Dispose();
    }

    private void OnMessageLogged(LogType type, string message) => _file!.Log(LogInfo.FromEngine(type, message));
}
