/*
 * Describes a comment's author or a request's last commenting agents.
 */
namespace Tolvane.App.Native.Zendesk;

/// <summary>A help-desk user.</summary>
public sealed class ZendeskUser
{
    public long Id { get; set; }

    public string? Name { get; set; }

    public bool IsAgent { get; set; }
}
