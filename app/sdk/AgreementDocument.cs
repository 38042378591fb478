using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolvane.App.Sdk;

/// <summary>
/// The data-protection agreement as a window shows it: the title (the first heading, else the page title) and the
/// text as plain paragraphs, bold kept as bold tags. The agreement is our own small HTML page, so only headings,
/// paragraphs, line breaks, list items and bold are understood; every other tag is dropped, and nothing in the page is
/// ever run.
/// </summary>
public sealed partial class AgreementDocument
{
    private AgreementDocument(string title, string text)
    {
        Title = title;
        Text = text;
    }

    public string Title { get; }

    /// <summary>Paragraphs separated by an empty line; list items start with a bullet.</summary>
    public string Text { get; }

    /// <summary>Reads <paramref name="html"/>. Throws <see cref="FormatException"/> when the page holds no text to agree to.</summary>
    public static AgreementDocument Parse(string html)
    {
        ArgumentNullException.ThrowIfNull(html);
        string page = Comments().Replace(html, string.Empty);
        string? pageTitle = FirstMatch(PageTitle(), page);
        page = Invisible().Replace(page, string.Empty);
        string title = FirstMatch(Heading(), page) ?? pageTitle ?? string.Empty;
        Match body = Body().Match(page);
        string content = body.Success ? body.Groups[1].Value : page;

        // The heading is the window's title; the rest becomes paragraphs.
        Match heading = Heading().Match(content);
        if (heading.Success)
        {
            content = content.Remove(heading.Index, heading.Length);
        }

        content = Bold().Replace(content, m => m.Groups[1].Value.Length == 0 ? "\u0001" : "\u0002");
        content = ListItem().Replace(content, "\n\n\u2022 ");
        content = Breaks().Replace(content, "\n\n");
        content = AnyTag().Replace(content, string.Empty);
        content = WebUtility.HtmlDecode(content);

        var text = new StringBuilder();
        foreach (string paragraph in content.Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            string line = Spaces().Replace(paragraph, " ").Trim();
            if (line.Replace("\u0001", string.Empty, StringComparison.Ordinal).Replace("\u0002", string.Empty, StringComparison.Ordinal).Trim().Length == 0)
            {
                continue;
            }

            if (text.Length > 0)
            {
                text.Append("\n\n");
            }

            text.Append(line.Replace("\u0001", "<b>", StringComparison.Ordinal).Replace("\u0002", "</b>", StringComparison.Ordinal));
        }

        if (text.Length == 0)
        {
            throw new FormatException("The agreement has no text to agree to.");
        }

        return new AgreementDocument(Spaces().Replace(WebUtility.HtmlDecode(title), " ").Trim(), text.ToString());
    }

    private static string? FirstMatch(Regex pattern, string page)
    {
        Match match = pattern.Match(page);
        if (!match.Success)
        {
            return null;
        }

        string text = AnyTag().Replace(match.Groups[1].Value, string.Empty).Trim();
        return text.Length > 0 ? text : null;
    }

    [GeneratedRegex("<!--.*?-->", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"<(script|style|head)\b[^>]*>.*?</\1\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Invisible();

    [GeneratedRegex(@"<h1\b[^>]*>(.*?)</h1\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Heading();

    [GeneratedRegex(@"<title\b[^>]*>(.*?)</title\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex PageTitle();

    [GeneratedRegex(@"<body\b[^>]*>(.*?)(</body\s*>|$)", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Body();

    [GeneratedRegex(@"<(/?)(?:b|strong)\s*>", RegexOptions.IgnoreCase)]
    private static partial Regex Bold();

    [GeneratedRegex(@"<li\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex ListItem();

    [GeneratedRegex(@"</?(?:p|div|h[1-6]|ul|ol|br|li)\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex Breaks();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex AnyTag();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
