using System.Globalization;
using System.Text;

namespace Tolvane.App.Common.Logs;

/// <summary>
/// Writes log records to this run's log file, a new file in the logs folder named by <see cref="LogFilesManager"/>.
/// Each record is one line, "{UTC time} [{level}] {message}", followed by its stack trace when it has one; every
/// record is flushed at once, so the file is complete up to the last record if the process dies. Older log files
/// beyond the newest <see cref="DefaultKeptFiles"/> are deleted when the file is opened. Safe from any thread.
/// A file that cannot be written any more is given up silently: logging never fails the caller.
/// </summary>
public sealed class LogFileTarget : ILogTarget
{
    /// <summary>How many log files (this run's included) stay in the folder by default.</summary>
    public const int DefaultKeptFiles = 10;

    private const int MaxNameAttempts = 100;

    private readonly object _lock = new();
    private readonly TimeProvider _clock;
    private StreamWriter? _writer;

    /// <summary>Opens a new log file in <paramref name="logsFolder"/> (made when missing), keeping at most <paramref name="keptFiles"/> log files.</summary>
    /// <exception cref="IOException">When the folder or the file cannot be made.</exception>
    public LogFileTarget(string logsFolder, TimeProvider? clock = null, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(logsFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(keptFiles, 1);
        _clock = clock ?? TimeProvider.System;
        Directory.CreateDirectory(logsFolder);
        (FilePath, FileStream stream) = CreateFile(logsFolder, _clock.GetUtcNow());
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
        DeleteOldFiles(logsFolder, keptFiles, FilePath);
    }

    /// <summary>The file this target writes.</summary>
    public string FilePath { get; }

    /// <summary>Writes <paramref name="record"/>; nothing once disposed or when the file has failed.</summary>
    public void Log(LogInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        string line = Format(_clock.GetUtcNow(), record);
        lock (_lock)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception exception) when (exception is IOException or ObjectDisposedException)
            {
                CloseQuietly();
            }
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            CloseQuietly();
        }
    }

    internal static string Format(DateTimeOffset now, LogInfo record)
    {
        var line = new StringBuilder(64 + (record.Message?.Length ?? 0));
        line.Append(now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(" [").Append(record.LogLevel.ToString()).Append("] ")
            .Append(record.Message);
        if (!string.IsNullOrEmpty(record.StackTrace))
        {
            line.Append('\n').Append(record.StackTrace.TrimEnd('\n'));
        }

        return line.ToString();
    }

    private static (string Path, FileStream Stream) CreateFile(string folder, DateTimeOffset now)
    {
        string baseName = Path.GetFileNameWithoutExtension(LogFilesManager.LogFileName(now));
        for (int attempt = 1; ; attempt++)
        {
            // A second run started in the same millisecond gets "_02" and so on, which sorts after the first.
            string name = attempt == 1 ? baseName : baseName + "_" + attempt.ToString("00", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, name + ".log");
            try
            {
                return (path, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete));
            }
            catch (IOException) when (File.Exists(path) && attempt < MaxNameAttempts)
            {
            }
        }
    }

    private static void DeleteOldFiles(string folder, int keptFiles, string current)
    {
        List<string> files = LogFilesManager.ListLogFiles(folder);
        int excess = files.Count - keptFiles;
        for (int i = 0; i < files.Count && excess > 0; i++)
        {
            if (string.Equals(files[i], current, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                File.Delete(files[i]);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Another run may still hold it; it goes next time.
            }

            excess--;
        }
    }

    private void CloseQuietly()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
