using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Settings;

/// <summary>The squad types of one settings group, by id and in document order.</summary>
public sealed class SquadSettingsProvider : CollectionProvider<SquadSettingsContainer>
{
    private readonly SquadSettingsContainer[] _squads;

    /// <summary>Indexes <paramref name="squads"/>; a repeated id throws and nothing is built.</summary>
    public SquadSettingsProvider(SquadSettingsContainer[] squads)
        : base(squads)
    {
        _squads = squads;
    }

    /// <summary>The squad types in document order.</summary>
    public IReadOnlyList<SquadSettingsContainer> Squads => _squads;

    /// <summary>One squad type, every type with the same chance (one integer draw); null for an empty group.</summary>
    public SquadSettingsContainer? GetRandomSquadSettings() => _squads.RandomElement();
}
