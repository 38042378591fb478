/*
 * Tests GameSettingsValidator by starting from a valid document, changing it and comparing the
 * list of reasons that Validate returns. Two tables drive most of the cases: Breaks pairs a change
 * with a fragment of a reason and a reason count, while Accepted holds changes that must yield no
 * reason. Many rows in the two tables sit on either side of one limit, so moving a limit in the
 * validator means editing both. The static helpers reach into the first preset by position, which
 * ties them to the order in which SettingsDocuments builds its groups. Two further tests cover the
 * map-name check and the location text in reasons.
 */
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class GameSettingsValidatorTests
{
    /// <summary>
    /// Hands back the live preset, not a copy, so a write through this or the helpers built on it
    /// changes the document under test. In Document(0, 100) index 0 is the preset with Exp 0; the
    /// one at index 1 stays valid, so a break made here is counted once.
    /// </summary>
    private static SettingsPreset First(GameSettings s) => s.SettingsPresets.SettingsPresets[0].Preset;

    /// <summary>
    /// Group 0 is Regular in a freshly built preset, and its first hero has id 1.
    /// </summary>
    private static HeroSettings RegularHero(GameSettings s) => First(s).PlayerSettings.HeroGroups[0].Heroes[0];

    /// <summary>
    /// Group 1 is Bot as built. The index, not the group value, picks it, so after a change that
    /// reorders or replaces SquadGroups this finds a different squad or none.
    /// </summary>
    private static SquadTypeSettings BotSquad(GameSettings s) => First(s).SquadSettings.SquadGroups[1].Squads[0];

    /// <summary>
    /// The first of two phases, built with a radius from 80 to 40 and a duration of 20 seconds.
    /// </summary>
    private static DeathCircleData Phase(GameSettings s) => First(s).DeathCircleSettings.DeathCircles[0];

    /// <summary>One break of the document each, a fragment of the reason it must give, and how many reasons it gives.</summary>
    public static TheoryData<string, Action<GameSettings>, string, int> Breaks => new()
    {
        { "no presets", s => s.SettingsPresets.SettingsPresets = [], "has no preset", 1 },
        { "no start preset", s => s.SettingsPresets.SettingsPresets[0].Exp = 1, "Exp 0 or less", 1 },
        { "null preset entry", s => s.SettingsPresets.SettingsPresets = [s.SettingsPresets.SettingsPresets[0], null!], "preset 1 is null", 1 },
        { "no regular heroes", s => First(s).PlayerSettings.HeroGroups[0].Heroes = [], "no hero types for the Regular group", 1 },
        { "no bot hero group", s => First(s).PlayerSettings.HeroGroups = [First(s).PlayerSettings.HeroGroups[0]], "no hero types for the Bot group", 1 },
        { "no bot squads", s => First(s).SquadSettings.SquadGroups[1].Squads = [], "no squad types for the Bot group", 1 },
        { "no regular squad group", s => First(s).SquadSettings.SquadGroups = [First(s).SquadSettings.SquadGroups[1]], "no squad types for the Regular group", 1 },
        { "repeated hero group", s => First(s).PlayerSettings.HeroGroups[1].SettingsGroup = SettingsGroup.Regular, "occurs twice", 2 },
        { "unknown group", s => First(s).SquadSettings.SquadGroups[1].SettingsGroup = (SettingsGroup)5, "5 is not a settings group", 2 },
        { "repeated hero id", s => First(s).PlayerSettings.HeroGroups[0].Heroes[1].Id = 1, "id occurs twice", 1 },
        { "hero id too large", s => RegularHero(s).Id = 16, "above 15", 1 },
        { "squad id too large", s => { First(s).SquadSettings.SquadGroups[0].Squads[0].Id = 16; BotSquad(s).Id = 16; }, "above 15", 2 },
        { "squad id in one group only", s => BotSquad(s).Id = 9, "not defined in the", 2 },
        { "hero hp zero", s => RegularHero(s).MaxHp = 0f, "MaxHp 0 must be above 0", 1 },
        { "hero hp too large", s => RegularHero(s).MaxHp = 6553.5f, "MaxHp 6553.5", 1 },
        { "hero speed negative", s => RegularHero(s).Speed = -1f, "Speed -1 must be above 0", 1 },
        { "hero mana too large", s => RegularHero(s).MaxMana = 7000f, "MaxMana 7000", 1 },
        { "start level too large", s => RegularHero(s).StartLevel = 64, "StartLevel 64", 1 },
        { "start level negative", s => RegularHero(s).StartLevel = -1, "StartLevel -1", 1 },
        { "squad hp negative", s => BotSquad(s).MaxHp = -5f, "MaxHp -5", 1 },
        { "squad speed zero", s => BotSquad(s).Speed = 0f, "Speed 0 must be above 0", 1 },
        { "squad speed NaN", s => BotSquad(s).Speed = float.NaN, "Speed NaN", 1 },
        { "view radius too large", s => BotSquad(s).RadiusView = 25.5f, "RadiusView 25.5", 1 },
        { "no units", s => BotSquad(s).UnitsCount = 0, "UnitsCount must be above 0", 1 },
        { "too many units", s => BotSquad(s).UnitsCount = 21, "UnitsCount 21 is above 20", 1 },
        { "negative start squads", s => RegularHero(s).StartSquadsCount = -5, "StartSquadsCount -5 is outside 0 to 5", 1 },
        { "more start squads than slots", s => RegularHero(s).StartSquadsCount = 100_000, "StartSquadsCount 100000 is outside 0 to 5", 1 },
        { "one start squad too many", s => RegularHero(s).StartSquadsCount = 6, "StartSquadsCount 6", 1 },
        { "negative bots", s => First(s).BotSettings.BotsCount = -1, "BotsCount -1 is outside 0 to 11", 1 },
        { "more bots than a snapshot carries", s => First(s).BotSettings.BotsCount = 12, "BotsCount 12", 1 },
        { "phase duration zero", s => Phase(s).DurationSec = 0f, "DurationSec 0 must be above 0", 1 },
        { "nine phases", s => First(s).DeathCircleSettings.DeathCircles = Enumerable.Range(0, 9).Select(_ => SettingsDocuments.Circle()).ToArray(), "at most 8", 1 },
        { "radius too large", s => Phase(s).RadiusStart = 300.5f, "RadiusStart 300.5", 1 },
        { "radius negative", s => Phase(s).RadiusMin = -1f, "RadiusMin -1", 1 },
        { "damage too large", s => Phase(s).DamageMax = 1000.1f, "DamageMax 1000.1", 1 },
        { "damage negative", s => Phase(s).DamageMin = -2f, "DamageMin -2", 1 },
        { "no levels", s => s.LevelingSettings.Levels = [], "Levels has no level", 1 },
        { "first level above zero", s => s.LevelingSettings.Levels[0].Exp = 5, "first entry of LevelingSettings.Levels", 1 },
        { "null record", s => First(s).BotSettings = null!, "BotSettings is missing", 1 },
        { "null hero", s => First(s).PlayerSettings.HeroGroups[1].Heroes = [null!, SettingsDocuments.Hero(3)], "hero 0 is null", 1 },
        { "search timer negative", s => s.ReleaseSettings.FakeSearchTimer = -1f, "FakeSearchTimer -1 must be 0 or more seconds", 1 },
        { "search timer endless", s => s.ReleaseSettings.FakeSearchTimer = float.PositiveInfinity, "FakeSearchTimer", 1 },
        { "port not a number", s => s.ReleaseSettings.Port = "abc", "Port 'abc' is not a port number from 1 to 65535", 1 },
        { "port zero", s => s.ReleaseSettings.Port = "0", "Port '0'", 1 },
        { "port negative", s => s.ReleaseSettings.Port = "-1", "Port '-1'", 1 },
        { "port too large", s => s.ReleaseSettings.Port = "65536", "Port '65536'", 1 },
        { "port empty", s => s.ReleaseSettings.Port = "", "Port ''", 1 },
        { "map empty", s => s.ReleaseSettings.Map = " ", "Map is empty", 1 },
        { "experience lost", s => s.LevelingSettings.ExpLoseForBattle = -1000, "ExpLoseForBattle -1000 is outside 0 to 10000", 1 },
        { "experience gain that wraps", s => s.LevelingSettings.ExpWinForBattle = int.MaxValue, "ExpWinForBattle 2147483647", 1 },
        { "experience gain one too many", s => s.LevelingSettings.ExpWinForBattle = 10_001, "ExpWinForBattle 10001", 1 },
        { "escort radius endless", s => RegularHero(s).EscortRadius = float.PositiveInfinity, "EscortRadius", 1 },
        { "escort radius NaN", s => RegularHero(s).EscortRadius = float.NaN, "EscortRadius NaN", 1 },
        { "mission radius the map's size", s => RegularHero(s).MissionRadius = 600f, "MissionRadius 600 is outside 0 to 600", 1 },
        { "mission cancel past the map", s => RegularHero(s).MissionRadiusCancel = 360_001f, "MissionRadiusCancel", 1 },
        { "pickup delay negative", s => RegularHero(s).SquadPickupDelay = -0.5f, "SquadPickupDelay -0.5", 1 },
        { "mana interval negative", s => RegularHero(s).ManaRegenInterval = -1f, "ManaRegenInterval -1", 1 },
        { "find radius negative", s => First(s).PlayerSettings.FindNeutralSquadRadius = -3f, "FindNeutralSquadRadius -3", 1 },
        { "attack radius past the map", s => BotSquad(s).RadiusAttack = 1e30f, "RadiusAttack", 1 },
        { "chase radius negative", s => BotSquad(s).ChaseRadiusInMission = -1f, "ChaseRadiusInMission -1", 1 },
        { "mission cooldown negative", s => BotSquad(s).MissionCooldown = -2f, "MissionCooldown -2", 1 },
        { "attack area endless", s => BotSquad(s).AttackInMission.AoeRadius = float.PositiveInfinity, "AttackInMission.AoeRadius", 1 },
        { "attack cooldown negative", s => BotSquad(s).AttackInEscort.CooldownTimeSec = -1f, "AttackInEscort.CooldownTimeSec -1", 1 },
        { "attack precast NaN", s => BotSquad(s).AttackInEscort.PrecastTimeSec = float.NaN, "AttackInEscort.PrecastTimeSec NaN", 1 },
        { "bot period negative", s => First(s).BotSettings.SendSquadToMissionPeriod = -1f, "BotSettings.SendSquadToMissionPeriod -1", 1 },
        { "bot range past the map", s => First(s).BotSettings.EnemyAgrRadius = 1000f, "BotSettings.EnemyAgrRadius 1000", 1 },
        { "bot offset negative", s => First(s).BotSettings.BotChasingTargetOffset = -1f, "BotSettings.BotChasingTargetOffset -1", 1 },
    };

    /// <summary>
    /// The expected count catches follow-on reasons as well as missed ones. Giving only the Bot
    /// squad id 9 yields two, since 9 is then absent from Regular and 1 is absent from Bot. The row
    /// for squad id 16 changes both groups so that their ids still match, and its two reasons are
    /// one for each group. Turning the Bot hero group into a second Regular one also leaves no Bot
    /// group, hence two again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void Validate_RefusesEachBreakWithItsReasons(string name, Action<GameSettings> breakIt, string reason, int count)
    {
        // Built anew for each row, because the row's delegate changes the document in place and
        // would otherwise spoil later rows.
        GameSettings settings = SettingsDocuments.Document(0, 100);
        breakIt(settings);
        IReadOnlyList<string> problems = GameSettingsValidator.Validate(settings);
        // Assert.True with a message is used instead of Assert.Equal so that a failure shows the
        // row's name and the full list of reasons, not just two numbers.
        Assert.True(problems.Count == count, name + ": " + string.Join("; ", problems));
        // One matching reason is enough; where a row expects two, the second is held only by the
        // count above.
        Assert.Contains(problems, p => p.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of Breaks: values on the permitted side of a limit, plus variations in order
    /// or sign that must not be mistaken for errors. A negative start Exp passes because the rule
    /// is only that some preset has Exp 0 or less.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>> Accepted => new()
    {
        { "as built", _ => { } },
        { "presets in any order", s => s.SettingsPresets.SettingsPresets = s.SettingsPresets.SettingsPresets.Reverse().ToArray() },
        { "negative start Exp", s => s.SettingsPresets.SettingsPresets[0].Exp = -10 },
        { "no death circle", s => First(s).DeathCircleSettings.DeathCircles = [] },
        { "eight phases", s => First(s).DeathCircleSettings.DeathCircles = Enumerable.Range(0, 8).Select(_ => SettingsDocuments.Circle()).ToArray() },
        { "largest carried values", s =>
            {
                // The highest value shown to pass; Breaks has 6553.5 refused, so the pair pins the
                // limit to within a tenth.
                RegularHero(s).MaxHp = 6553.4f;
                RegularHero(s).StartLevel = 63;
                // Breaks refuses 16. The Regular heroes now have ids 15 and 2 while the Bot heroes
                // keep 1 and 2, so this also shows that hero ids, unlike squad ids, need not match
                // between the groups.
                RegularHero(s).Id = 15;
                // The limit is inclusive: 5 passes and 6 is refused.
                RegularHero(s).StartSquadsCount = 5;
                BotSquad(s).UnitsCount = 20;
                // Likewise inclusive, with 12 refused.
                First(s).BotSettings.BotsCount = 11;
                BotSquad(s).RadiusView = 25.4f;
                // Exactly 300 passes, whereas 300.5 is refused.
                Phase(s).RadiusStart = 300f;
                Phase(s).DamageMax = 1000f;
            } },
        { "release and distance edges", s =>
            {
                // Zero is a usable wait; only negative or non-finite timers are refused in Breaks.
                s.ReleaseSettings.FakeSearchTimer = 0f;
                s.ReleaseSettings.Port = "65535";
                // The last gain that passes, one below the refused 10001.
                s.LevelingSettings.ExpWinForBattle = 10_000;
                s.LevelingSettings.ExpLoseForBattle = 0;
                // Kept just under 600, because the distance range leaves out its upper end: a
                // MissionRadius of exactly 600 is refused.
                RegularHero(s).EscortRadius = 599.9f;
                // Here the upper end itself passes and 360001 is refused, so this field has its
                // own, inclusive limit.
                RegularHero(s).MissionRadiusCancel = 360_000f;
                // Squad() leaves AttackInMission unset, so this line depends on SquadTypeSettings
                // creating it by default.
                BotSquad(s).AttackInMission.AoeRadius = 0f;
                First(s).BotSettings.SendSquadToMissionPeriod = 0f;
            } },
        { "lowest port", s => s.ReleaseSettings.Port = "1" },
        { "no stun is a negative stun time", s => BotSquad(s).AttackInEscort.StunTimeSec = -1f },
        { "all hero weights zero", s => { foreach (HeroSettings h in First(s).PlayerSettings.HeroGroups[0].Heroes) h.RandomSelectionWeight = 0f; } },
        { "groups in other order", s => First(s).SquadSettings.SquadGroups = First(s).SquadSettings.SquadGroups.Reverse().ToArray() },
    };

    /// <summary>
    /// The "as built" row changes nothing and so proves the starting document valid. The counts in
    /// Breaks rest on that: if the base document gained a reason of its own, rows there would fail
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Validate_AcceptsUsableDocuments(string name, Action<GameSettings> change)
    {
        GameSettings settings = SettingsDocuments.Document(0, 100);
        change(settings);
        // The second Validate call only builds the failure text, but it runs on success as well,
        // since arguments are evaluated before Assert.True.
        Assert.True(GameSettingsValidator.Validate(settings).Count == 0, name + ": " + string.Join("; ", GameSettingsValidator.Validate(settings)));
    }

    /// <summary>
    /// The map check takes its list of maps from the caller as a predicate. "arena" is refused
    /// because the pattern in that predicate compares case-sensitively and the validator does not
    /// soften the result.
    /// </summary>
    [Theory]
    [InlineData("Arena", 0)]
    [InlineData("arena", 1)]
    [InlineData("NoSuchMap", 1)]
    public void Validate_WithTheShippedMaps_RefusesAReleaseMapThatIsNotAmongThem(string map, int problems)
    {
        GameSettings settings = SettingsDocuments.Document(0, 100);
        settings.ReleaseSettings.Map = map;

        IReadOnlyList<string> found = GameSettingsValidator.Validate(settings, name => name is "Arena" or "TestScene");

        Assert.True(found.Count == problems, string.Join("; ", found));
        // Assert.All passes on an empty list, so for "Arena" the count above does the work; for
        // the refused names this fixes the whole text, including the map as written.
        Assert.All(found, p => Assert.Equal($"ReleaseSettings: Map '{map}' is not a map that ships with the game", p));
        // Without the predicate the same document passes even for "NoSuchMap": the name is then
        // not compared with any list, though a blank one is still refused.
        Assert.Empty(GameSettingsValidator.Validate(settings));
    }

    /// <summary>
    /// Spreads three breaks over two presets and three kinds of settings, which fails if validation
    /// stops at the first problem or skips later presets.
    /// </summary>
    [Fact]
    public void Validate_ReportsEveryProblem_NamingWhereItIs()
    {
        GameSettings settings = SettingsDocuments.Document(0, 100);
        // Group 1 is Bot and hero 0 has id 1, which is where the location text expected below
        // comes from.
        settings.SettingsPresets.SettingsPresets[1].Preset.PlayerSettings.HeroGroups[1].Heroes[0].MaxHp = 0f;
        // Group 0 is Regular and squad 1 has id 2; a radius of 30 is past the 25.4 that still
        // passes.
        settings.SettingsPresets.SettingsPresets[1].Preset.SquadSettings.SquadGroups[0].Squads[1].RadiusView = 30f;
        settings.SettingsPresets.SettingsPresets[0].Preset.DeathCircleSettings.DeathCircles[1].DurationSec = -1f;

        IReadOnlyList<string> problems = GameSettingsValidator.Validate(settings);

        Assert.Equal(3, problems.Count);
        // StartsWith makes the location lead the reason. Presets are named by index and Exp,
        // heroes and squads by group and id, and circle phases by index. Contains leaves the order
        // of the reasons open.
        Assert.Contains(problems, p => p.StartsWith("preset 1 (Exp 100), Bot heroes, hero id 1: MaxHp", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("preset 1 (Exp 100), Regular squads, squad id 2: RadiusView 30", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("preset 0 (Exp 0), death-circle phase 1: DurationSec -1", StringComparison.Ordinal));
    }
}
