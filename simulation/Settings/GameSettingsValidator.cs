namespace Tolvane.Simulation.Settings;

/// <summary>
/// Checks that a game-settings document can be played: a preset for experience 0, hero and squad
/// types for both settings groups, unique groups and ids, squad types defined in every group,
/// positive health, speeds and shrink durations, at most 8 death-circle phases, every value
/// the snapshots replicate inside what their fields carry, the counts of starting squads,
/// units and bots inside what a hero, a squad and a snapshot hold, timers not below 0, radii and distances
/// finite and inside a map, experience gains that cannot run the profile past its range, and a release
/// match that can be started (a port, a shipped map). Runs once per document; allocates the problem list.
/// </summary>
public static class GameSettingsValidator
{
    // Widths of the replicated fields: type ids travel in 4 bits, levels in 6, health and mana in
    // 16 bits of tenths, a squad's view radius in 8 bits of tenths, the death-circle phase index
    // in 3 bits, its radius and damage up to 300 and 1000. A value past these reads back as
    // another value on every client, so the document is refused instead.
    internal const uint MaxTypeId = 15;
    internal const int MaxLevel = 63;
    internal const float MaxHpOrMana = 6553.4f;
    internal const float MaxViewRadius = 25.4f;
    internal const int MaxDeathCirclePhases = 8;
    internal const float MaxDeathCircleRadius = 300f;
    internal const float MaxDeathCircleDamage = 1000f;

    // Counts the world and the snapshots hold: a hero has one squad slot per anchor of its ring, a squad shows at
    // most 20 units, and a full snapshot of 12 players still fits one message (about 300 bytes a player on the
    // shipped maps), so a match has at most one person and 11 bots.
    internal const int MaxStartSquads = MatchTemplates.AnchorCount;
    internal const uint MaxUnitsCount = 20;
    internal const int MaxBotsCount = 11;

    // The widest map a match holds: the largest death circle spans it. A radius or distance at least this long
    // reaches past every map, and a squared one past its square.
    internal const float MaxDistance = 2f * MaxDeathCircleRadius;

    // Experience a single match may add: far above what any level table asks, far below what could run a stored
    // profile past its range.
    internal const int MaxExpGain = 10_000;

    private static readonly SettingsGroup[] _requiredGroups = [SettingsGroup.Regular, SettingsGroup.Bot];

    /// <summary>
    /// Every problem of <paramref name="settings"/>, one readable sentence each; empty when the
    /// document is usable.
    /// </summary>
    /// <remarks>
    /// <paramref name="isShippedMap"/> tells whether a scene of that name ships with the build; without it the
    /// release map is only checked for a name.
    /// </remarks>
    public static IReadOnlyList<string> Validate(GameSettings settings, Func<string, bool>? isShippedMap = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = new List<string>();
        ValidatePresets(settings.SettingsPresets, problems);
        ValidateLeveling(settings.LevelingSettings, problems);
        if (settings.CameraSettings is null) problems.Add("CameraSettings is missing");
        if (settings.EnvironmentSettings?.Environments is null) problems.Add("EnvironmentSettings.Environments is missing");
        ValidateRelease(settings.ReleaseSettings, isShippedMap, problems);
        return problems;
    }

