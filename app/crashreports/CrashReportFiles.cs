using System.Globalization;
using System.Text.Json;
using Tolvane.App.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.CrashReports;

/// <summary>
/// The crash-report service on the desktop: every recorded exception becomes one JSON file in its folder
/// ("crash-20261229-090325-120-1.json"), written to a temporary file and renamed, with the message, the stack frames,
/// the user id, the custom keys and the last <see cref="LogCapacity"/> log lines. A report that cannot be written is
/// reported once at error level (never at exception level, which would be recorded in turn) and later failures are
/// only counted. Thread-safe.
/// </summary>
/// <remarks>
/// File: <c>{"time":"2026-12-29T09:03:25.120Z","message":"System.InvalidOperationException : boom","userId":"",
/// "customKeys":{"device_id":"…"},"log":["…"],"stack":[{"class":"…","method":"…","file":"…","line":42}]}</c>.
/// </remarks>
public sealed class CrashReportFiles : ICrashReportInstance
{
    /// <summary>How many of the latest log lines a report carries.</summary>
    public const int LogCapacity = 64;

    private readonly object _mutex = new();
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, object> _customKeys = new(StringComparer.Ordinal);
    private readonly Queue<string> _log = new();
    private string _userId = string.Empty;
    private int _sequence;
    private bool _reportedFailure;

    /// <summary>Reports written into <paramref name="folder"/> (made when the first report is written).</summary>
    public CrashReportFiles(string folder, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The folder of the reports.</summary>
    public string Folder { get; }

    /// <summary>Reports that could not be written.</summary>
    public int FailedWrites { get; private set; }

    /// <inheritdoc />
    public void Log(string message)
    {
        lock (_mutex)
        {
            if (_log.Count == LogCapacity)
            {
                _log.Dequeue();
            }

            _log.Enqueue(message ?? string.Empty);
        }
    }

    /// <inheritdoc />
    public void SetCustomKey(string key, object value)
    {
        lock (_mutex)
        {
            _customKeys[key ?? string.Empty] = value;
        }
    }

    /// <inheritdoc />
    public void SetUserId(string userId)
    {
        lock (_mutex)
        {
            _userId = userId ?? string.Empty;
        }
    }

    /// <inheritdoc />
    public void RecordException(string message, IReadOnlyList<CrashStackElement> stackTrace)
    {
        lock (_mutex)
        {
            DateTimeOffset now = _clock.GetUtcNow();
            _sequence++;
            string name = "crash-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" +
                _sequence.ToString(CultureInfo.InvariantCulture) + ".json";
            string path = Path.Combine(Folder, name);
            string temporary = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Folder);
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        WriteReport(writer, now, message, stackTrace);
                    }
                }

                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception exception)
            {
                FailedWrites++;
                TryDelete(temporary);
                if (!_reportedFailure)
                {
                    _reportedFailure = true;
                    Engine.Log.Error($"[Crashlytics] Could not write a crash report to '{Folder}' ({exception.Message}); later failures are not logged.");
                }
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void WriteReport(Utf8JsonWriter writer, DateTimeOffset now, string message, IReadOnlyList<CrashStackElement> stackTrace)
    {
        writer.WriteStartObject();
        writer.WriteString("time", now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        writer.WriteString("message", message);
        writer.WriteString("userId", _userId);
        writer.WriteStartObject("customKeys");
        foreach (KeyValuePair<string, object> pair in _customKeys)
        {
            writer.WritePropertyName(pair.Key);
            SdkJournal.WriteValue(writer, pair.Value);
        }

        writer.WriteEndObject();
        writer.WriteStartArray("log");
        foreach (string line in _log)
        {
            writer.WriteStringValue(line);
        }

        writer.WriteEndArray();
        writer.WriteStartArray("stack");
        foreach (CrashStackElement element in stackTrace)
        {
            writer.WriteStartObject();
            writer.WriteString("class", element.ClassName);
            writer.WriteString("method", element.MethodName);
            writer.WriteString("file", element.FileName);
            writer.WriteNumber("line", element.LineNumber);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
