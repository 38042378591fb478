/*
 * Checks how the settings reader turns JSON text into a settings document or refuses it with a
 * reason. The accepting tests cover a nested sample, unknown and missing keys, and letter case in
 * keys. The refusing tests pass text that is malformed, of the wrong type or cut short, and expect
 * false together with an error. The last one reads the shipped settings file from disk, so it
 * depends on that file being present.
 */
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class GameSettingsReaderTests
{
    /// <summary>
    /// Enums appear both as names and as numbers, and the second hero leaves out a key that the
    /// first one has, so one text covers several forms. The tests below assert these exact values,
    /// so the two must be changed together.
    /// </summary>
    private const string Sample = """
        {
          "Version": 4,
          "SettingsPresets": { "SettingsPresets": [
            { "Exp": 0, "Preset": {
              "PlayerSettings": { "FindNeutralSquadRadius": 3.5, "HeroGroups": [
                { "SettingsGroup": "Bot", "Heroes": [ { "Id": 2, "MaxHp": 900, "Speed": 6, "RandomSelectionWeight": 0.5 } ] },
                { "SettingsGroup": 0, "Heroes": [ { "Id": 1, "MaxHp": 1000.5, "Speed": 6 } ] } ] },
              "SquadSettings": { "RespawnTimeBorder": 3, "EnableDamageByUnitCount": true, "SquadGroups": [
                { "SettingsGroup": 1, "Squads": [ { "Id": 4, "UnitsCount": 7,
                  "AttackInEscort": { "Type": "ExportAttack", "Damage": 12, "AoeRadius": 2 },
                  "AttackInMission": { "Type": 2, "StunTimeSec": 1.5 } } ] } ] },
              "DeathCircleSettings": { "DeathCircles": [] },
              "BotSettings": { "BotsCount": 9, "ChanceFromChasingToWalking": 0.25 } } } ] },
          "ReleaseSettings": { "Port": "2345", "Map": "Arena", "FakeSearchTimer": 3 },
          "SurveyMonkeyHash": "abc"
        }
        """;

    [Fact]
    public void TryRead_ReadsEveryLevelOfTheDocument_WithEnumsAsNamesOrNumbers()
    {
        // The reader's error is passed as the assertion message, so a failed read shows its
        // reason.
        Assert.True(GameSettingsReader.TryRead(Sample, out GameSettings? settings, out string? error), error);
        Assert.Equal(4, settings.Version);
        SettingsPreset preset = settings.SettingsPresets.SettingsPresets.Single().Preset;
        Assert.Equal(3.5f, preset.PlayerSettings.FindNeutralSquadRadius);
        // The groups keep the order of the document: the name Bot comes first, and the number 0
        // after it reads as Regular.
        Assert.Equal([SettingsGroup.Bot, SettingsGroup.Regular], preset.PlayerSettings.HeroGroups.Select(g => g.SettingsGroup));
        Assert.Equal(1000.5f, preset.PlayerSettings.HeroGroups[1].Heroes[0].MaxHp);
        Assert.Equal(0.5f, preset.PlayerSettings.HeroGroups[0].Heroes[0].RandomSelectionWeight);
        SquadTypeSettings squad = preset.SquadSettings.SquadGroups[0].Squads[0];
        Assert.Equal(SettingsGroup.Bot, preset.SquadSettings.SquadGroups[0].SettingsGroup);
        Assert.Equal(7u, squad.UnitsCount);
        Assert.Equal(AttackType.ExportAttack, squad.AttackInEscort.Type);
        Assert.Equal(2f, squad.AttackInEscort.AoeRadius);
        // Given as the number 2 in the sample, while the escort attack above is given by name.
        Assert.Equal(AttackType.MissionAttack, squad.AttackInMission.Type);
        Assert.Equal(1.5f, squad.AttackInMission.StunTimeSec);
        Assert.Equal(3, preset.SquadSettings.RespawnTimeBorder);
        Assert.True(preset.SquadSettings.EnableDamageByUnitCount);
        Assert.Empty(preset.DeathCircleSettings.DeathCircles);
        Assert.Equal(9, preset.BotSettings.BotsCount);
        Assert.Equal(0.25f, preset.BotSettings.ChanceFromChasingToWalking);
        Assert.Equal("2345", settings.ReleaseSettings.Port);
        Assert.Equal("Arena", settings.ReleaseSettings.Map);
        Assert.Equal("abc", settings.SurveyMonkeyHash);
    }

    [Fact]
    public void TryRead_IgnoresUnknownKeysAndOrder_AndKeepsDefaultsForMissingKeys()
    {
        // The unknown key holds a nested list, an object and a null, all of which must be skipped
        // as a whole for the keys after it to be read.
        const string text = """
            { "Unknown": { "deep": [1, 2, {"x": null}] },
              "ReleaseSettings": { "Map": "TestScene", "Extra": true },
              "Version": 2 }
            """;
        Assert.True(GameSettingsReader.TryRead(text, out GameSettings? settings, out string? error), error);
        Assert.Equal(2, settings.Version);
        Assert.Equal("TestScene", settings.ReleaseSettings.Map);
        // A missing key leaves an empty string, list or object and not null, so code that uses the
        // settings can read them without null checks.
        Assert.Equal(string.Empty, settings.ReleaseSettings.Port);
        Assert.Equal(0f, settings.ReleaseSettings.FakeSearchTimer);
        Assert.Empty(settings.SettingsPresets.SettingsPresets);
        Assert.Empty(settings.LevelingSettings.Levels);
        Assert.NotNull(settings.CameraSettings);
        Assert.Equal(string.Empty, settings.SurveyMonkeyHash);
    }

    /// <summary>
    /// In the last row mAp2 differs from Map by more than letter case, so it counts as unknown and
    /// must not overwrite the value Arena.
    /// </summary>
    [Theory]
    [InlineData("""{ "Version": 7, "ReleaseSettings": { "Map": "Arena" } }""")]
    [InlineData("""{ "vERSION": 7, "releasesettings": { "MAP": "Arena" } }""")]
    [InlineData("""{ "version": 7, "ReleaseSettings": { "map": "Arena", "mAp2": "x" } }""")]
    public void TryRead_MatchesKeysIgnoringLetterCase(string text)
    {
        Assert.True(GameSettingsReader.TryRead(text, out GameSettings? settings, out string? error), error);
        Assert.Equal(7, settings.Version);
        Assert.Equal("Arena", settings.ReleaseSettings.Map);
    }

    /// <summary>
    /// Nothing is converted or repaired: a number is refused where a string belongs, 1.5 and
    /// 99999999999 do not fit a 32-bit integer, and a negative id or an unknown enum name fails
    /// even deep in the document. An explicit null is refused where a missing key would keep its
    /// default. Text after the closing brace and a trailing comma are errors too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{ \"Version\": 1 ")]
    [InlineData("[]")]
    [InlineData("{ \"Version\": \"one\" }")]
    [InlineData("{ \"Version\": 1.5 }")]
    [InlineData("{ \"Version\": 99999999999 }")]
    [InlineData("{ \"ReleaseSettings\": { \"Port\": 2345 } }")]
    [InlineData("{ \"ReleaseSettings\": null }")]
    [InlineData("{ \"SurveyMonkeyHash\": null }")]
    [InlineData("{ \"SettingsPresets\": { \"SettingsPresets\": {} } }")]
    [InlineData("{ \"SettingsPresets\": { \"SettingsPresets\": [ { \"Preset\": { \"PlayerSettings\": { \"HeroGroups\": [ { \"Heroes\": [ { \"Id\": -1 } ] } ] } } } ] } }")]
    [InlineData("{ \"SettingsPresets\": { \"SettingsPresets\": [ { \"Preset\": { \"PlayerSettings\": { \"HeroGroups\": [ { \"SettingsGroup\": \"Boss\" } ] } } } ] } }")]
    [InlineData("{ \"CameraSettings\": { \"CameraSpeedFactor\": NaN } }")]
    [InlineData("{ \"Version\": 1 } trailing")]
    [InlineData("{ \"Version\": 1, }")]
    public void TryRead_RefusesTextThatDoesNotFit_WithAReason(string text)
    {
        Assert.False(GameSettingsReader.TryRead(text, out GameSettings? settings, out string? error));
        // A refusal gives no partly filled document, only the reason.
        Assert.Null(settings);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void TryRead_OfTruncatedShippedDocument_IsRefused()
    {
        string text = File.ReadAllText(ShippedGameSettingsTests.ShippedPath);
        // Tries about forty cuts spread over the text; with 4000 characters they fall at 1, 101,
        // 201 and so on up to 3901. The last two characters are left out of the range, since a cut
        // that loses only white space after the closing brace would still be a whole document. The
        // text needs at least 40 characters, or the step would be zero.
        for (int length = 1; length < text.Length - 2; length += text.Length / 40)
        {
            Assert.False(GameSettingsReader.TryRead(text[..length], out _, out string? error), $"cut at {length}");
            Assert.NotNull(error);
        }
    }
}
