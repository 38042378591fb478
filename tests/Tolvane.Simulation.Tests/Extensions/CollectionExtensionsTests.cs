/*
 * Pins down the random helpers on collections by what they choose and by how many numbers they
 * draw from the engine's generator. Distribution checks seed the generator and then sample many
 * times, so a run repeats exactly. Draw counts go through RandomDraws.Count, which does its own
 * seeding. The counts matter because one extra draw would shift the later random choices of a
 * seeded run.
 */
using Tolvane.Engine;

namespace Tolvane.Simulation.Tests.Extensions;

public sealed class CollectionExtensionsTests
{
    /// <summary>
    /// For a share of 0.25 the standard deviation over 8000 samples is about 0.005, so a band of
    /// 0.03 either side leaves wide room for chance.
    /// </summary>
    private const int Trials = 8000;

    /// <summary>
    /// With all weights zero no earlier element can win, so the choice falls through to the last
    /// index. Beside a positive weight a zero one must not win, even in last place, as with 5 and
    /// 0.
    /// </summary>
    public static TheoryData<float[], int[]> WeightedCases => new()
    {
        // weights, indexes that may be chosen
        { [1f, 0f, 3f], [0, 2] },
        { [0f, 0f, 0f], [2] },
        { [0f, 5f], [1] },
        { [5f, 0f], [0] },
        { [2f], [0] },
    };

    [Theory]
    [MemberData(nameof(WeightedCases))]
    public void WeightedRandomElement_ChoosesOnlyElementsThatCanWin(float[] weights, int[] possible)
    {
        GameRandom.Seed(11);
        int[] items = Enumerable.Range(0, weights.Length).ToArray();
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(items.WeightedRandomElement(weights));
        }

