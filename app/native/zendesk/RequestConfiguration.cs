namespace Tolvane.App.Native.Zendesk;

/// <summary>A support request the player may file: form, tags, texts and custom fields by id.</summary>
public sealed class RequestConfiguration
{
    public long TicketFormId { get; set; }

    public List<string>? Tags { get; set; }

    public string? RequestSubject { get; set; }

    public string? RequestId { get; set; }

    public string? RequestDescription { get; set; }

    public Dictionary<long, object?>? CustomFields { get; set; }
}
