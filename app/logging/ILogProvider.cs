using Korframe.Net;

namespace Tolvane.App.Logging;

/// <summary>
/// The game's loggers: the optional game logger and the framework's logger, which the match hosting reads through
/// the interface this one extends.
/// </summary>
public interface ILogProvider : Tolvane.Hosting.ILogProvider
{
    /// <summary>The game logger, or null when there is none.</summary>
    ILogger? Logger { get; }

    /// <summary>Uploads the log file of <paramref name="logSession"/> through the game logger; nothing without one.</summary>
    void UploadLog(LogSession logSession);
}
