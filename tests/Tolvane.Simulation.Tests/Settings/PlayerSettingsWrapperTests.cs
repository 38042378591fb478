/*
 * Tests PlayerSettingsWrapper, which finds heroes by settings group and then by id or by a
 * weighted random draw. Failed lookups return null, and those of a missing group or id also write
 * an error, which LogCapture collects. Repeated groups or ids are refused when the wrapper is
 * constructed, so lookups need not deal with duplicates.
 */
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class PlayerSettingsWrapperTests
{
    private static PlayerSettingsWrapper Wrapper(params HeroGroup[] groups) =>
        new(new PlayerSettings { FindNeutralSquadRadius = 4f, HeroGroups = groups });

    [Fact]
    public void GetRandomHeroSettings_FollowsWeights_NeverChoosingZeroWeight()
    {
        var wrapper = Wrapper(
            new HeroGroup { SettingsGroup = SettingsGroup.Regular, Heroes = [SettingsDocuments.Hero(1, 1f), SettingsDocuments.Hero(2, 0f), SettingsDocuments.Hero(3, 3f)] },
            new HeroGroup { SettingsGroup = SettingsGroup.Bot, Heroes = [SettingsDocuments.Hero(7, 0f), SettingsDocuments.Hero(8, 0f)] });
        // A fixed seed makes the draws repeatable, so the share check below does not fail by
        // chance from run to run.
        GameRandom.Seed(17);
        var counts = new Dictionary<uint, int>();
        const int trials = 8000;
        for (int i = 0; i < trials; i++)
        {
            uint id = wrapper.GetRandomHeroSettings(SettingsGroup.Regular)!.Id;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }

        Assert.False(counts.ContainsKey(2));
        // Weights 1, 0 and 3 give hero 1 a share of 1/4. Over 8000 draws the standard deviation is
        // about 0.005, so the band of 0.03 either side is roughly six deviations wide.
        Assert.InRange(counts[1] / (double)trials, 0.22, 0.28);
        for (int i = 0; i < 100; i++)
        {
            // With a total weight of zero the draw settles on the last hero of the group, not on
            // null. The validator accepts such a group, so this case can arise.
            Assert.Equal(8u, wrapper.GetRandomHeroSettings(SettingsGroup.Bot)!.Id);
        }
    }

    [Fact]
    public void GetSettings_LooksUpByIdWithinTheGroup()
    {
        // Both heroes have id 1, so only reference identity shows which group answered.
        HeroSettings regular = SettingsDocuments.Hero(1);
        HeroSettings bot = SettingsDocuments.Hero(1);
        var wrapper = Wrapper(
            new HeroGroup { SettingsGroup = SettingsGroup.Regular, Heroes = [regular] },
            new HeroGroup { SettingsGroup = SettingsGroup.Bot, Heroes = [bot] });
        Assert.Same(regular, wrapper.GetSettings(1, SettingsGroup.Regular));
        Assert.Same(bot, wrapper.GetSettings(1, SettingsGroup.Bot));
    }

    [Fact]
    public void Lookups_OfMissingGroupOrId_LogTheirErrorAndYieldNothing()
    {
        var wrapper = Wrapper(new HeroGroup { SettingsGroup = SettingsGroup.Regular, Heroes = [SettingsDocuments.Hero(1)] });
        // Must be created on the thread that makes the lookups, since it ignores messages from
        // others; disposing it unsubscribes from the static log event.
        using var log = new LogCapture();

        Assert.Null(wrapper.GetRandomHeroSettings(SettingsGroup.Bot));
        Assert.Null(wrapper.GetSettings(1, SettingsGroup.Bot));
        Assert.Null(wrapper.GetSettings(9, SettingsGroup.Regular));

        // Three lookups give three errors in call order: a missing group is reported once and the
        // id is not looked up as well.
        Assert.Equal(
            [
                "Can't find player group = Bot in player settings",
                "Can't find player group = Bot in player settings",
                $"Can't find {typeof(HeroSettingsContainer).FullName} settings with id 9",
            ],
            log.Errors);
    }

    /// <summary>
    /// The validator refuses an empty group, but the wrapper still has to answer null for one
    /// without throwing.
    /// </summary>
    [Fact]
    public void GetRandomHeroSettings_OfEmptyGroup_YieldsNothing()
    {
        var wrapper = Wrapper(new HeroGroup { SettingsGroup = SettingsGroup.Regular, Heroes = [] });
        Assert.Null(wrapper.GetRandomHeroSettings(SettingsGroup.Regular));
    }

    [Fact]
    public void Constructor_RefusesRepeatedGroupOrId()
    {
        // The hero ids differ, so only the repeated group can cause the exception; the next case
        // has one group, leaving the repeated id 4 as the cause.
        Assert.Throws<ArgumentException>(() => Wrapper(
            new HeroGroup { SettingsGroup = SettingsGroup.Bot, Heroes = [SettingsDocuments.Hero(1)] },
            new HeroGroup { SettingsGroup = SettingsGroup.Bot, Heroes = [SettingsDocuments.Hero(2)] }));
        Assert.Throws<ArgumentException>(() => Wrapper(
            new HeroGroup { SettingsGroup = SettingsGroup.Regular, Heroes = [SettingsDocuments.Hero(4), SettingsDocuments.Hero(4)] }));
    }
}
