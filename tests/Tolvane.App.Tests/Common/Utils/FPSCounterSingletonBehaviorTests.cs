using Tolvane.App.Common.Utils;

namespace Tolvane.App.Tests.Common.Utils;

[Collection(SingletonStatics.Name)]
public sealed class FPSCounterSingletonBehaviorTests : SingletonTestBase
{
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(2, 0, 30f)]
    [InlineData(4, 0, 22.5f)]
    [InlineData(100, 0, 22.5f)]
    [InlineData(2, 2, 15f)]
    [InlineData(100, 3, 10f)]
    [InlineData(5, 4, 0f)]
    [InlineData(5, 400, 0f)]
    public void GetAverageFps_AveragesTheFramesInRange_NeverPastTheOldest(int frames, int offset, float expected)
    {
        FPSCounterSingletonBehavior counter = FPSCounterSingletonBehavior.Instance;

        // Oldest to newest: 10, 20, 30, 30 frames a second.
        Driver.Step(1, 0.1f);
        Driver.Step(1, 0.05f);
        Driver.Step(2, 1f / 30f);

        Assert.Equal(4, counter.Count);
        Assert.Equal(expected, counter.GetAverageFps(frames, offset), 3);
    }

    [Fact]
    public void FramesOfNoLength_AddNothing_AndTheHistoryCanShrinkAndGrow()
    {
        FPSCounterSingletonBehavior counter = FPSCounterSingletonBehavior.Instance;
        Driver.Step(3, 0f);
        Assert.Equal(0, counter.Count);
        Assert.Equal(0f, counter.GetAverageFps(10, 0));

        Driver.Step(1, 0.5f);
        Driver.Step(1, 0.25f);
        counter.SetFramesHistoryCapacity(1);
        Assert.Equal(4f, counter.GetAverageFps(10, 0), 3);
        counter.SetFramesHistoryCapacity(8);
        Driver.Step(1, 0.5f);
        Assert.Equal(3f, counter.GetAverageFps(10, 0), 3);
        Assert.Equal(8, counter.Capacity);
    }
}
