using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.Simulation.Settings;

/// <summary>
/// Reads the game-settings document with the JSON reader's default matching: keys are matched to the
/// records' field names ignoring letter case (a published copy written by another tool may spell
/// "version" for "Version"); unknown keys are ignored; missing keys keep the records' defaults; enumerations are
/// read from their numbers or their member names. A text that is not valid JSON, carries a wrong
/// type or a null where a value belongs is refused as a whole with the reader's message.
/// </summary>
public static class GameSettingsReader
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true) },
    };

    /// <summary>
    /// Parses <paramref name="json"/>. Returns false, with a readable reason in
    /// <paramref name="error"/>, for a text that does not fit the document; never throws for bad
    /// text. Allocates the whole record tree.
    /// </summary>
    public static bool TryRead(
        string? json,
        [NotNullWhen(true)] out GameSettings? settings,
        [NotNullWhen(false)] out string? error)
    {
        settings = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the document is empty";
            return false;
        }

        try
        {
            settings = JsonSerializer.Deserialize<GameSettings>(json, _options);
        }
        catch (JsonException exception)
        {
            error = exception.Message;
            return false;
        }
        catch (NotSupportedException exception)
        {
            error = exception.Message;
            return false;
        }

        if (settings is null)
        {
            error = "the document is null";
            return false;
        }

        error = null;
        return true;
    }
}
