namespace Tolvane.App.Sdk;

/// <summary>Chooses the publisher wrapper of this build: the real one.</summary>
public static class VexaFactory
{
    /// <summary>A new <see cref="VexaService"/> in debug mode when <paramref name="isDebug"/>.</summary>
    public static IVexaService Create(bool isDebug) => new VexaService(isDebug);

    /// <summary>
    /// A new <see cref="VexaService"/> whose consent module asks <paramref name="consentPrompt"/>; null asks nobody and
    /// answers with the settings' consent, as <see cref="Create(bool)"/> does.
    /// </summary>
    public static IVexaService Create(bool isDebug, IConsentPrompt? consentPrompt) =>
        consentPrompt is null ? Create(isDebug) : new VexaService(isDebug, consentPrompt);
}
