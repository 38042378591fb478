namespace Tolvane.App.Sdk;

/// <summary>Chooses the social wrapper of this build: the real one.</summary>
public static class FacebookFactory
{
    /// <summary>A new <see cref="FacebookWrapper"/>.</summary>
    public static IFacebookWrapper Create() => new FacebookWrapper();
}
