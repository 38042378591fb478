namespace Tolvane.App.Sdk;

/// <summary>Chooses the crash-report wrapper of this build: the real one.</summary>
public static class CrashlyticsFactory
{
    /// <summary>A new <see cref="CrashlyticsWrapper"/>.</summary>
    public static ICrashlyticsWrapper Create() => new CrashlyticsWrapper();
}
