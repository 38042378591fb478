
/*
 * Fixes the conversion from seconds to ticks at 30 per second, with cases for fractions, negative
 * times and 1f / 30f, where float rounding must not lose the single tick.
 */
namespace Tolvane.Simulation.Tests.Extensions;

public sealed class TimeExtensionsTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 15)]
    [InlineData(0.05f, 1)] // 1.5 ticks truncated
    [InlineData(0.0997f, 2)] // 2.99 ticks give 2
    [InlineData(1f, 30)]
    [InlineData(1f / 30f, 1)]
    [InlineData(2.5f, 75)]
    [InlineData(120f, 3600)]
    [InlineData(-0.05f, -1)] // truncated toward zero, not floored
    [InlineData(-1f, -30)]
    public void GetTimeInTicks_MultipliesByTickRateAndTruncatesTowardZero(float seconds, int ticks)
    {
        Assert.Equal(ticks, seconds.GetTimeInTicks());
    }
}
