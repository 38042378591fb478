/*
 * Turns JSON from the phone side into typed values for the platform handlers. ReadObject parses
 * the text and the caller then asks for one key at a time; the value readers go through Has, so an
 * absent key gives the caller's default or null while a present value of the wrong kind throws.
 * Text that is not JSON fails earlier with JsonException, so callers catch both exception types.
 * The class keeps no state.
 */
using System.Drawing;
using System.Globalization;
using System.Text.Json;

namespace Tolvane.App.Native;

/// <summary>
/// Readers of the facts the phone side sends as JSON. A value of the wrong kind fails with
/// <see cref="FormatException"/> naming its key, so the caller can drop the whole message.
/// </summary>
internal static class NativeFacts
{
    /// <summary>Reads <paramref name="text"/> as one JSON object; anything else fails.</summary>
    public static JsonElement ReadObject(string text, string what)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"The {what} are not a JSON object.");
        }

        // The clone outlives the document, which is disposed on return; reading the root element
        // itself afterwards would throw.
        return document.RootElement.Clone();
    }

    /// <summary>
    /// A key whose value is JSON null counts as present, so it reaches the kind checks instead of
    /// taking the default. The map must be a JSON object, since TryGetProperty throws
    /// InvalidOperationException on other kinds.
    /// </summary>
    public static bool Has(JsonElement map, string key, out JsonElement value) => map.TryGetProperty(key, out value);

    /// <summary>The value as text: a string as it is, anything else as its JSON.</summary>
    public static string Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();

    public static string TextOr(JsonElement map, string key, string absent) => Has(map, key, out JsonElement value) ? Text(value) : absent;

    public static bool BoolOr(JsonElement map, string key, bool absent)
    {
        if (!Has(map, key, out JsonElement value))
        {
            return absent;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{key}\" is not a boolean."),
        };
    }

    public static long? Integer(JsonElement map, string key)
    {
        if (!Has(map, key, out JsonElement value))
        {
            return null;
        }

        // TryGetInt64 refuses fractions and values beyond 64 bits, so 1.5 fails here rather than
        // being cut.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number)
            ? number
            : throw new FormatException($"\"{key}\" is not an integer.");
    }

    public static int? Int32(JsonElement map, string key)
    {
        long? number = Integer(map, key);
        // The range is checked before the cast because an unchecked cast would wrap: 4294967296
        // would turn into 0.
        return number is null ? null : number is >= int.MinValue and <= int.MaxValue ? (int)number : throw new FormatException($"\"{key}\" is out of range.");
    }

    /// <summary>A number, or a text holding one; fractions are cut.</summary>
    public static long NumberOrNumericTextOr(JsonElement map, string key, long absent)
    {
        if (!Has(map, key, out JsonElement value))
        {
            return absent;
        }

        if (value.ValueKind == JsonValueKind.Number)
        {
            // A number such as 12.7 is no Int64, so it goes through double and becomes 12.
            return value.TryGetInt64(out long whole) ? whole : (long)value.GetDouble();
        }

        // TryParse also accepts "NaN" and "Infinity", which have no integer value; IsFinite sends
        // them to the exception below.
        if (value.ValueKind == JsonValueKind.String
            && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed)
            && double.IsFinite(parsed))
        {
            return (long)parsed;
        }

        throw new FormatException($"\"{key}\" is not a number.");
    }

    /// <summary>The display facts of a "displayMetrics" object; keys it lacks stay null.</summary>
    public static DisplayMetricsChange DisplayMetrics(JsonElement metrics)
    {
        if (metrics.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"displayMetrics\" is not an object.");
        }

        RectangleF? inset = null;
        if (Has(metrics, "safeInset", out JsonElement safe))
        {
            if (safe.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("\"safeInset\" is not an object.");
            }

            // Once "safeInset" is present all four members are required, because Fraction throws
            // on a missing one.
            inset = new RectangleF(Fraction(safe, "left"), Fraction(safe, "top"), Fraction(safe, "width"), Fraction(safe, "height"));
        }

        return new DisplayMetricsChange(
            Pair(metrics, "width", "height"),
            Pair(metrics, "displayWidth", "displayHeight"),
            Int32(metrics, "density"),
            Int32(metrics, "physicalDpi"),
            inset);
    }

    private static (int Larger, int Smaller)? Pair(JsonElement metrics, string first, string second)
    {
        int? a = Int32(metrics, first);
        int? b = Int32(metrics, second);
        // Both sides are needed, or the pair is null and the old size stays. Sorting makes
        // orientation irrelevant: 1080 by 2400 and 2400 by 1080 both give (2400, 1080).
        return a is { } x && b is { } y ? (Math.Max(x, y), Math.Min(x, y)) : null;
    }

    private static float Fraction(JsonElement inset, string key)
    {
        if (!Has(inset, key, out JsonElement value) || value.ValueKind != JsonValueKind.Number)
        {
            throw new FormatException($"\"safeInset\" has no number \"{key}\".");
        }

        float fraction = value.GetSingle();
        // A number too large for a float can come out as infinity, which must not reach the
        // safe-area rectangle.
        return float.IsFinite(fraction) ? fraction : throw new FormatException($"\"safeInset\" \"{key}\" is not finite.");
    }
}
