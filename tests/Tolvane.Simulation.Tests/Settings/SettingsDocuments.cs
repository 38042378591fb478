using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

/// <summary>Small, valid settings documents built in code for the settings tests to bend.</summary>
internal static class SettingsDocuments
{
    public static HeroSettings Hero(uint id, float weight = 1f) => new()
    {
        Id = id,
        RandomSelectionWeight = weight,
        Speed = 6f,
        MaxHp = 1000f,
        StartMana = 50f,
        MaxMana = 100f,
        StartLevel = 1,
    };

    public static SquadTypeSettings Squad(uint id, uint units = 5) => new()
    {
        Id = id,
        MaxHp = 300f,
        Speed = 8f,
        RadiusView = 8f,
        UnitsCount = units,
    };

    public static DeathCircleData Circle(float radiusStart = 80f, float radiusMin = 40f) => new()
    {
        TimeoutSec = 10f,
        DurationSec = 20f,
        DamageCooldownTimeSec = 1f,
        RadiusStart = radiusStart,
        RadiusMin = radiusMin,
        DamageMin = 5f,
        DamageMax = 10f,
    };

    /// <summary>A preset with two hero and two squad types in each group and two circle phases.</summary>
    public static SettingsPreset Preset(float findRadius = 4f) => new()
    {
        PlayerSettings = new PlayerSettings
        {
            FindNeutralSquadRadius = findRadius,
            HeroGroups =
            [
                new HeroGroup { SettingsGroup = SettingsGroup.Regular, Heroes = [Hero(1), Hero(2)] },
                new HeroGroup { SettingsGroup = SettingsGroup.Bot, Heroes = [Hero(1), Hero(2)] },
            ],
        },
        SquadSettings = new SquadSettings
        {
            SquadGroups =
            [
                new SquadGroup { SettingsGroup = SettingsGroup.Regular, Squads = [Squad(1), Squad(2)] },
                new SquadGroup { SettingsGroup = SettingsGroup.Bot, Squads = [Squad(1), Squad(2)] },
            ],
        },
        DeathCircleSettings = new DeathCircleSettings { DeathCircles = [Circle(80f, 40f), Circle(40f, 0f)] },
        BotSettings = new BotSettings { BotsCount = 9 },
    };

    /// <summary>
    /// A valid document whose presets have the given experiences, in this order; each preset's
    /// FindNeutralSquadRadius equals its Exp so tests can tell which one is in force.
    /// </summary>
    public static GameSettings Document(params int[] presetExps)
    {
        if (presetExps.Length == 0) presetExps = [0];
        var groups = new SettingsPresetGroup[presetExps.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            groups[i] = new SettingsPresetGroup { Exp = presetExps[i], Preset = Preset(presetExps[i]) };
        }

        return new GameSettings
        {
            Version = 1,
            SettingsPresets = new SettingsPresetList { SettingsPresets = groups },
            LevelingSettings = new LevelingSettings { Levels = [new LevelData { Level = 1, Exp = 0 }] },
            ReleaseSettings = new ReleaseSettings { Port = "2345", Map = "Arena" },
        };
    }
}
