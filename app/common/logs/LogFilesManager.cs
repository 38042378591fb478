using System.Globalization;
using Tolvane.App.Common.Net;
using Tolvane.Engine;

namespace Tolvane.App.Common.Logs;

/// <summary>
/// The app's log files: one per run, named "Tolvane_" + a sortable UTC time stamp + ".log" in the logs folder, so that
/// name order is age order; and their upload as a multipart form.
/// </summary>
public static class LogFilesManager
{
    /// <summary>The product name every log file's name starts with.</summary>
    public const string LogFileNamePrefix = "Tolvane";

    /// <summary>The format of a log file's name: the product name and the run's time stamp.</summary>
    public const string FileNameFormat = "{0}_{1}.log";

    private const string Extension = ".log";

    /// <summary>The pattern log file names match: "Tolvane_*.log".</summary>
    public static string FileNamePattern { get; } = string.Format(CultureInfo.InvariantCulture, FileNameFormat, LogFileNamePrefix, "*");

    /// <summary>The app's data folder (where the preferences live), which holds the log files.</summary>
    public static string DefaultLogsFolder => Path.GetDirectoryName(Preferences.DefaultPath)!;

    /// <summary>
    /// The log file <paramref name="sessionOffset"/> runs back from the newest in <paramref name="logsFolder"/> (0 the
    /// newest, 1 the one before), or null when there is no such file or no such folder. Only files directly in the
    /// folder whose names match <see cref="FileNamePattern"/> count.
    /// </summary>
    public static string? GetLogFilePath(string logsFolder, int sessionOffset)
    {
        List<string> files = ListLogFiles(logsFolder);
        int index = files.Count - 1 - sessionOffset;
        return index >= 0 && index < files.Count ? files[index] : null;
    }

    /// <summary>
    /// Uploads the file at <paramref name="filePath"/> (read whole, also while it is being written) under a random file
    /// name with the file's own extension; null, sending nothing, when there is no such file.
    /// </summary>
    public static NetClient? UploadLogFile(
        string url,
        string filePath,
        string projectName,
        string profileName,
        string profileID,
        Action<NetClient>? onSuccessful,
        Action<NetClient>? onError,
        Action<NetClient>? onProgress)
    {
        if (!File.Exists(filePath))
        {
            return null;
        }

        byte[] bytes;
        using (var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        string fileName = Path.GetRandomFileName() + Path.GetExtension(filePath);
        return UploadLogFile(url, bytes, fileName, projectName, profileName, profileID, onSuccessful, onError, onProgress);
    }

    /// <summary>
    /// Posts a multipart form with the text fields "Project", "ProfileName" and "ProfileID" and the file part "FileLog"
    /// (<paramref name="bytes"/> under <paramref name="fileName"/>) to <paramref name="url"/>, and returns the started
    /// client; null callbacks do nothing.
    /// </summary>
    public static NetClient UploadLogFile(
        string url,
        byte[] bytes,
        string fileName,
        string projectName,
        string profileName,
        string profileID,
        Action<NetClient>? onSuccessful,
        Action<NetClient>? onError,
        Action<NetClient>? onProgress)
    {
        var form = new MultipartForm();
        form.AddField("Project", projectName);
        form.AddField("ProfileName", profileName);
        form.AddField("ProfileID", profileID);
        form.AddBinaryData("FileLog", bytes, fileName);
        var client = new NetClient(url, form)
        {
            OnSuccessful = onSuccessful ?? Ignore,
            OnError = onError ?? Ignore,
            OnProgress = onProgress ?? Ignore,
        };
        client.SendData();
        return client;
    }

    /// <summary>The name of the log file of a run started at <paramref name="startedUtc"/>: sortable to the millisecond.</summary>
    internal static string LogFileName(DateTimeOffset startedUtc) => string.Format(
        CultureInfo.InvariantCulture,
        FileNameFormat,
        LogFileNamePrefix,
        startedUtc.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));

    /// <summary>The log files in <paramref name="logsFolder"/>, oldest first (ordinal name order).</summary>
    internal static List<string> ListLogFiles(string logsFolder)
    {
        var files = new List<string>();
        if (!Directory.Exists(logsFolder))
        {
            return files;
        }

        foreach (string path in Directory.EnumerateFiles(logsFolder, FileNamePattern, SearchOption.TopDirectoryOnly))
        {
            // Some file systems match "*.log" against longer extensions too; only ".log" itself counts.
            if (path.EndsWith(Extension, StringComparison.Ordinal))
            {
                files.Add(path);
            }
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static void Ignore(NetClient client)
    {
    }
}
