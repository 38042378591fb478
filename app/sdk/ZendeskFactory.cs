namespace Tolvane.App.Sdk;

/// <summary>Chooses the help-desk wrapper of this build: the real one.</summary>
public static class ZendeskFactory
{
    /// <summary>A new <see cref="ZendeskWrapper"/>.</summary>
    public static IZendeskWrapper Create() => new ZendeskWrapper();
}
