using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wirelace;

/// <summary>A <see cref="NameId"/> in authored data: its path text (null or "" for the empty name).</summary>
public sealed class NameIdJsonConverter : JsonConverter<NameId>
{
    /// <inheritdoc />
    public override NameId Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.String => new NameId(reader.GetString()),
        JsonTokenType.Null => NameId.Empty,
        _ => throw new JsonException("A property name is a path text such as \"lobby-window/player-name\"."),
    };

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, NameId value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString());
    }
}
