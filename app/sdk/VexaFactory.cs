namespace Tolvane.App.Sdk;

/// <summary>Chooses the publisher wrapper of this build: the real one.</summary>
public static class VexaFactory
{
    /// <summary>A new <see cref="VexaService"/> in debug mode when <paramref name="isDebug"/>.</summary>
    public static IVexaService Create(bool isDebug) => new VexaService(isDebug);
}
