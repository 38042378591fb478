namespace Tolvane.App.Native.Zendesk;

/// <summary>A list of support requests.</summary>
public sealed class ZendeskRequests
{
    public List<ZendeskRequest>? Requests { get; set; }
}
