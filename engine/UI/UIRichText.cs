/*
 * Turns a label string into a flat list of code points, each carrying the colour, weight and size
 * in force where it stood. Parse scans from left to right, asks TryTag for the text between angle
 * brackets at each '<', and passes colour and size values through Unquote before parsing them.
 * Recognised tags only change the open-style state and add nothing to the list. That state is
 * local to one call, so tags left open at the end of the text do not affect the next one.
 */
using System.Globalization;
using System.Text;

namespace Tolvane.Engine.UI;

/// <summary>
/// Reads label text into characters with their style. Tags: &lt;b&gt;, &lt;i&gt; (accepted, drawn upright),
/// &lt;color=#RRGGBB[AA] or a name&gt;, &lt;size=N&gt; and their closing forms, nested. A tag that is unknown, malformed or closes
/// nothing open is shown as written.
/// </summary>
internal static class UIRichText
{
    /// <summary>
    /// Sizes the colour and size stacks. A 17th nested colour or size tag is shown as text, while
    /// bold and italic are plain counters without this limit.
    /// </summary>
    private const int MaxDepth = 16;

    public static void Parse(string text, bool richText, bool baseBold, float baseSize, List<UITextChar> into)
    {
        into.Clear();
        Span<UIColor> colors = stackalloc UIColor[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0, italicDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<' && TryTag(text, i, out int end, out ReadOnlySpan<char> tag))
            {
                bool handled = true;
                if (tag.SequenceEqual("b"))
                {
                    boldDepth++;
                }
                else if (tag.SequenceEqual("/b"))
                {
                    handled = boldDepth > 0 && boldDepth-- > 0;
                }
                else if (tag.SequenceEqual("i"))
                {
                    // Counted only so that the closing tag can be matched; the depth never reaches
                    // the output.
                    italicDepth++;
                }
                else if (tag.SequenceEqual("/i"))
                {
                    handled = italicDepth > 0 && italicDepth-- > 0;
                }
                else if (tag.StartsWith("color=") && colorDepth < MaxDepth && UIColor.TryParse(Unquote(tag[6..]), out UIColor color))
                {
                    colors[colorDepth++] = color;
                }
                else if (tag.SequenceEqual("/color"))
                {
                    handled = colorDepth > 0 && colorDepth-- > 0;
                }
                else if (tag.StartsWith("size=") && sizeDepth < MaxDepth
                    && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                    && float.IsFinite(size) && size > 0f)
                {
                    sizes[sizeDepth++] = size;
                }
                else if (tag.SequenceEqual("/size"))
                {
                    handled = sizeDepth > 0 && sizeDepth-- > 0;
                }
                else
                {
                    handled = false;
                }

                // An unhandled tag falls through and only its '<' is added, so "<x>" comes out as
                // three characters.
                if (handled)
                {
                    i = end + 1;
                    continue;
                }
            }

            Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int consumed);
            into.Add(new UITextChar
            {
                Codepoint = rune.Value,
                Color = colorDepth > 0 ? colors[colorDepth - 1] : null,
                Bold = baseBold || boldDepth > 0,
                Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize,
            });
            // A surrogate pair advances by two; the minimum of one guarantees that the loop ends.
            i += Math.Max(1, consumed);
        }
    }

    private static bool TryTag(string text, int start, out int end, out ReadOnlySpan<char> tag)
    {
        tag = default;
        end = -1;
        // The '>' must lie within 64 characters of the '<', which limits a tag to 63.
        for (int j = start + 1; j < text.Length && j - start <= 64; j++)
        {
            char c = text[j];
            // Stopping at a second '<' lets Parse try that one as a tag itself, as in "a < <b>".
            if (c == '<' || c == '\n')
            {
                return false;
            }

            if (c == '>')
            {
                end = j;
                tag = text.AsSpan(start + 1, j - start - 1);
                return tag.Length > 0;
            }
        }

        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; mismatched ones stay and make the value fail to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
}
