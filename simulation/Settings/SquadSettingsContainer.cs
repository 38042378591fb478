using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Settings;

/// <summary>A squad type indexed by its id.</summary>
public sealed class SquadSettingsContainer : IDbElement
{
    /// <summary>Wraps <paramref name="settings"/>, copying its id.</summary>
    public SquadSettingsContainer(SquadTypeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Id = settings.Id;
        SquadSettings = settings;
    }

    /// <inheritdoc />
    public uint Id { get; }

    /// <summary>The wrapped record (shared with the document, never copied).</summary>
    public SquadTypeSettings SquadSettings { get; }
}
