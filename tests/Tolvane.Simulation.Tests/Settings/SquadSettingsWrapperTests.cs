/*
 * Tests SquadSettingsWrapper, which finds squads by settings group and id, draws one at random and
 * reports the largest unit count an id has in any group. Its lookups follow the pattern of the
 * hero wrapper, with null and a logged error for a miss and an exception at construction for
 * duplicates. Squads have no weights here, so the random draw is expected to be even.
 */
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class SquadSettingsWrapperTests
{
    /// <summary>
    /// MissionToHeroDirection is left unset on purpose for the value test, which expects it to read
    /// as false.
    /// </summary>
    private static SquadSettingsWrapper Wrapper(params SquadGroup[] groups) =>
        new(new SquadSettings { AngleRotation = 45f, EnableDamageByUnitCount = true, RespawnTimeBorder = 3, SquadGroups = groups });

    /// <summary>
    /// The larger count appears first in one row and second in another, so returning a fixed
    /// group's value fails. With uint.MaxValue a comparison on signed numbers would see -1 and
    /// wrongly choose 1.
    /// </summary>
    [Theory]
    [InlineData(5u, 7u, 7u)]
    [InlineData(7u, 5u, 7u)]
    [InlineData(4u, 4u, 4u)]
    [InlineData(0u, 1u, 1u)]
    [InlineData(uint.MaxValue, 1u, uint.MaxValue)]
    public void GetMaxUnitCount_IsTheLargestOverGroups(uint regular, uint bot, uint expected)
    {
        var wrapper = Wrapper(
            new SquadGroup { SettingsGroup = SettingsGroup.Regular, Squads = [SettingsDocuments.Squad(2, regular)] },
            new SquadGroup { SettingsGroup = SettingsGroup.Bot, Squads = [SettingsDocuments.Squad(2, bot)] });
        Assert.Equal(expected, wrapper.GetMaxUnitCount(2));
    }

    [Fact]
    public void GetMaxUnitCount_OfIdMissingInOneGroup_UsesTheOtherAndLogsTheMiss()
    {
        // Id 2 exists only in Regular, with 6 units. The 9 belongs to id 3 in Bot, so a result of
        // 9 would mean that the id was ignored.
        var wrapper = Wrapper(
            new SquadGroup { SettingsGroup = SettingsGroup.Regular, Squads = [SettingsDocuments.Squad(2, 6)] },
            new SquadGroup { SettingsGroup = SettingsGroup.Bot, Squads = [SettingsDocuments.Squad(3, 9)] });
        using var log = new LogCapture();
        Assert.Equal(6u, wrapper.GetMaxUnitCount(2));
        // Exactly one error, for the Bot group. The validator refuses a document with such a gap,
        // but the lookup copes with it and still returns a count.
        Assert.Equal([$"Can't find {typeof(SquadSettingsContainer).FullName} settings with id 2"], log.Errors);
    }

    [Fact]
    public void Values_ComeFromTheSquadSettings()
    {
        // No groups are passed, which also shows that the constructor accepts an empty list.
        var wrapper = Wrapper();
        Assert.Equal(3.0f, wrapper.RespawnTimeBorder);
        Assert.Equal(45f, wrapper.AngleRotation);
        Assert.True(wrapper.EnableDamageByUnitCount);
        Assert.False(wrapper.MissionToHeroDirection);
    }

    [Fact]
    public void GetRandomSquadSettings_IsUniformOverTheGroup()
    {
        var wrapper = Wrapper(new SquadGroup
        {
            SettingsGroup = SettingsGroup.Bot,
            Squads = [SettingsDocuments.Squad(1), SettingsDocuments.Squad(2), SettingsDocuments.Squad(3), SettingsDocuments.Squad(4)],
        });
        GameRandom.Seed(6);
        // Indexed directly by squad id. Ids run from 1 to 4, so slot 0 is spare and must stay at
        // zero.
        var counts = new int[5];
        const int trials = 8000;
        for (int i = 0; i < trials; i++) counts[wrapper.GetRandomSquadSettings(SettingsGroup.Bot)!.Id]++;
        Assert.Equal(0, counts[0]);
        // Four squads should each get 1/4 of the draws; at 8000 draws, 0.04 either side is about
        // eight standard deviations. The slice skips the spare slot.
        Assert.All(counts[1..], c => Assert.InRange(c / (double)trials, 0.21, 0.29));
    }

    [Fact]
    public void Lookups_OfMissingGroupOrId_LogTheirErrorAndYieldNothing()
    {
        var wrapper = Wrapper(new SquadGroup { SettingsGroup = SettingsGroup.Regular, Squads = [SettingsDocuments.Squad(1)] });
        using var log = new LogCapture();
        Assert.Null(wrapper.GetRandomSquadSettings(SettingsGroup.Bot));
        Assert.Null(wrapper.GetSettings(1, SettingsGroup.Bot));
        Assert.Null(wrapper.GetSettings(5, SettingsGroup.Regular));
        // The first two lookups fail on the group, so the id 1 asked for in the second is not
        // mentioned; only the third gets as far as an id.
        Assert.Equal(
            [
                "Can't find squad group = Bot in squads settings",
                "Can't find squad group = Bot in squads settings",
                $"Can't find {typeof(SquadSettingsContainer).FullName} settings with id 5",
            ],
            log.Errors);
    }

    [Fact]
    public void Constructor_RefusesRepeatedGroupOrId()
    {
        // Different squad ids leave the repeated Regular group as the only cause. The second case
        // uses a single group, so there it is the repeated id 3.
        Assert.Throws<ArgumentException>(() => Wrapper(
            new SquadGroup { SettingsGroup = SettingsGroup.Regular, Squads = [SettingsDocuments.Squad(1)] },
            new SquadGroup { SettingsGroup = SettingsGroup.Regular, Squads = [SettingsDocuments.Squad(2)] }));
        Assert.Throws<ArgumentException>(() => Wrapper(
            new SquadGroup { SettingsGroup = SettingsGroup.Bot, Squads = [SettingsDocuments.Squad(3), SettingsDocuments.Squad(3)] }));
    }
}
