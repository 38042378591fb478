/*
 * Pins down the lobby's plain calculations: level and progress from experience, their texts, the
 * search clock, name acceptance and hero style names. Each test passes values straight to the code
 * under test and needs no window, scene or running frame. The level tests share one small table,
 * except where they need a late first entry or an empty table.
 */
using Tolvane.Client.UI;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.Tests.UI.Lobby;

public sealed class LobbyArithmeticTests
{
    /// <summary>
    /// Exp is the total at which a level starts, in ascending order, so level 2 covers 100 to 299.
    /// </summary>
    private static readonly LevelData[] Table = [Level(1, 0), Level(2, 100), Level(3, 300)];

    /// <summary>
    /// For 150 the last entry reached is level 2 at 100, leaving 50 of the 200 up to 300. The top
    /// level has no next entry and reports 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100)]
    [InlineData(99, 1, 99, 100)]
    [InlineData(100, 2, 0, 200)]
    [InlineData(150, 2, 50, 200)]
    [InlineData(299, 2, 199, 200)]
    [InlineData(300, 3, 0, 0)]
    [InlineData(450, 3, 150, 0)]
    public void LevelFromExperience_KeepsTheLastEntryNotAboveIt_AndMeasuresTowardsTheNextLevel(int experience, int level, int currExp, int nextExp) =>
        Assert.Equal(new PlayerLevel(level, currExp, nextExp), PlayerLevel.From(Table, experience));

    /// <summary>
    /// SpanOf turns the top level's 0 into 1, which avoids dividing by zero; progress is then not a
    /// fraction, as 150 / 1 shows.
    /// </summary>
    [Theory]
    [InlineData(150, "LVL 2", "LEVEL 2", "ХР 50 / 200", 0.25f)]
    [InlineData(300, "LVL 3", "LEVEL 3", "ХР 0 / 1", 0f)]
    [InlineData(450, "LVL 3", "LEVEL 3", "ХР 150 / 1", 150f)]
    public void LevelTexts_UseTheSpanOrOneAtTheTop(int experience, string level, string tooltipLevel, string tooltipExp, float progress)
    {
        PlayerLevel at = PlayerLevel.From(Table, experience);
        int span = PlayerLevel.SpanOf(at.NextExp);

        Assert.Equal(level, LobbyTexts.Level(at.Level));
        Assert.Equal(tooltipLevel, LobbyTexts.TooltipLevel(at.Level));
        Assert.Equal(tooltipExp, LobbyTexts.TooltipExp(at.CurrExp, span));
        Assert.Equal(progress, at.CurrExp / (float)span);
    }

    /// <summary>
    /// These letters look like Latin X and P, so only their code values reveal a swap.
    /// </summary>
    [Fact]
    public void TheExperienceText_StartsWithTheCyrillicLettersHaAndEr()
    {
        string text = LobbyTexts.TooltipExp(1, 2);
        Assert.Equal(0x0425, text[0]);
        Assert.Equal(0x0420, text[1]);
    }

    /// <summary>
    /// With 40 below the first entry at 100, progress stays 0 instead of -60, and the span is 250 -
    /// 100.
    /// </summary>
    [Fact]
    public void ExperienceBelowEveryEntry_ShowsTheFirstLevelWithoutProgress_AndAnEmptyTableLevelZero()
    {
        LevelData[] late = [Level(1, 100), Level(2, 250)];
        Assert.Equal(new PlayerLevel(1, 0, 150), PlayerLevel.From(late, 40));
        Assert.Equal(new PlayerLevel(1, 0, 150), PlayerLevel.From(late, -5));
        Assert.Equal(new PlayerLevel(0, 0, 0), PlayerLevel.From([], 40));
    }

    /// <summary>
    /// Rounding to milliseconds comes first, then whole seconds are cut off: 2.9996 becomes 3.000,
    /// 2.9994 stays 2.999. Minutes wrap at 60, so 100 minutes show as 40.
    /// </summary>
    [Theory]
    [InlineData(0d, "00 : 00")]
    [InlineData(2.9994d, "00 : 02")]
    [InlineData(2.9996d, "00 : 03")]
    [InlineData(59.9996d, "01 : 00")]
    [InlineData(75.4d, "01 : 15")]
    [InlineData(3599d, "59 : 59")]
    [InlineData(3600d, "00 : 00")]
    [InlineData(6000.5d, "40 : 00")]
    [InlineData(-1d, "00 : 00")]
    public void SearchClock_WritesMinutesAndSecondsOfTheDurationToTheNearestMillisecond(double seconds, string text) =>
        Assert.Equal(text, SearchClock.Format(seconds));

    /// <summary>
    /// Six emoji fail because each takes two UTF-16 units, making 12.
    /// </summary>
    [Theory]
    [InlineData("Bob", true)]
    [InlineData("ABCDEFGHIJ", true)]
    [InlineData("ABCDEFGHIJK", false)]
    [InlineData("Игрок_1234", true)]
    [InlineData("😀😀😀😀😀😀", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void PlayerName_IsTakenWhenNotEmptyAndAtMostTenCodeUnits(string? name, bool taken) =>
        Assert.Equal(taken, PlayerNameRules.IsAcceptable(name));

    [Theory]
    [InlineData(0, "MainHero")]
    [InlineData(1, "SecondHero")]
    [InlineData(2, "MysteryHero")]
    [InlineData(3, "3")]
    [InlineData(-1, "-1")]
    public void HeroInfoStyle_IsTheNameOfTheCardsValue_OrItsDigits(int index, string style) =>
        Assert.Equal(style, HeroInfoWindow.StyleOf(index));

    private static LevelData Level(int level, int exp) => new() { Level = level, Exp = exp };
}
