using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>How a <see cref="HeadlessMatchRunner"/> builds and runs its match.</summary>
internal sealed class HeadlessMatchOptions
{
    /// <summary>Seed of the engine's global generator on the runner's thread; null leaves it as it is.</summary>
    public int? Seed { get; init; }

    /// <summary>The settings document; null reads the shipped one from the assets.</summary>
    public GameSettings? Settings { get; init; }

    /// <summary>The map scene; null takes the release map of the settings.</summary>
    public string? Map { get; init; }

    /// <summary>Write every tick's snapshot into a ring, as the authority's match loop does.</summary>
    public bool CaptureSnapshots { get; init; }

    /// <summary>Follow captures, crowns, missions, hits and stuck bots from the world's components after every tick.</summary>
    public bool TrackStats { get; init; }
}
