/*
 * Converts a property key between its struct form and a two-member JSON object. Reading walks the
 * members in whatever order they come, collects path and kind in locals, and builds the key once
 * the object closes, interning the path then. Writing emits the path text and the kind's name, the
 * form that reading accepts.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wirelace;

/// <summary>A <see cref="PropertyKey"/> in authored data: { "path": "item/level", "kind": "Integer" }.</summary>
public sealed class PropertyKeyJsonConverter : JsonConverter<PropertyKey>
{
    /// <inheritdoc />
    public override PropertyKey Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A property key is an object with \"path\" and \"kind\".");
        }

        string? path = null;
        PropertyType? kind = null;
        // Each pass starts on a member name and steps to its value; the loop ends on the closing
        // brace, where the serializer expects a converter to stop. A repeated member overwrites
        // the earlier one.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string member = reader.GetString()!;
            reader.Read();
            switch (member)
            {
                case "path" when reader.TokenType is JsonTokenType.String or JsonTokenType.Null:
                    path = reader.GetString();
                    break;
                case "kind" when reader.TokenType == JsonTokenType.String:
                    string text = reader.GetString()!;
                    // Enum.TryParse also accepts numeric text, so the digit test refuses "2" and
                    // IsDefined refuses "-1"; "integer" fails on case.
                    kind = text.Length > 0 && !char.IsDigit(text[0]) && Enum.TryParse(text, ignoreCase: false, out PropertyType parsed) && Enum.IsDefined(parsed)
                        ? parsed
                        : throw new JsonException($"Unknown property kind '{text}'; expected Event, Boolean, Integer, Float, String or Collection.");
                    break;
                // Also reached when a known member has a value of the wrong token type, such as a
                // numeric kind.
                default:
                    throw new JsonException($"Unexpected member '{member}' of a property key; expected \"path\" and \"kind\".");
            }
        }

        // Only the kind is mandatory: a missing or null path gives the empty name.
        return kind is PropertyType type ? new PropertyKey(new NameId(path), type) : throw new JsonException("A property key needs a \"kind\".");
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, PropertyKey value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteString("path", value.Id.ToString());
        writer.WriteString("kind", value.Type.ToString());
        writer.WriteEndObject();
    }
}
