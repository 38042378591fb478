using System.Globalization;
using System.Text;
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// What the desktop stand-ins of the outside SDKs did during one run: every analytics event with its exact name and
/// parameters, and every call made to the publisher, attribution and social SDKs, as one JSON object per line in one
/// file per run, named by the run's start time ("sdk-2026-12-29_09-03-25.jsonl") in the data folder. Each line is
/// also written to the log at debug level. Lines are written at once and reach the disk at <see cref="Flush"/>.
/// A file that cannot be written is reported once at error level; later lines still reach the debug log.
/// Thread-safe: the SDKs' callbacks may record from their own threads.
/// </summary>
/// <remarks>
/// Lines: <c>{"time":"2026-12-29T09:03:25.120Z","event":"start_app_funnel","parameters":{"funnel_id":"…","step":"01_app_start","duration":0}}</c>
/// and <c>{"time":"…","sdk":"facebook","call":"ActivateApp","arguments":{}}</c>. Texts, GUIDs and enumeration values are
/// JSON strings (enumerations by name), booleans and numbers are JSON booleans and numbers, numbers that are not
/// finite are strings.
/// </remarks>
public sealed class SdkJournal : IDisposable
{
    private const int MaxFilesPerSecond = 100;

    private static SdkJournal? _shared;

    private readonly object _mutex = new();
    private readonly TimeProvider _clock;
    private StreamWriter? _writer;
    private bool _failed;
    private bool _disposed;

    /// <summary>A journal of this run in <paramref name="folder"/>; the file is made with the first line.</summary>
    public SdkJournal(string folder, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _clock = clock ?? TimeProvider.System;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileNameFor(_clock.GetUtcNow()));
    }

    /// <summary>The journal of this process, in the data folder of <see cref="SdkSettings.Current"/>; made on first use.</summary>
    public static SdkJournal Shared =>
        Volatile.Read(ref _shared) ?? Interlocked.CompareExchange(ref _shared, new SdkJournal(SdkSettings.Current.DataFolder), null) ?? _shared!;

    /// <summary>The file of this run; it gets a "-2", "-3" … suffix when another run of the same second has the name.</summary>
    public string FilePath { get; private set; }

    /// <summary>The file name of a run that started at <paramref name="start"/>.</summary>
    public static string FileNameFor(DateTimeOffset start) =>
        "sdk-" + start.UtcDateTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".jsonl";

    /// <summary>Records the analytics event <paramref name="eventName"/> with its parameters (null for none) in their order.</summary>
    public void WriteEvent(string eventName, IEnumerable<KeyValuePair<string, object>>? parameters) =>
        Write(writer =>
        {
            writer.WriteString("event", eventName);
            writer.WriteStartObject("parameters");
            WriteValues(writer, parameters);
            writer.WriteEndObject();
        });

    /// <summary>Records the call <paramref name="call"/> made to the SDK <paramref name="sdk"/>; never pass a secret.</summary>
    public void WriteCall(string sdk, string call, params (string Name, object? Value)[] arguments) =>
        Write(writer =>
        {
            writer.WriteString("sdk", sdk);
            writer.WriteString("call", call);
            writer.WriteStartObject("arguments");
            foreach ((string name, object? value) in arguments)
            {
                writer.WritePropertyName(name);
                WriteValue(writer, value);
            }

            writer.WriteEndObject();
        });

    /// <summary>Puts every line written so far on the disk.</summary>
    public void Flush()
    {
        lock (_mutex)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.Flush();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Fail(exception);
            }
        }
    }

    /// <summary>Flushes and closes the file; later lines go only to the debug log.</summary>
    public void Dispose()
    {
        lock (_mutex)
        {
            Flush();
            _writer?.Dispose();
            _writer = null;
            _disposed = true;
        }
    }

    /// <summary>Writes one value as the journal's JSON form of it.</summary>
    internal static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case uint number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case ulong number:
                writer.WriteNumberValue(number);
                break;
            case float number when float.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case Guid guid:
                writer.WriteStringValue(guid.ToString("D"));
                break;
            case Enum member:
                writer.WriteStringValue(member.ToString());
                break;
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    private static void WriteValues(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object>>? values)
    {
        if (values is null)
        {
            return;
        }

        foreach (KeyValuePair<string, object> pair in values)
        {
            writer.WritePropertyName(pair.Key);
            WriteValue(writer, pair.Value);
        }
    }

    private void Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }

        string line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        lock (_mutex)
        {
            AppendLine(line);
        }

        Log.Debug(line);
    }

    private void AppendLine(string line)
    {
        if (_failed || _disposed)
        {
            return;
        }

        try
        {
            _writer ??= OpenNewFile();

            _writer.Write(line);
            _writer.Write('\n');
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Fail(exception);
        }
    }

    /// <summary>
    /// Makes the run's file, never one another run made: two processes started in the same second (a server and a
    /// client) get "….jsonl" and "…-2.jsonl" instead of interleaving their lines.
    /// </summary>
    private StreamWriter OpenNewFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        string stem = Path.ChangeExtension(FilePath, null);
        for (int attempt = 1; ; attempt++)
        {
            string path = attempt == 1 ? FilePath : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture) + ".jsonl";
            try
            {
                var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                FilePath = path;
                return new StreamWriter(stream, new UTF8Encoding(false));
            }
            catch (IOException) when (attempt < MaxFilesPerSecond && File.Exists(path))
            {
            }
        }
    }

    private void Fail(Exception exception)
    {
        if (_failed)
        {
            return;
        }

        _failed = true;
        Log.Error($"[SDK] The journal '{FilePath}' cannot be written ({exception.Message}); further lines go only to the debug log.");
        try
        {
            _writer?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
        }

        _writer = null;
    }
}
