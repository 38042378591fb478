/*
 * Checks random nicknames built from one prefix, one space and one suffix out of two public word
 * tables. Seeding `GameRandom` before the draws makes a failing run repeatable. The table limits
 * carry the length rule: at most 5 + 1 + 4 = 10 characters.
 */
using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation.Tests.Shell;

public sealed class NickNameGeneratorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    public void GetRandomName_IsTwoKnownWordsWithOneSpace_AtMostTenCharacters(int seed)
    {
        GameRandom.Seed(seed);
        for (int i = 0; i < 500; i++)
        {
            string name = NickNameGenerator.GetRandomName();
            Assert.False(string.IsNullOrWhiteSpace(name));
            Assert.InRange(name.Length, 1, NickNameGenerator.MaxNameLength);
            string[] words = name.Split(' ');
            // Exactly two parts also proves that no drawn word holds a space itself.
            Assert.Equal(2, words.Length);
            Assert.Contains(words[0], NickNameGenerator.Prefixes);
            Assert.Contains(words[1], NickNameGenerator.Suffixes);
        }
    }

    [Fact]
    public void WordTables_HaveTheirSizesAndShortWords()
    {
        Assert.Equal(33, NickNameGenerator.Prefixes.Count);
        Assert.Equal(55, NickNameGenerator.Suffixes.Count);
        Assert.All(NickNameGenerator.Prefixes, w => Assert.InRange(w.Length, 1, 5));
        Assert.All(NickNameGenerator.Suffixes, w => Assert.InRange(w.Length, 1, 4));
        // One suffix stands in the table twice, so 55 entries give 54 different words; the reach
        // test below expects 54 for the same reason.
        Assert.Equal(54, NickNameGenerator.Suffixes.Distinct().Count());
    }

    [Fact]
    public void GetRandomName_ReachesEveryWord()
    {
        GameRandom.Seed(3);
        var prefixes = new HashSet<string>();
        var suffixes = new HashSet<string>();
        // With 55 suffix entries, 5000 draws give about 90 hits per entry, so an unreached word
        // points to the index range and not to chance.
        for (int i = 0; i < 5000; i++)
        {
            string[] words = NickNameGenerator.GetRandomName().Split(' ');
            prefixes.Add(words[0]);
            suffixes.Add(words[1]);
        }

        Assert.Equal(33, prefixes.Count);
        Assert.Equal(54, suffixes.Count);
    }
}
