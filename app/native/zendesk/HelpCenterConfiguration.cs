/*
 * Holds the options that Zendesk turns into JSON for the help center and single articles; lists
 * start null and both flags start true.
 */
namespace Tolvane.App.Native.Zendesk;

/// <summary>What the help-center screen shows.</summary>
public sealed class HelpCenterConfiguration
{
    public List<long>? ArticlesForCategoryIds { get; set; }

    public List<long>? ArticlesForSectionIds { get; set; }

    public List<string>? LabelNames { get; set; }

    public bool ContactUsButtonVisible { get; set; } = true;

    public bool ShowConversationsMenuButton { get; set; } = true;
}
