using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane.Simulation.Settings;

/// <summary>The hero rules of one preset: hero types by group and id, and the random hero choice.</summary>
public sealed class PlayerSettingsWrapper
{
    private readonly PlayerSettings _playerSettings;
    private readonly Dictionary<SettingsGroup, HeroSettingsProvider> _settingsByGroupType = new();

    /// <summary>
    /// Indexes the hero groups of <paramref name="playerSettings"/> in document order.
    /// </summary>
    /// <exception cref="ArgumentException">A group occurs twice or a group repeats a hero id.</exception>
    public PlayerSettingsWrapper(PlayerSettings playerSettings)
    {
        ArgumentNullException.ThrowIfNull(playerSettings);
        _playerSettings = playerSettings;
        foreach (HeroGroup group in playerSettings.HeroGroups)
        {
            var containers = new HeroSettingsContainer[group.Heroes.Length];
            for (int i = 0; i < containers.Length; i++)
            {
                containers[i] = new HeroSettingsContainer(group.Heroes[i]);
            }

            if (!_settingsByGroupType.TryAdd(group.SettingsGroup, new HeroSettingsProvider(containers)))
            {
                throw new ArgumentException($"The hero group {group.SettingsGroup} occurs twice in the player settings.");
            }
        }
    }

    /// <summary>Radius of neutral-squad capture and crown pickup around a hero.</summary>
    public float FindNeutralSquadRadius => _playerSettings.FindNeutralSquadRadius;

    /// <summary>
    /// A hero type of <paramref name="settingsGroup"/> chosen by weight; null, after an error log,
    /// when the group is missing, and null when it is empty. Allocates nothing.
    /// </summary>
    public HeroSettings? GetRandomHeroSettings(SettingsGroup settingsGroup) =>
        GetProvider(settingsGroup)?.GetRandomHeroSettings()?.HeroSettings;

    /// <summary>
    /// The hero type <paramref name="id"/> of <paramref name="settingsGroup"/>; null, after an error
    /// log, when the group or the id is missing. Allocates nothing when found.
    /// </summary>
    public HeroSettings? GetSettings(uint id, SettingsGroup settingsGroup) =>
        GetProvider(settingsGroup)?.GetSettings(id)?.HeroSettings;

    private HeroSettingsProvider? GetProvider(SettingsGroup settingsGroup)
    {
        if (_settingsByGroupType.TryGetValue(settingsGroup, out HeroSettingsProvider? provider))
        {
            return provider;
        }

        LogMissingGroup(settingsGroup);
        return null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogMissingGroup(SettingsGroup settingsGroup) =>
        Log.Error($"Can't find player group = {settingsGroup} in player settings");
}
