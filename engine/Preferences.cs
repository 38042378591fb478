using System.Globalization;
using System.Text.Json;

namespace Tolvane.Engine;

/// <summary>
/// Stored key-value preferences (strings, 32-bit integers, floats) in one JSON file. The file is read on first use;
/// changes stay in memory until <see cref="Save"/>, which writes a temporary file next to the target and renames
/// it over the target, so a crash mid-write never leaves a half-written file; a temporary file a kill left behind is
/// removed when the file is read. Only a regular file of at most <see cref="MaxReadBytes"/> is read (a leading UTF-8
/// byte-order mark is allowed); an entry that does not read is dropped, the others kept, and the dropped ones are
/// named in one <see cref="Log.Warning"/>. A file that cannot be read as a whole (not JSON, too large) is reported
/// once, moved aside as "&lt;file&gt;.corrupt" when it is at most <see cref="MaxSetAsideBytes"/> (else left in
/// place), and read as empty; something that is not a regular file (a pipe, a device) is reported once, left in place
/// and read as empty. No member throws for a bad file. A key holds one type at a time: setting it with another type replaces it, and
/// reading it as another type gives the default. Main thread only.
/// </summary>
/// <remarks>
/// File layout: <c>{"strings":{"PlayerName":"Ana"},"ints":{"PlayerExp":40},"floats":{"Volume":0.5}}</c>.
/// Floats that are not finite are written as the strings "NaN", "Infinity" and "-Infinity".
/// </remarks>
public sealed class Preferences
{
    /// <summary>The largest file that is read; the preferences of a player take a few hundred bytes.</summary>
    public const int MaxReadBytes = 1024 * 1024;

    /// <summary>The largest unreadable file that is moved aside as "&lt;file&gt;.corrupt"; a larger one stays where it is.</summary>
    public const long MaxSetAsideBytes = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private bool _loaded;

    /// <summary>Preferences stored in <paramref name="path"/> (the file need not exist).</summary>
    public Preferences(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>"Tolvane/preferences.json" in the user's data folder (the local application-data folder on every platform).</summary>
    public static string DefaultPath
    {
        get
        {
            string folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(folder))
            {
                folder = AppContext.BaseDirectory;
            }

            return System.IO.Path.Combine(folder, "Tolvane", "preferences.json");
        }
    }

    /// <summary>The absolute path of the file.</summary>
    public string Path { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as a string.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _strings.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored as a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _floats.TryGetValue(key, out float value) ? value : defaultValue;
    }

    /// <summary>Stores a string (null is stored as empty).</summary>
    public void SetString(string key, string value)
    {
        ValidateKey(key);
        EnsureLoaded();
        RemoveFromAll(key);
        _strings[key] = value ?? string.Empty;
        IsDirty = true;
    }

    /// <summary>Stores an integer.</summary>
    public void SetInt(string key, int value)
    {
        ValidateKey(key);
        EnsureLoaded();
        RemoveFromAll(key);
        _ints[key] = value;
        IsDirty = true;
    }

    /// <summary>Stores a float.</summary>
    public void SetFloat(string key, float value)
    {
        ValidateKey(key);
        EnsureLoaded();
        RemoveFromAll(key);
        _floats[key] = value;
        IsDirty = true;
    }

    /// <summary>Removes the value under <paramref name="key"/>; false when there was none.</summary>
    public bool DeleteKey(string key)
    {
        EnsureLoaded();
        bool removed = RemoveFromAll(key);
        IsDirty |= removed;
        return removed;
    }

