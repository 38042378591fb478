/*
 * Converts between a colour and a JSON array of exactly four numbers. GameDbLoader puts it in its
 * serializer options, so colours met while a database is read pass through Read, and a
 * JsonException thrown here becomes a fault naming the file. Write emits the channels in the order
 * Read takes them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client;

/// <summary>Reads and writes a colour as an array of its four channels, [r, g, b, a], each 0 to 1.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a colour is an array [r, g, b, a].");
        }

        Span<float> channels = stackalloc float[4];
        int count = 0;
        // Ends on the closing bracket itself, where the serializer requires a converter to leave
        // the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the store below, so a fifth element is refused instead of
            // overrunning the four-slot buffer.
            if (count == 4 || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException("a colour is an array of four numbers [r, g, b, a].");
            }

            float value = reader.GetSingle();
            // The negated form also refuses NaN, for which both comparisons are false.
            if (!(value >= 0f && value <= 1f))
            {
                throw new JsonException($"a colour channel lies in 0 to 1, found {value}.");
            }

            channels[count++] = value;
        }

        if (count != 4)
        {
            throw new JsonException($"a colour has four channels [r, g, b, a], found {count}.");
        }

        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
