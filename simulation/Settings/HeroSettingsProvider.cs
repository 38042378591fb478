using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Settings;

/// <summary>The hero types of one settings group, by id and in document order.</summary>
public sealed class HeroSettingsProvider : CollectionProvider<HeroSettingsContainer>
{
    private readonly HeroSettingsContainer[] _heroes;
    private readonly float[] _weights;

    /// <summary>Indexes <paramref name="heroes"/>; a repeated id throws and nothing is built.</summary>
    public HeroSettingsProvider(HeroSettingsContainer[] heroes)
        : base(heroes)
    {
        _heroes = heroes;
        _weights = new float[heroes.Length];
        for (int i = 0; i < heroes.Length; i++)
        {
            _weights[i] = heroes[i].HeroSettings.RandomSelectionWeight;
        }
    }

    /// <summary>The hero types in document order.</summary>
    public IReadOnlyList<HeroSettingsContainer> Heroes => _heroes;

    /// <summary>
    /// A hero type chosen with chance its weight over the group's total (all-zero weights give the
    /// last type); null for an empty group. Allocates nothing.
    /// </summary>
    public HeroSettingsContainer? GetRandomHeroSettings() => _heroes.WeightedRandomElement(_weights);
}
