namespace Tolvane.App.Native.Zendesk;

/// <summary>How a help-desk article screen looks.</summary>
public sealed class ArticleConfiguration
{
    public bool ContactUsButtonVisible { get; set; } = true;
}