    /// <summary>Removes every value.</summary>
    public void DeleteAll()
    {
        EnsureLoaded();
        _strings.Clear();
        _ints.Clear();
        _floats.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes every value to the file atomically (temporary file, then rename), creating the folder when needed.
    /// Returns false, after logging an error, when the file system refuses; the values stay in memory.
    /// </summary>
    public bool Save()
    {
        EnsureLoaded();
        string temporary = Path + ".tmp";
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteDocument(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences] Could not save '{Path}': {exception.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Forgets the values in memory and reads the file again on next use (unsaved changes are lost).</summary>
    public void Reload()
    {
        _loaded = false;
        IsDirty = false;
        _strings.Clear();
        _ints.Clear();
        _floats.Clear();
    }

    private static void ValidateKey(string key) => ArgumentException.ThrowIfNullOrEmpty(key);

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

    private bool RemoveFromAll(string key) => _strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key);

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;

        // A save cut short by a kill leaves its temporary file; it never holds anything the file does not.
        TryDelete(Path + ".tmp");
        StoredFile.Kind kind = StoredFile.Probe(Path, out long size);
        if (kind == StoredFile.Kind.Missing)
        {
            return;
        }

        if (kind != StoredFile.Kind.Regular)
        {
            // A pipe would block the read and a device never ends; what it is belongs to the user, so it stays.
            Log.Warning($"[Preferences] '{Path}' is not a regular file and was not read; it is left in place and the preferences start empty.");
            return;
        }

        if (size > MaxReadBytes)
        {
            SetAside(size, $"it holds {size} bytes, more than the {MaxReadBytes} read");
            return;
        }

        string? problem;
        List<string> dropped = new();
        try
        {
            problem = ReadBounded(out byte[] bytes) ? Parse(bytes, dropped) : $"it grew past the {MaxReadBytes} bytes read";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
        }

        if (problem is not null)
        {
            _strings.Clear();
            _ints.Clear();
            _floats.Clear();
            SetAside(size, problem);
            return;
        }

        if (dropped.Count > 0)
        {
            Log.Warning($"[Preferences] '{Path}': the entries that do not read were dropped ({string.Join(", ", dropped)}); the others are kept.");
        }
    }

    /// <summary>The whole file when it holds at most <see cref="MaxReadBytes"/>; false when it holds more by the time it is read.</summary>
    private bool ReadBounded(out byte[] bytes)
    {
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        byte[] buffer = new byte[MaxReadBytes + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        bytes = buffer.AsSpan(0, total).ToArray();
        return total <= MaxReadBytes;
    }

    /// <summary>Reports the unreadable file once and moves it aside as "&lt;file&gt;.corrupt" when it is small enough to keep.</summary>
    private void SetAside(long size, string problem)
    {
        if (size > MaxSetAsideBytes)
        {
            Log.Warning($"[Preferences] '{Path}' is unreadable and was not read ({problem}); it is left in place and the preferences start empty.");
            return;
        }

        Log.Warning($"[Preferences] '{Path}' is unreadable and was not read ({problem}); it is kept as '{Path}.corrupt' and the preferences start empty.");
        try
        {
            File.Move(Path, Path + ".corrupt", overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Reads the document into the maps. Returns why it cannot be read as a whole (not JSON, not an object), or null;
    /// an entry or section that does not read is named in <paramref name="dropped"/> and skipped.
    /// </summary>
    private string? Parse(byte[] bytes, List<string> dropped)
    {
        JsonDocument document;
        try
        {
            // A byte-order mark is text like any other to an editor that saved the file.
            ReadOnlyMemory<byte> text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom))
            {
                text = text[Utf8Bom.Length..];
            }

            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            return exception.Message;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the document is not a JSON object";
            }

            foreach (JsonProperty section in root.EnumerateObject())
            {
                if (section.Name is not ("strings" or "ints" or "floats"))
                {
                    dropped.Add($"unknown section '{section.Name}'");
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add($"section '{section.Name}', not an object");
                    continue;
                }

                foreach (JsonProperty entry in section.Value.EnumerateObject())
                {
                    if (entry.Name.Length == 0 || !TryReadEntry(section.Name, entry))
                    {
                        dropped.Add($"'{entry.Name}' in '{section.Name}'");
                    }
                }
            }
        }

        return null;
    }

    private bool TryReadEntry(string section, JsonProperty entry)
    {
        JsonElement value = entry.Value;
        switch (section)
        {
            case "strings" when value.ValueKind == JsonValueKind.String:
                _strings[entry.Name] = value.GetString()!;
                return true;
            case "ints" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number):
                _ints[entry.Name] = number;
                return true;
            case "floats" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float single) && float.IsFinite(single):
                _floats[entry.Name] = single;
                return true;
            case "floats" when value.ValueKind == JsonValueKind.String && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named) && !float.IsFinite(named):
                _floats[entry.Name] = named;
                return true;
            default:
                return false;
        }
    }

    private void WriteDocument(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("strings");
        foreach (KeyValuePair<string, string> pair in _strings)
        {
            writer.WriteString(pair.Key, pair.Value);
        }

        writer.WriteEndObject();
        writer.WriteStartObject("ints");
        foreach (KeyValuePair<string, int> pair in _ints)
        {
            writer.WriteNumber(pair.Key, pair.Value);
        }

        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (KeyValuePair<string, float> pair in _floats)
        {
            if (float.IsFinite(pair.Value))
            {
                writer.WriteNumber(pair.Key, pair.Value);
            }
            else
            {
                writer.WriteString(pair.Key, pair.Value.ToString(CultureInfo.InvariantCulture));
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
