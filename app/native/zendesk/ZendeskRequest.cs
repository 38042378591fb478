/*
 * Carries one support request's data, alone or in a ZendeskRequests list.
 */
namespace Tolvane.App.Native.Zendesk;

/// <summary>One support request as the help desk reports it.</summary>
public sealed class ZendeskRequest
{
    public string? Id { get; set; }

    public int CommentCount { get; set; }

    public long CreatedAt { get; set; }

    public string? Description { get; set; }

    public string? Priority { get; set; }

    public long PublicUpdatedAt { get; set; }

    public long RequesterId { get; set; }

    public string? Subject { get; set; }

    public string? Type { get; set; }

    public long UpdatedAt { get; set; }

    /// <summary>
    /// Starts as None (6) because the enumeration's zero is New; without the initializer, a request
    /// whose status was never set would read as New.
    /// </summary>
    public RequestStatus Status { get; set; } = RequestStatus.None;

    public string? Url { get; set; }

    public ZendeskComment? FirstComment { get; set; }

    public ZendeskComment? LastComment { get; set; }

    public List<ZendeskUser>? LastCommentingAgents { get; set; }
}
