namespace Tolvane.App.Logging;

/// <summary>A game logger that can also upload a log file.</summary>
public interface ILogger : IDisposable
{
    void Debug(string message);

    void Info(string message);

    void Warning(string message);

    void Error(string message);

    /// <summary>Uploads the log file of <paramref name="logSession"/> with the given profile texts (empty ones are described as not defined).</summary>
    void UploadLog(LogSession logSession, string playerName, string build, string profileId);
}
