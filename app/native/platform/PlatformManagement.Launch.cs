/*
 * Reads how the app was launched from the phone side's intent, which arrives as one flat array of
 * alternating keys and values. GetLaunchOptions pairs them into a map, passing each value through
 * ConvertLaunchValue and, for JSON texts, ConvertJson. The source, push-parameter and URI queries
 * each call it anew, so each one makes a fresh phone-side call and nothing is cached. RequireUtils
 * throws until start-up has set the utility class, so none of them can be used earlier.
 */
using System.Globalization;
using System.Text.Json;
using Tolvane.App.Native.Bridge;
using Tolvane.Engine;

namespace Tolvane.App.Native;

public static partial class PlatformManagement
{
    private const string ShortcutsMarker = ".shortcuts.";

    /// <summary>
    /// The launching intent's extras as a map (values: null, int, float, bool, text, or maps and lists read from
    /// JSON texts); null when the app was not launched by an intent. A key that comes twice keeps its first value
    /// and is logged. A shortcut action becomes "shortcutData" → {"id": name in lower case}. Calls the phone side on
    /// this thread.
    /// </summary>
    public static Dictionary<string, object?>? GetLaunchOptions()
    {
        object?[]? intent = RequireUtils().CallStatic<object?[]>("getLaunchIntent");
        if (intent is null)
        {
            return null;
        }

        var options = new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            // The bound skips a last key without a value: with five elements, pairs start at 0 and
            // 2 and element 4 is left out.
            for (int i = 0; i + 1 < intent.Length; i += 2)
            {
                string key = intent[i]?.ToString() ?? "";
                if (key.Length == 0)
                {
                    continue;
                }

                if (!options.TryAdd(key, ConvertLaunchValue(intent[i + 1])))
                {
                    Log.Warning($"[PlatformManagement] The launch intent repeats the key '{key}'; the first value is kept.");
                }
            }
        }
        finally
        {
            // Elements may be disposable, and conversion calls ToString on them, so they are
            // released only after the loop. The finally block releases them even when a conversion
            // throws.
            foreach (object? element in intent)
            {
                (element as IDisposable)?.Dispose();
            }
        }

        if (options.TryGetValue("action", out object? action) && action is string actionText && actionText.Contains(ShortcutsMarker, StringComparison.Ordinal))
        {
            // For "app.shortcuts.Daily" the marker starts at 3 and is 11 long, so the id is the
            // text from 14, "Daily", stored as "daily".
            int at = actionText.IndexOf(ShortcutsMarker, StringComparison.OrdinalIgnoreCase);
            string id = actionText[(at + ShortcutsMarker.Length)..];
            // With nothing after the marker, "action" stays as it was and no "shortcutData" is
            // added.
            if (id.Length > 0)
            {
                options.Remove("action");
                options["shortcutData"] = new Dictionary<string, object?>(StringComparer.Ordinal) { ["id"] = id.ToLowerInvariant() };
            }
        }

        return options;
    }

    /// <summary>How the app was started, read from <see cref="GetLaunchOptions"/>; the first matching rule wins.</summary>
    public static LaunchSource GetLaunchSource()
    {
        Dictionary<string, object?>? options = GetLaunchOptions();
        if (options is null)
        {
            return LaunchSource.Default;
        }

        // Only the presence of a key counts, not its value. The order decides mixed launches: an
        // intent with both "notificationData" and "launchUri" is FromPush.
        if (options.ContainsKey("notificationData") || options.ContainsKey("google.message_id"))
        {
            return LaunchSource.FromPush;
        }

        if (options.ContainsKey("localNotificationData"))
        {
            return LaunchSource.FromLocalPush;
        }

        if (options.ContainsKey("shortcutData"))
        {
            return LaunchSource.FromShortcut;
        }

        return options.ContainsKey("launchUri") ? LaunchSource.FromUri : LaunchSource.Default;
    }

    /// <summary>The text of <paramref name="param"/> in the launching push's data (remote, else local); null when there is none.</summary>
    public static string? GetLaunchPushParam(string param)
    {
        Dictionary<string, object?>? options = GetLaunchOptions();
        if (options is null)
        {
            return null;
        }

        // The local data is consulted only when the remote key is absent; a remote entry that is
        // not a map gives null without trying the local one.
        if (!options.TryGetValue("notificationData", out object? container) && !options.TryGetValue("localNotificationData", out container))
        {
            return null;
        }

        // The container is a map only if its extra was valid JSON object text; plain text gives
        // null.
        return container is Dictionary<string, object?> data && data.TryGetValue(param, out object? value) ? ValueText(value) : null;
    }

    /// <summary>The URI the app was launched with; null when none or when it is not a valid URI.</summary>
    public static Uri? GetLaunchUri()
    {
        Dictionary<string, object?>? options = GetLaunchOptions();
        return options is not null
            && options.TryGetValue("launchUri", out object? value)
            && value is string { Length: > 0 } text
            && Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
                ? uri
                : null;
    }

    private static object? ConvertLaunchValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            // Only these types pass through unchanged; any other value, a long for example, goes
            // on as its text.
            case int or float or bool:
                return value;
        }

        string text = value.ToString() ?? "";
        // Comparing the first and last characters spares ordinary text a parse attempt. Text like
        // "{hello}" passes this test, fails to parse and is returned as text by the catch below.
        bool looksLikeJson = (text.StartsWith('{') && text.EndsWith('}')) || (text.StartsWith('[') && text.EndsWith(']'));
        if (!looksLikeJson)
        {
            return text;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            // The result is built fully from plain maps, lists and values before the document is
            // disposed, so no JsonElement escapes.
            return ConvertJson(document.RootElement);
        }
        catch (JsonException)
        {
            return text;
        }
    }

    private static object? ConvertJson(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (JsonProperty member in element.EnumerateObject())
                {
                    // The indexer lets a repeated member name overwrite the earlier one, so here
                    // the last value wins, unlike in the intent's own keys.
                    map[member.Name] = ConvertJson(member.Value);
                }

                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (JsonElement item in element.EnumerateArray())
                {
                    list.Add(ConvertJson(item));
                }

                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                // The cast to object keeps the two types apart: without it the conditional would
                // widen both branches to double. So 5 is boxed as a long and 5.5 as a double.
                return element.TryGetInt64(out long whole) ? whole : (object)element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Null:
                return null;
            default:
                return element.GetRawText();
        }
    }

    /// <summary>
    /// Booleans come first because bool is not IFormattable and its ToString would give "True". The
    /// invariant culture keeps 1.5 as "1.5" on devices whose language writes a decimal comma.
    /// </summary>
    private static string? ValueText(object? value) => value switch
    {
        null => null,
        bool flag => flag ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