        // Equal sets mean that no impossible index came up and that each possible one did. With
        // weights 1, 0, 3 index 0 is expected in about 500 of the 2000 picks.
        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Fact]
    public void WeightedRandomElement_ChoosesInProportionToWeight()
    {
        GameRandom.Seed(5);
        string[] items = ["a", "b", "c"];
        float[] weights = [1f, 0f, 3f];
        int a = 0;
        for (int i = 0; i < Trials; i++)
        {
            if (items.WeightedRandomElement(weights) == "a") a++;
        }

        // Weight 1 out of a total of 4 gives "a" a share of 0.25.
        Assert.InRange(a / (double)Trials, 0.22, 0.28);
    }

    /// <summary>
    /// Reaching the last element leaves nothing to decide, so n weights cost at most n - 1 draws.
    /// Weights 0, 0, 7 reject indexes 0 and 1 at one draw each and then take index 2 for free.
    /// </summary>
    public static TheoryData<float[], int, int> DrawCountCases => new()
    {
        // weights, the index the weights force, draws it costs
        { [0f, 0f, 0f, 0f], 3, 3 },
        { [4f], 0, 0 },
        { [0f, 0f, 7f], 2, 2 },
        { [1f, 0f, 0f], 0, 1 },
    };

    [Theory]
    [MemberData(nameof(DrawCountCases))]
    public void WeightedRandomElement_TakesOneDrawPerStepAndNoneForTheLast(float[] weights, int index, int draws)
    {
        int[] items = Enumerable.Range(0, weights.Length).ToArray();
        int chosen = -1;
        int taken = RandomDraws.Count(3, () => chosen = items.WeightedRandomElement(weights));
        Assert.Equal(index, chosen);
        Assert.Equal(draws, taken);
    }

    [Theory]
    [InlineData(new string[0], new float[0])]
    [InlineData(new[] { "a" }, new float[0])]
    [InlineData(new string[0], new[] { 1f })]
    [InlineData(new[] { "a", "b" }, new[] { 1f })]
    public void WeightedRandomElement_ReturnsDefaultWithoutDrawing_WhenListsAreEmptyOrDiffer(string[] items, float[] weights)
    {
        // Starts non-null, so the null check proves that the call assigned its result.
        string? chosen = "unset";
        Assert.Equal(0, RandomDraws.Count(1, () => chosen = items.WeightedRandomElement(weights)));
        Assert.Null(chosen);
    }

    [Fact]
    public void RandomElement_OfEmptyListOrSequence_ReturnsDefault()
    {
        int[] empty = [];
        int fromList = -1;
        Assert.Equal(0, RandomDraws.Count(1, () => fromList = ((IReadOnlyList<int>)empty).RandomElement()));
        Assert.Equal(0, fromList);
        Assert.Null(Enumerable.Empty<string>().RandomElement());
        Assert.Null(new List<string>().TakeRandomElement());
    }

    [Fact]
    public void RandomElement_OfSequence_DrawsOncePerElementAndIsUniform()
    {
        // An iterator offers no count or indexer, so the helper must walk it and draw per element:
        // 5 draws here, against 1 for a list.
        IEnumerable<int> Sequence() { for (int i = 0; i < 5; i++) yield return i; }

        Assert.Equal(5, RandomDraws.Count(2, () => Sequence().RandomElement()));

        GameRandom.Seed(9);
        var counts = new int[5];
        for (int i = 0; i < Trials; i++) counts[Sequence().RandomElement()]++;
        Assert.All(counts, c => Assert.InRange(c / (double)Trials, 0.16, 0.24));
    }

    [Fact]
    public void RandomElement_OfList_DrawsOnceAndIsUniform()
    {
        IReadOnlyList<int> list = [10, 20, 30, 40];
        Assert.Equal(1, RandomDraws.Count(2, () => list.RandomElement()));

        GameRandom.Seed(4);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Trials; i++)
        {
            int value = list.RandomElement();
            counts[value] = counts.GetValueOrDefault(value) + 1;
        }

        // A value that never came up would have no entry to fail the range check below, so the
        // number of entries is checked too.
        Assert.Equal(4, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c / (double)Trials, 0.21, 0.29));
    }

    [Fact]
    public void TakeRandomElement_RemovesTheReturnedElement()
    {
        GameRandom.Seed(8);
        var list = new List<string> { "a", "b", "c", "d" };
        var taken = new List<string>();
        while (list.Count > 0)
        {
            int before = list.Count;
            string? item = list.TakeRandomElement();
            Assert.NotNull(item);
            // Holds because the four strings differ; with duplicates an equal element could
            // remain.
            Assert.DoesNotContain(item, list);
            Assert.Equal(before - 1, list.Count);
            taken.Add(item);
        }

        Assert.Equal(["a", "b", "c", "d"], taken.Order());
    }

    [Fact]
    public void Shuffle_DrawsNothingUntilEnumerated_AndDrawsAgainEachTime()
    {
        int[] source = [1, 2, 3, 4, 5, 6];
        IEnumerable<int> shuffled = null!;
        // Keys are drawn on enumeration, one per element, so two passes over 6 elements cost 12
        // draws. A caller that needs one fixed order has to store the result.
        Assert.Equal(0, RandomDraws.Count(1, () => shuffled = source.Shuffle()));
        Assert.Equal(6, RandomDraws.Count(1, () => _ = shuffled.ToList()));
        Assert.Equal(12, RandomDraws.Count(1, () => { _ = shuffled.ToList(); _ = shuffled.ToList(); }));
    }

    [Fact]
    public void Shuffle_OrdersByKeysBelow100_KeepingInputOrderForEqualKeys()
    {
        // 300 elements over 100 keys: many equal keys, so stability is exercised.
        int[] source = Enumerable.Range(0, 300).ToArray();
        // Replays the keys Shuffle should draw: one per element, in input order. Each value equals
        // its position, so ThenBy on the value spells out the rule for ties.
        GameRandom.Seed(21);
        int[] keys = source.Select(_ => GameRandom.Range(0, 100)).ToArray();
        int[] expected = source.OrderBy(i => keys[i]).ThenBy(i => i).ToArray();

        GameRandom.Seed(21);
        int[] actual = source.Shuffle().ToArray();

        Assert.Equal(expected, actual);
        Assert.All(keys, k => Assert.InRange(k, 0, 99));
    }
}
