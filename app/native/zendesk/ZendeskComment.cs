/*
 * Carries one comment's data, either in a ZendeskComments list or as the first or last comment of
 * a ZendeskRequest; unset references stay null.
 */
namespace Tolvane.App.Native.Zendesk;

/// <summary>One comment of a support request.</summary>
public sealed class ZendeskComment
{
    public long Id { get; set; }

    public long AuthorId { get; set; }

    public ZendeskUser? Author { get; set; }

    public string? Body { get; set; }

    public long CreatedAt { get; set; }

    public string? HtmlBody { get; set; }

    public string? RequestId { get; set; }

    public string? Url { get; set; }

    public bool IsPublic { get; set; }
}
