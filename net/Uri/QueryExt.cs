namespace Korframe.Net;

/// <summary>Reads single values out of the query of a match URI.</summary>
public static class QueryExt
{
    /// <summary>
    /// The unescaped value of the first query parameter named <paramref name="key"/>; the empty text for a parameter given
    /// without "="; null when there is no URI, no query or no such parameter. Names match exactly (ordinal), after the key
    /// is escaped as URI data, so a parameter whose name only begins with the key is passed over. Allocates the result.
    /// </summary>
    public static string? GetQueryParameter(System.Uri? uri, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (uri is null)
        {
            return null;
        }

        string query = QueryOf(uri);
        if (query.Length == 0)
        {
            return null;
        }

        string escapedKey = System.Uri.EscapeDataString(key);
        foreach (string part in query.Split('&'))
        {
            if (!part.StartsWith(escapedKey, StringComparison.Ordinal))
            {
                continue;
            }

            if (part.Length == escapedKey.Length)
            {
                return string.Empty;
            }

            if (part[escapedKey.Length] == '=')
            {
                return System.Uri.UnescapeDataString(part.Substring(escapedKey.Length + 1));
            }
        }

        return null;
    }

    private static string QueryOf(System.Uri uri)
    {
        string query;
        if (uri.IsAbsoluteUri)
        {
            query = uri.Query;
        }
        else
        {
            // A relative reference has no parsed query; take the text after "?" up to any fragment.
            string text = uri.OriginalString;
            int start = text.IndexOf('?');
            if (start < 0)
            {
                return string.Empty;
            }

            int end = text.IndexOf('#', start);
            query = end < 0 ? text.Substring(start) : text.Substring(start, end - start);
        }

        return query.StartsWith('?') ? query.Substring(1) : query;
    }
}
