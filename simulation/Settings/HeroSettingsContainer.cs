using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Settings;

/// <summary>A hero type indexed by its id.</summary>
public sealed class HeroSettingsContainer : IDbElement
{
    /// <summary>Wraps <paramref name="settings"/>, copying its id.</summary>
    public HeroSettingsContainer(HeroSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Id = settings.Id;
        HeroSettings = settings;
    }

    /// <inheritdoc />
    public uint Id { get; }

    /// <summary>The wrapped record (shared with the document, never copied).</summary>
    public HeroSettings HeroSettings { get; }
}
