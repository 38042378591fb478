namespace Tolvane.App.Native.Zendesk;

/// <summary>A list of comments.</summary>
public sealed class ZendeskComments
{
    public List<ZendeskComment>? Comments { get; set; }
}
