/*
 * Pins down the random helper's range rules: integer ranges leave out the maximum, float ranges
 * include both ends, and a seed repeats its sequence. The generator is static, so its state is
 * shared and each sampling test seeds it before drawing.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class GameRandomTests
{
    [Fact]
    public void IntRange_ExcludesMax_AndReachesEveryOtherValue()
    {
        GameRandom.Seed(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = GameRandom.Range(-2, 3);
            Assert.InRange(value, -2, 2);
            seen.Add(value);
        }

        // The five values are -2 to 2. An empty range (7, 7) or a reversed one (7, 3) returns the
        // minimum instead of throwing.
        Assert.Equal(5, seen.Count);
        Assert.Equal(7, GameRandom.Range(7, 7));
        Assert.Equal(7, GameRandom.Range(7, 3));
    }

    /// <summary>
    /// The step is a fraction of FloatStepCount: half of it between 2 and 5 gives 2 + 3 * 0.5 =
    /// 3.5, and the full count must give the maximum exactly, without rounding past it.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 5f, 2f)]
    [InlineData(GameRandom.FloatStepCount, 2f, 5f, 5f)]
    [InlineData(GameRandom.FloatStepCount / 2, 2f, 5f, 3.5f)]
    [InlineData(GameRandom.FloatStepCount, -1f, 1f, 1f)]
    [InlineData(GameRandom.FloatStepCount - 1, 0f, 1f, 0.99999994f)]
    [InlineData(GameRandom.FloatStepCount, 1e30f, 3e38f, 3e38f)]
    public void FloatRange_BothEndsAreExactDraws(int step, float min, float max, float expected)
    {
        Assert.Equal(expected, GameRandom.FromStep(step, min, max));
    }

    [Fact]
    public void FloatRange_SeededDrawsStayInsideInclusiveRange_AndRepeatPerSeed()
    {
        Assert.Equal(1f, GameRandom.Range(1f, 1f));
        GameRandom.Seed(99);
        var first = new float[500];
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = GameRandom.Range(-3f, 3f);
            Assert.InRange(first[i], -3f, 3f);
        }

        GameRandom.Seed(99);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], GameRandom.Range(-3f, 3f));
        }
    }

    [Fact]
    public void InsideUnitCircle_NeverLeavesTheCircle()
    {
        GameRandom.Seed(5);
        for (int i = 0; i < 1000; i++)
        {
            // The margin allows for float rounding at the rim.
            Assert.True(GameRandom.InsideUnitCircle().LengthSquared() <= 1f + 1e-5f);
        }
    }
}
