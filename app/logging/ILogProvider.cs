using Korframe.Net;

namespace Tolvane.App.Logging;

/// <summary>The game's loggers: the optional game logger and the framework's logger.</summary>
public interface ILogProvider
{
    /// <summary>The game logger, or null when there is none.</summary>
    ILogger? Logger { get; }

    /// <summary>The logger the framework code (match loops, transport) writes to.</summary>
    IKFLogger KorFrameLogger { get; }

    /// <summary>Uploads the log file of <paramref name="logSession"/> through the game logger; nothing without one.</summary>
    void UploadLog(LogSession logSession);
}
