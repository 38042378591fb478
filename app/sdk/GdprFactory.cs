namespace Tolvane.App.Sdk;

/// <summary>Chooses the consent holder of this build: the real one.</summary>
public static class GdprFactory
{
    /// <summary>A new <see cref="GdprService"/>.</summary>
    public static IGdprService Create() => new GdprService();
}
