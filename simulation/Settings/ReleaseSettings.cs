namespace Tolvane.Simulation.Settings;

/// <summary>The local match that the release lobby starts.</summary>
public sealed class ReleaseSettings
{
    /// <summary>Port text put into the listen URI of the local match.</summary>
    public string Port = string.Empty;

    /// <summary>Map scene name of the local match.</summary>
    public string Map = string.Empty;

    /// <summary>Seconds the simulated match search lasts.</summary>
    public float FakeSearchTimer;
}
