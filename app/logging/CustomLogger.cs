using System.Globalization;
using System.Runtime.InteropServices;
using Tolvane.App.Common.Logs;
using Tolvane.App.Common.Net;

namespace Tolvane.App.Logging;

/// <summary>
/// A game logger whose only work is uploading a log file to the log-collection endpoint; its log lines do nothing.
/// Not created in this build.
/// </summary>
public sealed class CustomLogger : ILogger
{
    /// <summary>Where log files are uploaded unless another endpoint is given.</summary>
    public const string DefaultUploadUrl = "https://logs.tolvane.example/Logs/upload.php";

    /// <summary>The project name sent with every upload.</summary>
    public const string ProjectName = "Tolvane/Logs";

    private readonly string _logsPath;
    private readonly string _uploadUrl;

    /// <summary>A logger uploading files of <paramref name="logsPath"/> (default: the app's data folder) to <paramref name="uploadUrl"/>.</summary>
    public CustomLogger(string? logsPath = null, string uploadUrl = DefaultUploadUrl)
    {
        ArgumentException.ThrowIfNullOrEmpty(uploadUrl);
        _logsPath = logsPath ?? LogFilesManager.DefaultLogsFolder;
        _uploadUrl = uploadUrl;
    }

    /// <summary>The name of the platform the app runs on, as uploads report it.</summary>
    internal static string PlatformName =>
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "OSX"
        : RuntimeInformation.OSDescription;

    /// <inheritdoc />
    public void Debug(string message)
    {
    }

    /// <inheritdoc />
    public void Info(string message)
    {
    }

    /// <inheritdoc />
    public void Warning(string message)
    {
    }

    /// <inheritdoc />
    public void Error(string message)
    {
    }

    /// <inheritdoc />
    public void UploadLog(LogSession logSession, string playerName, string build, string profileId) =>
        StartUpload(logSession, playerName, build, profileId);

    /// <inheritdoc />
    public void Dispose()
    {
    }

    /// <summary>Starts the upload of <see cref="UploadLog"/>; the client, or null when there is no such log file.</summary>
    internal NetClient? StartUpload(LogSession logSession, string? playerName, string? build, string? profileId)
    {
        string? path = LogFilesManager.GetLogFilePath(_logsPath, (int)logSession);
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        string profileName = string.Format(
            CultureInfo.InvariantCulture,
            "{0} | Platform: {1}#{2}",
            string.IsNullOrEmpty(playerName) ? "PlayerName not defined" : playerName,
            PlatformName,
            string.IsNullOrEmpty(build) ? "Build not defined" : build);
        string id = string.IsNullOrEmpty(profileId) ? "ProfileId not defined" : profileId;

        // Nothing is reported back: the callbacks only read what came back.
        return LogFilesManager.UploadLogFile(_uploadUrl, path, ProjectName, profileName, id, static client => _ = client.Text, static client => _ = client.Error?.Message, static client => _ = client.Progress);
    }
}
