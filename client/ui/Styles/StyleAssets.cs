/*
 * Turns the JSON text of a style asset into a checked style object. Load reads the text through
 * Resources and hands it to Parse, which deserializes it with the shared Options, names the style,
 * compares its counts and resolves its sprites, in that order. The two nested converters are
 * registered in Options and run during deserialization; both end in ParseColor for the colours
 * themselves. A caller therefore gets either a complete style or an exception, and nothing is
 * cached between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// Loads the style assets of <c>assets/styles/</c>: JSON with camel-case keys, colours as "#RRGGBB" or "#RRGGBBAA".
/// A broken file, a name list and value list of different lengths, or a sprite the library lacks is an
/// <see cref="InvalidDataException"/> naming the file.
/// </summary>
public static class StyleAssets
{
    /// <summary>
    /// Unknown keys are refused, so a misspelt key in an asset fails the load instead of leaving a
    /// default in place. The colour block converter passes these same options on, which makes the
    /// rules hold inside a block too.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new ColorConverter(), new ColorBlockConverter() },
    };

    public static T Load<T>(Resources resources, string relativePath, UISpriteLibrary? sprites = null)
        where T : BaseStyle
    {
        ArgumentNullException.ThrowIfNull(resources);
        return Parse<T>(resources.ReadText(relativePath), relativePath, sprites);
    }

    public static T Parse<T>(string json, string sourceName, UISpriteLibrary? sprites = null)
        where T : BaseStyle
    {
        T style;
        try
        {
            style = JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidDataException("the document is empty (null).");
        }
        catch (Exception exception) when (exception is JsonException or FormatException or NotSupportedException)
        {
            // FormatException is caught because ParseColor and the colour block converter throw
            // it; wrapping adds the source name, which neither of them knows.
            throw new InvalidDataException($"Style '{sourceName}' is not a valid {typeof(T).Name}: {exception.Message}", exception);
        }

        // The name falls back to the file's own: "styles/bar-colors.json" gives "bar-colors".
        if (style.Name.Length == 0)
        {
            style.Name = Path.GetFileNameWithoutExtension(sourceName);
        }

        // The value list sits on the concrete style types, hence the switch. A new style type
        // needs its own arm: the last one compares Count with itself and so accepts anything.
        int values = style switch
        {
            ColorStyle c => c.Values.Count,
            ButtonStyle b => b.Values.Count,
            SpriteStyle s => s.Values.Count,
            TextStyle t => t.Values.Count,
            _ => style.Count,
        };
        if (values != style.Count)
        {
            throw new InvalidDataException($"Style '{sourceName}' has {style.Count} names but {values} values.");
        }

        if (style is SpriteStyle spriteStyle)
        {
            foreach (SpriteSettings entry in spriteStyle.Values)
            {
                // The JSON holds only the sprite's name; the sprite itself is filled in here.
                // Without a library the first entry throws, while a sprite style with no entries
                // still loads.
                entry.Sprite = sprites?.Get(entry.SpriteName)
                    ?? throw new InvalidDataException($"Style '{sourceName}' names the sprite '{entry.SpriteName}', which the sprite library lacks.");
            }
        }

        return style;
    }

    internal static UIColor ParseColor(string? text)
    {
        if (text is { Length: 7 or 9 } && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            if (text.Length == 7)
            {
                // Six digits get an opaque alpha appended, so both forms share the split below:
                // "#2E60AA" becomes 0x2E60AAFF, that is 46, 96, 170 and 255.
                value = (value << 8) | 0xFF;
            }

            return UIColor.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        }

        throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");
    }

    private sealed class ColorConverter : JsonConverter<UIColor>
    {
        public override UIColor Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ParseColor(reader.GetString());

        public override void Write(Utf8JsonWriter writer, UIColor value, JsonSerializerOptions options)
        {
            uint rgba = value.ToRgba32();
            // Writes the lowest byte first, as the red pair, and the highest last, as alpha;
            // ParseColor's own value is laid out the other way round, with red on top.
            writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{rgba & 0xFF:X2}{(rgba >> 8) & 0xFF:X2}{(rgba >> 16) & 0xFF:X2}{rgba >> 24:X2}"));
        }
    }

    private sealed class ColorBlockConverter : JsonConverter<UIColorBlock>
    {
        public override UIColorBlock Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Reads the whole object through Block, so its colours go through ColorConverter and a
            // missing required colour becomes a JsonException, which Parse reports.
            Block block = JsonSerializer.Deserialize<Block>(ref reader, options) ?? throw new FormatException("a colour block is null.");
            return new UIColorBlock(block.Normal, block.Highlighted, block.Pressed, block.Selected, block.Disabled, block.ColorMultiplier, block.FadeDuration);
        }

        public override void Write(Utf8JsonWriter writer, UIColorBlock value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new Block
            {
                Normal = value.Normal,
                Highlighted = value.Highlighted,
                Pressed = value.Pressed,
                Selected = value.Selected,
                Disabled = value.Disabled,
                ColorMultiplier = value.ColorMultiplier,
                FadeDuration = value.FadeDuration,
            }, options);

        /// <summary>
        /// The JSON shape of a colour block. The five colours must be present; a left out
        /// multiplier counts as 1 and a left out fade as 0.1.
        /// </summary>
        private sealed class Block
        {
            public required UIColor Normal { get; set; }

            public required UIColor Highlighted { get; set; }

            public required UIColor Pressed { get; set; }

            public required UIColor Selected { get; set; }

            public required UIColor Disabled { get; set; }

            public float ColorMultiplier { get; set; } = 1f;

            public float FadeDuration { get; set; } = 0.1f;
        }
    }
}
