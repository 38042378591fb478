/*
 * Holds the settings document in the output directory's assets to stricter rules than
 * GameSettingsValidator applies, covering balance and variety as well as validity. Each test reads
 * the file again through Load, so no parsed document is shared. Most tests then walk all presets,
 * which means that a new preset must meet the same rules as the existing ones.
 */
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class ShippedGameSettingsTests
{
    /// <summary>
    /// Resolved from the test's output directory, so the build must place the asset there; the
    /// working directory plays no part.
    /// </summary>
    internal static readonly string ShippedPath =
        Path.Combine(AppContext.BaseDirectory, "assets", "settings", "game-settings.json");

    private static GameSettings Load()
    {
        // The reader's error text doubles as the assertion message, so a file that fails to parse
        // says why.
        Assert.True(GameSettingsReader.TryRead(File.ReadAllText(ShippedPath), out GameSettings? settings, out string? error), error);
        return settings;
    }

    [Fact]
    public void ShippedDocument_ReadsAndPassesTheValidator()
    {
        GameSettings settings = Load();
        Assert.Empty(GameSettingsValidator.Validate(settings));
        // Opened after reading and validating, so only what SetSettings logs is counted. Messages
        // holds every log type, which makes a mere warning fail the test too.
        using var log = new LogCapture();
        Assert.True(new GameSettingsProvider().SetSettings(settings));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void ShippedDocument_HasPresetsFromExperienceZero()
    {
        SettingsPresetGroup[] presets = Load().SettingsPresets.SettingsPresets;
        Assert.True(presets.Length >= 3);
        // Stricter than the validator, which also accepts a lowest Exp below zero.
        Assert.Contains(presets, p => p.Exp == 0);
        // With equal Exps the wrapper takes the last one in document order, so an earlier
        // duplicate could not be chosen.
        Assert.Equal(presets.Length, presets.Select(p => p.Exp).Distinct().Count());
    }

    [Fact]
    public void ShippedDocument_EveryPresetHasVariedHeroesAndSquadsForBothGroups()
    {
        foreach (SettingsPresetGroup group in Load().SettingsPresets.SettingsPresets)
        {
            SettingsPreset preset = group.Preset;
            foreach (SettingsGroup settingsGroup in new[] { SettingsGroup.Regular, SettingsGroup.Bot })
            {
                // Single throws if the group is missing or occurs twice.
                HeroSettings[] heroes = preset.PlayerSettings.HeroGroups.Single(g => g.SettingsGroup == settingsGroup).Heroes;
                SquadTypeSettings[] squads = preset.SquadSettings.SquadGroups.Single(g => g.SettingsGroup == settingsGroup).Squads;
                Assert.True(heroes.Length >= 3);
                // If all weights were zero the random draw would return the last hero every time.
                Assert.True(heroes.Sum(h => h.RandomSelectionWeight) > 0f);
                Assert.True(squads.Length >= 4);
                // This and the next three checks ask for a short-range squad with no area or stun,
                // a long-range one with no area, one with area in both attacks and one with stun
                // in both. One squad may satisfy more than one of them.
                Assert.Contains(squads, s => s.RadiusAttack <= 2.5f && s.AttackInEscort.AoeRadius <= 0f && s.AttackInEscort.StunTimeSec <= 0f);
                Assert.Contains(squads, s => s.RadiusAttack >= 5f && s.AttackInEscort.AoeRadius <= 0f);
                Assert.Contains(squads, s => s.AttackInEscort.AoeRadius > 0f && s.AttackInMission.AoeRadius > 0f);
                Assert.Contains(squads, s => s.AttackInEscort.StunTimeSec > 0f && s.AttackInMission.StunTimeSec > 0f);
                Assert.All(heroes, h => Assert.InRange(h.StartSquadsHp, 0.1f, 1f));
                // Starting mana may equal the maximum but not exceed it.
                Assert.All(heroes, h => Assert.InRange(h.StartMana, 0f, h.MaxMana));
            }
        }
    }

    [Fact]
    public void ShippedDocument_DeathCircleEndsTheMatchWithinThreeToFiveMinutes()
    {
        foreach (SettingsPresetGroup group in Load().SettingsPresets.SettingsPresets)
        {
            DeathCircleData[] phases = group.Preset.DeathCircleSettings.DeathCircles;
            Assert.NotEmpty(phases);
            // A phase takes its timeout plus its duration: 10 and 20 seconds, for example, add 30
            // to the total. The sum over all phases must come to 180 to 300 seconds.
            float total = phases.Sum(p => p.TimeoutSec + p.DurationSec);
            Assert.InRange(total, 180f, 300f);
            for (int i = 1; i < phases.Length; i++)
            {
                // Each phase starts where the previous one stopped, so the circle never jumps outward.
                Assert.Equal(phases[i - 1].RadiusMin, phases[i].RadiusStart);
                // Damage may stay level between phases but must not drop when a new one starts.
                Assert.True(phases[i].DamageMin >= phases[i - 1].DamageMax);
            }

            DeathCircleData last = phases[^1];
            Assert.Equal(0f, last.RadiusMin);
            // Outside a closed circle the sturdiest hero, even holding every crown level, falls fast.
            float toughest = group.Preset.PlayerSettings.HeroGroups.SelectMany(g => g.Heroes).Max(h => h.MaxHp + h.MaxHpByLevel * 10);
            // DamageMax is dealt once per cooldown. Against a hero with 1500 hp the result must be
            // above 100 per second to stay under the 15 second limit below.
            float damagePerSecond = last.DamageMax / last.DamageCooldownTimeSec;
            Assert.True(toughest / damagePerSecond < 15f, $"{toughest} hp against {damagePerSecond} per second");
        }
    }

    [Fact]
    public void ShippedDocument_BotsHaveEveryChanceAboveZero_AndFillTenHeroMatches()
    {
        foreach (SettingsPresetGroup group in Load().SettingsPresets.SettingsPresets)
        {
            BotSettings bots = group.Preset.BotSettings;
            float[] chances =
            [
                bots.ChanceFromWalkingToChasingIfPlayerWithLowHealth, bots.ChanceFromWalkingToChasingIfPlayerWithHighHealth,
                bots.ChanceFromWalkingToChasingIfBot, bots.ChanceFromWalkingToGetSquad, bots.ChanceFromWalkingToGetCrown,
                bots.ChanceFromChasingToWalking,
            ];
            // The lower bound of 0.01 catches a chance left at zero, which would switch that move
            // off.
            Assert.All(chances, c => Assert.InRange(c, 0.01f, 1f));
            float[] periods =
            [
                bots.FromWalkToAttackChangeStrategyPeriod, bots.FromAttackToWalkChangeStrategyPeriod,
                bots.FromWalkToGetSquadChangeStrategyPeriod, bots.FromWalkToGetCrownChangeStrategyPeriod, bots.SendSquadToMissionPeriod,
            ];
            // Compared in ticks, not seconds, so a period that is positive but comes to less than
            // one tick fails as well.
            Assert.All(periods, p => Assert.True(p.GetTimeInTicks() >= 1));
            // Only the sum must be positive, so either weight may be zero by itself.
            Assert.True(bots.AttackPlayerWeight + bots.AttackBotWeight > 0f);
            // Nine bots and one player make the ten heroes; the validator would allow up to 11
            // bots.
            Assert.Equal(9, bots.BotsCount);
        }
    }

    [Fact]
    public void ShippedDocument_HasReleaseMatchLevelsAndAddresses()
    {
        GameSettings settings = Load();
        Assert.Equal("2345", settings.ReleaseSettings.Port);
        Assert.Equal("Arena", settings.ReleaseSettings.Map);
        // The validator accepts a timer of 0, but the shipped one must last at least half a
        // second.
        Assert.InRange(settings.ReleaseSettings.FakeSearchTimer, 0.5f, 10f);
        LevelData[] levels = settings.LevelingSettings.Levels;
        Assert.Equal(0, levels[0].Exp);
        // Level numbers must rise by exactly one and Exp must rise strictly, so no two levels
        // share a threshold.
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.Equal(levels[i - 1].Level + 1, levels[i].Level);
            Assert.True(levels[i].Exp > levels[i - 1].Exp);
        }

        Assert.True(settings.LevelingSettings.ExpWinForBattle > settings.LevelingSettings.ExpLoseForBattle);
        // A lost battle must still earn something, though less than a won one.
        Assert.True(settings.LevelingSettings.ExpLoseForBattle > 0);
        Assert.NotEmpty(settings.EnvironmentSettings.Environments);
        Assert.True(settings.Version >= 1);
    }
}
