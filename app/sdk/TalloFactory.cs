namespace Tolvane.App.Sdk;

/// <summary>Chooses the analytics wrapper of this build: the real one.</summary>
public static class TalloFactory
{
    /// <summary>A new <see cref="TalloWrapper"/> over the SDK of this process.</summary>
    public static ITalloWrapper Create() => new TalloWrapper();
}
