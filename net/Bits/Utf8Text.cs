using System.Text;

namespace Korframe.Net;

/// <summary>
/// Texts taken from the wire. Invalid UTF-8 decodes to U+FFFD, which takes three bytes when written again, so a text of
/// a full field could no longer be sent on in a field of the same size; such a text is cut to fit.
/// </summary>
internal static class Utf8Text
{
    /// <summary>
    /// <paramref name="bytes"/> decoded with replacement characters, cut at a character boundary to at most
    /// <paramref name="maxBytes"/> bytes of UTF-8. Never throws for any input; allocates the text.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes, int maxBytes)
    {
        if (bytes.IsEmpty)
        {
            return string.Empty;
        }

        string text = Encoding.UTF8.GetString(bytes);

        // Valid input writes back to exactly its own length; only replacements can make it longer.
        if (bytes.Length * 3 <= maxBytes || Encoding.UTF8.GetByteCount(text) <= maxBytes)
        {
            return text;
        }

        return Fit(text, maxBytes);
    }

    /// <summary>The longest start of <paramref name="text"/> whose UTF-8 form takes at most <paramref name="maxBytes"/> bytes.</summary>
    public static string Fit(string text, int maxBytes)
    {
        int bytes = 0;
        int i = 0;
        while (i < text.Length)
        {
            int chars = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            int size = Encoding.UTF8.GetByteCount(text.AsSpan(i, chars));
            if (bytes + size > maxBytes)
            {
                break;
            }

            bytes += size;
            i += chars;
        }

        return i == text.Length ? text : text[..i];
    }
}
