using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane.Simulation.Settings;

/// <summary>The squad rules of one preset: squad types by group and id, and the random squad choice.</summary>
public sealed class SquadSettingsWrapper
{
    private readonly SquadSettings _squadSettings;
    private readonly Dictionary<SettingsGroup, SquadSettingsProvider> _settingsByGroupType = new();

    /// <summary>
    /// Indexes the squad groups of <paramref name="squadSettings"/> in document order.
    /// </summary>
    /// <exception cref="ArgumentException">A group occurs twice or a group repeats a squad id.</exception>
    public SquadSettingsWrapper(SquadSettings squadSettings)
    {
        ArgumentNullException.ThrowIfNull(squadSettings);
        _squadSettings = squadSettings;
        foreach (SquadGroup group in squadSettings.SquadGroups)
        {
            var containers = new SquadSettingsContainer[group.Squads.Length];
            for (int i = 0; i < containers.Length; i++)
            {
                containers[i] = new SquadSettingsContainer(group.Squads[i]);
            }

            if (!_settingsByGroupType.TryAdd(group.SettingsGroup, new SquadSettingsProvider(containers)))
            {
                throw new ArgumentException($"The squad group {group.SettingsGroup} occurs twice in the squad settings.");
            }
        }
    }

    /// <summary>Degrees by which one turn command rotates the ring of squad anchors.</summary>
    public float AngleRotation => _squadSettings.AngleRotation;

    /// <summary>Whether a squad's damage scales with its living units.</summary>
    public bool EnableDamageByUnitCount => _squadSettings.EnableDamageByUnitCount;

    /// <summary>Whether a mission goes along the hero's facing rather than the camera direction.</summary>
    public bool MissionToHeroDirection => _squadSettings.MissionToHeroDirection;

    /// <summary>Seconds before a respawn from which the map shows the countdown.</summary>
    public float RespawnTimeBorder => _squadSettings.RespawnTimeBorder;

    /// <summary>
    /// One squad type of <paramref name="settingsGroup"/> with equal chance; null, after an error
    /// log, when the group is missing, and null when it is empty. Allocates nothing.
    /// </summary>
    public SquadTypeSettings? GetRandomSquadSettings(SettingsGroup settingsGroup) =>
        GetProvider(settingsGroup)?.GetRandomSquadSettings()?.SquadSettings;

    /// <summary>
    /// The squad type <paramref name="id"/> of <paramref name="settingsGroup"/>; null, after an error
    /// log, when the group or the id is missing. Allocates nothing when found.
    /// </summary>
    public SquadTypeSettings? GetSettings(uint id, SettingsGroup settingsGroup) =>
        GetProvider(settingsGroup)?.GetSettings(id)?.SquadSettings;

    /// <summary>
    /// The largest <see cref="SquadTypeSettings.UnitsCount"/> of squad type <paramref name="id"/>
    /// over all groups; 0 when no group has it (each group without it logs an error).
    /// </summary>
    public uint GetMaxUnitCount(uint id)
    {
        uint result = 0;
        foreach (SquadSettingsProvider provider in _settingsByGroupType.Values)
        {
            SquadSettingsContainer? container = provider.GetSettings(id);
            if (container is not null && container.SquadSettings.UnitsCount > result)
            {
                result = container.SquadSettings.UnitsCount;
            }
        }

        return result;
    }

    private SquadSettingsProvider? GetProvider(SettingsGroup settingsGroup)
    {
        if (_settingsByGroupType.TryGetValue(settingsGroup, out SquadSettingsProvider? provider))
        {
            return provider;
        }

        LogMissingGroup(settingsGroup);
        return null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogMissingGroup(SettingsGroup settingsGroup) =>
        Log.Error($"Can't find squad group = {settingsGroup} in squads settings");
}