    private static void ValidateRelease(ReleaseSettings? release, Func<string, bool>? isShippedMap, List<string> problems)
    {
        if (release is null)
        {
            problems.Add("ReleaseSettings is missing");
            return;
        }

        const string where = "ReleaseSettings";
        if (!int.TryParse(release.Port, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port < 1 || port > ushort.MaxValue)
        {
            problems.Add($"{where}: Port '{release.Port}' is not a port number from 1 to {ushort.MaxValue}");
        }

        if (string.IsNullOrWhiteSpace(release.Map))
        {
            problems.Add($"{where}: Map is empty");
        }
        else if (isShippedMap is not null && !isShippedMap(release.Map))
        {
            problems.Add($"{where}: Map '{release.Map}' is not a map that ships with the game");
        }

        CheckTimer(where, "FakeSearchTimer", release.FakeSearchTimer, problems);
    }

    private static void ValidatePresets(SettingsPresetList? list, List<string> problems)
    {
        SettingsPresetGroup?[]? presets = list?.SettingsPresets;
        if (presets is null || presets.Length == 0)
        {
            problems.Add("SettingsPresets has no preset");
            return;
        }

        bool hasStartPreset = false;
        for (int i = 0; i < presets.Length; i++)
        {
            SettingsPresetGroup? group = presets[i];
            if (group is null)
            {
                problems.Add($"preset {i} is null");
                continue;
            }

            hasStartPreset |= group.Exp <= 0;
            string where = $"preset {i} (Exp {group.Exp})";
            SettingsPreset? preset = group.Preset;
            if (preset is null)
            {
                problems.Add($"{where}: Preset is missing");
                continue;
            }

            ValidateHeroes(where, preset.PlayerSettings, problems);
            ValidateSquads(where, preset.SquadSettings, problems);
            ValidateDeathCircles(where, preset.DeathCircleSettings, problems);
            if (preset.BotSettings is null) problems.Add($"{where}: BotSettings is missing");
            else ValidateBots(where, preset.BotSettings, problems);
        }

        if (!hasStartPreset)
        {
            problems.Add("no preset has Exp 0 or less, so a new player has no rules");
        }
    }

    private static void ValidateBots(string where, BotSettings bots, List<string> problems)
    {
        CheckCount(where, "BotSettings.BotsCount", bots.BotsCount, MaxBotsCount, problems);
        CheckDistance(where, "BotSettings.PatrolPointPriorityRadius", bots.PatrolPointPriorityRadius, problems);
        CheckDistance(where, "BotSettings.EnemyAgrRadius", bots.EnemyAgrRadius, problems);
        CheckDistance(where, "BotSettings.SquadFindingRange", bots.SquadFindingRange, problems);
        CheckDistance(where, "BotSettings.BotChasingTargetOffset", bots.BotChasingTargetOffset, problems);
        CheckTimer(where, "BotSettings.FromWalkToAttackChangeStrategyPeriod", bots.FromWalkToAttackChangeStrategyPeriod, problems);
        CheckTimer(where, "BotSettings.FromAttackToWalkChangeStrategyPeriod", bots.FromAttackToWalkChangeStrategyPeriod, problems);
        CheckTimer(where, "BotSettings.FromWalkToGetSquadChangeStrategyPeriod", bots.FromWalkToGetSquadChangeStrategyPeriod, problems);
        CheckTimer(where, "BotSettings.FromWalkToGetCrownChangeStrategyPeriod", bots.FromWalkToGetCrownChangeStrategyPeriod, problems);
        CheckTimer(where, "BotSettings.SendSquadToMissionPeriod", bots.SendSquadToMissionPeriod, problems);
    }

    private static void ValidateHeroes(string where, PlayerSettings? playerSettings, List<string> problems)
    {
        HeroGroup?[]? groups = playerSettings?.HeroGroups;
        if (groups is null)
        {
            problems.Add($"{where}: PlayerSettings.HeroGroups is missing");
            return;
        }

        CheckDistance(where, "PlayerSettings.FindNeutralSquadRadius", playerSettings!.FindNeutralSquadRadius, problems);

        var seenGroups = new HashSet<SettingsGroup>();
        var nonEmpty = new HashSet<SettingsGroup>();
        for (int g = 0; g < groups.Length; g++)
        {
            HeroGroup? group = groups[g];
            if (group is null)
            {
                problems.Add($"{where}: hero group {g} is null");
                continue;
            }

            string groupWhere = $"{where}, {group.SettingsGroup} heroes";
            if (!CheckGroup(groupWhere, group.SettingsGroup, seenGroups, problems)) continue;
            if (group.Heroes is null)
            {
                problems.Add($"{groupWhere}: Heroes is missing");
                continue;
            }

            var ids = new HashSet<uint>();
            for (int h = 0; h < group.Heroes.Length; h++)
            {
                HeroSettings? hero = group.Heroes[h];
                if (hero is null)
                {
                    problems.Add($"{groupWhere}: hero {h} is null");
                    continue;
                }

                nonEmpty.Add(group.SettingsGroup);
                string heroWhere = $"{groupWhere}, hero id {hero.Id}";
                CheckId(heroWhere, hero.Id, ids, problems);
                CheckAmount(heroWhere, "MaxHp", hero.MaxHp, MaxHpOrMana, problems);
                CheckPositive(heroWhere, "Speed", hero.Speed, problems);
                CheckRange(heroWhere, "StartMana", hero.StartMana, 0f, MaxHpOrMana, problems);
                CheckRange(heroWhere, "MaxMana", hero.MaxMana, 0f, MaxHpOrMana, problems);
                CheckCount(heroWhere, "StartSquadsCount", hero.StartSquadsCount, MaxStartSquads, problems);
                CheckDistance(heroWhere, "EscortRadius", hero.EscortRadius, problems);
                CheckDistance(heroWhere, "MissionRadius", hero.MissionRadius, problems);
                CheckRange(heroWhere, "MissionRadiusCancel", hero.MissionRadiusCancel, 0f, MaxDistance * MaxDistance, problems);
                CheckTimer(heroWhere, "SquadPickupDelay", hero.SquadPickupDelay, problems);
                CheckTimer(heroWhere, "ManaRegenInterval", hero.ManaRegenInterval, problems);
                if (hero.StartLevel < 0 || hero.StartLevel > MaxLevel)
                {
                    problems.Add($"{heroWhere}: StartLevel {hero.StartLevel} is outside 0 to {MaxLevel}");
                }
            }
        }

        CheckRequiredGroups(where, "hero", nonEmpty, problems);
    }

    private static void ValidateSquads(string where, SquadSettings? squadSettings, List<string> problems)
    {
        SquadGroup?[]? groups = squadSettings?.SquadGroups;
        if (groups is null)
        {
            problems.Add($"{where}: SquadSettings.SquadGroups is missing");
            return;
        }

        var seenGroups = new HashSet<SettingsGroup>();
        var nonEmpty = new HashSet<SettingsGroup>();
        var idsByGroup = new List<(SettingsGroup Group, HashSet<uint> Ids)>();
        for (int g = 0; g < groups.Length; g++)
        {
            SquadGroup? group = groups[g];
            if (group is null)
            {
                problems.Add($"{where}: squad group {g} is null");
                continue;
            }

            string groupWhere = $"{where}, {group.SettingsGroup} squads";
            if (!CheckGroup(groupWhere, group.SettingsGroup, seenGroups, problems)) continue;
            if (group.Squads is null)
            {
                problems.Add($"{groupWhere}: Squads is missing");
                continue;
            }

            var ids = new HashSet<uint>();
            idsByGroup.Add((group.SettingsGroup, ids));
            for (int s = 0; s < group.Squads.Length; s++)
            {
                SquadTypeSettings? squad = group.Squads[s];
                if (squad is null)
                {
                    problems.Add($"{groupWhere}: squad {s} is null");
                    continue;
                }

                nonEmpty.Add(group.SettingsGroup);
                string squadWhere = $"{groupWhere}, squad id {squad.Id}";
                CheckId(squadWhere, squad.Id, ids, problems);
                CheckAmount(squadWhere, "MaxHp", squad.MaxHp, MaxHpOrMana, problems);
                CheckPositive(squadWhere, "Speed", squad.Speed, problems);
                CheckRange(squadWhere, "RadiusView", squad.RadiusView, 0f, MaxViewRadius, problems);
                if (squad.UnitsCount == 0)
                {
                    problems.Add($"{squadWhere}: UnitsCount must be above 0");
                }
                else if (squad.UnitsCount > MaxUnitsCount)
                {
                    problems.Add($"{squadWhere}: UnitsCount {squad.UnitsCount} is above {MaxUnitsCount}");
                }

                CheckDistance(squadWhere, "RadiusAttack", squad.RadiusAttack, problems);
                CheckDistance(squadWhere, "ChaseRadiusInEscort", squad.ChaseRadiusInEscort, problems);
                CheckDistance(squadWhere, "ChaseRadiusInMission", squad.ChaseRadiusInMission, problems);
                CheckTimer(squadWhere, "MissionCooldown", squad.MissionCooldown, problems);
                ValidateAttack(squadWhere, "AttackInEscort", squad.AttackInEscort, problems);
                ValidateAttack(squadWhere, "AttackInMission", squad.AttackInMission, problems);
            }
        }

        CheckRequiredGroups(where, "squad", nonEmpty, problems);

        // Squads change hands between groups (a bot captures a player's squad), keeping their type id.
        var allIds = new SortedSet<uint>();
        foreach ((_, HashSet<uint> ids) in idsByGroup) allIds.UnionWith(ids);
        foreach ((SettingsGroup group, HashSet<uint> ids) in idsByGroup)
        {
            // An empty group is already reported; listing every id it lacks adds nothing.
            if (ids.Count == 0) continue;
            foreach (uint id in allIds)
            {
                if (!ids.Contains(id))
                {
                    problems.Add($"{where}: squad id {id} is not defined in the {group} squads");
                }
            }
        }
    }

    private static void ValidateAttack(string where, string key, AttackSettings? attack, List<string> problems)
    {
        if (attack is null)
        {
            problems.Add($"{where}: {key} is missing");
            return;
        }

        CheckDistance(where, key + ".AoeRadius", attack.AoeRadius, problems);
        CheckTimer(where, key + ".PrecastTimeSec", attack.PrecastTimeSec, problems);
        CheckTimer(where, key + ".CooldownTimeSec", attack.CooldownTimeSec, problems);
    }

    private static void ValidateDeathCircles(string where, DeathCircleSettings? deathCircleSettings, List<string> problems)
    {
        DeathCircleData?[]? circles = deathCircleSettings?.DeathCircles;
        if (circles is null)
        {
            problems.Add($"{where}: DeathCircleSettings.DeathCircles is missing");
            return;
        }

        if (circles.Length > MaxDeathCirclePhases)
        {
            problems.Add($"{where}: {circles.Length} death-circle phases, at most {MaxDeathCirclePhases} are allowed");
        }

        for (int i = 0; i < circles.Length; i++)
        {
            DeathCircleData? circle = circles[i];
            string circleWhere = $"{where}, death-circle phase {i}";
            if (circle is null)
            {
                problems.Add($"{circleWhere} is null");
                continue;
            }

            CheckPositive(circleWhere, "DurationSec", circle.DurationSec, problems);
            CheckRange(circleWhere, "RadiusStart", circle.RadiusStart, 0f, MaxDeathCircleRadius, problems);
            CheckRange(circleWhere, "RadiusMin", circle.RadiusMin, 0f, MaxDeathCircleRadius, problems);
            CheckRange(circleWhere, "DamageMin", circle.DamageMin, 0f, MaxDeathCircleDamage, problems);
            CheckRange(circleWhere, "DamageMax", circle.DamageMax, 0f, MaxDeathCircleDamage, problems);
        }
    }

    private static void ValidateLeveling(LevelingSettings? leveling, List<string> problems)
    {
        LevelData?[]? levels = leveling?.Levels;
        if (levels is null || levels.Length == 0)
        {
            problems.Add("LevelingSettings.Levels has no level");
        }
        else if (levels[0] is not { Exp: <= 0 })
        {
            problems.Add("the first entry of LevelingSettings.Levels must have Exp 0 or less");
        }

        if (leveling is not null)
        {
            CheckCount("LevelingSettings", "ExpWinForBattle", leveling.ExpWinForBattle, MaxExpGain, problems);
            CheckCount("LevelingSettings", "ExpLoseForBattle", leveling.ExpLoseForBattle, MaxExpGain, problems);
        }
    }

    private static bool CheckGroup(string where, SettingsGroup group, HashSet<SettingsGroup> seen, List<string> problems)
    {
        if (!Enum.IsDefined(group))
        {
            problems.Add($"{where}: {group} is not a settings group");
            return false;
        }

        if (!seen.Add(group))
        {
            problems.Add($"{where}: the group occurs twice");
            return false;
        }

        return true;
    }

    private static void CheckRequiredGroups(string where, string kind, HashSet<SettingsGroup> nonEmpty, List<string> problems)
    {
        foreach (SettingsGroup group in _requiredGroups)
        {
            if (!nonEmpty.Contains(group))
            {
                problems.Add($"{where}: no {kind} types for the {group} group");
            }
        }
    }

    private static void CheckId(string where, uint id, HashSet<uint> ids, List<string> problems)
    {
        if (!ids.Add(id))
        {
            problems.Add($"{where}: the id occurs twice in the group");
        }

        if (id > MaxTypeId)
        {
            problems.Add($"{where}: the id is above {MaxTypeId}");
        }
    }

    private static void CheckCount(string where, string key, int value, int max, List<string> problems)
    {
        if (value < 0 || value > max)
        {
            problems.Add($"{where}: {key} {value} is outside 0 to {max}");
        }
    }

    /// <summary>A time in seconds: finite and not below 0.</summary>
    private static void CheckTimer(string where, string key, float value, List<string> problems)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            problems.Add($"{where}: {key} {value} must be 0 or more seconds");
        }
    }

    /// <summary>A radius or distance: finite, not below 0 and shorter than the widest map.</summary>
    private static void CheckDistance(string where, string key, float value, List<string> problems)
    {
        if (!(value >= 0f && value < MaxDistance))
        {
            problems.Add($"{where}: {key} {value} is outside 0 to {MaxDistance}");
        }
    }

    private static void CheckPositive(string where, string key, float value, List<string> problems)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            problems.Add($"{where}: {key} {value} must be above 0");
        }
    }

    private static void CheckAmount(string where, string key, float value, float max, List<string> problems)
    {
        if (!(value > 0f) || value > max)
        {
            problems.Add($"{where}: {key} {value} must be above 0 and at most {max}");
        }
    }

    private static void CheckRange(string where, string key, float value, float min, float max, List<string> problems)
    {
        if (!(value >= min && value <= max))
        {
            problems.Add($"{where}: {key} {value} is outside {min} to {max}");
        }
    }
}
