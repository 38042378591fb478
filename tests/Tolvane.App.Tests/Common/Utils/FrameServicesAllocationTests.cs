using Tolvane.App.Common.Utils;

namespace Tolvane.App.Tests.Common.Utils;

[Collection(SingletonStatics.Name)]
public sealed class FrameServicesAllocationTests : SingletonTestBase
{
    [Fact]
    public async Task CounterClockCopyAndIdleDispatcher_AllocateNothingPerFrame()
    {
        FPSCounterSingletonBehavior.Initialize();
        EngineTimeSingletoneBehavior.Initialize();
        CoroutineManager.Initialize();
        Driver.Step(10);

        AllocationWindow allocations = AllocationWindow.Open();
        Driver.Step(300);

        Assert.Equal(0, allocations.Allocated);
        Assert.Equal(310, FPSCounterSingletonBehavior.Instance.Count);
        Assert.Equal(310, EngineTimeSingletoneBehavior.FrameCount);
        int seenElsewhere = await Task.Run(() => EngineTimeSingletoneBehavior.FrameCount);
        Assert.Equal(310, seenElsewhere);
    }
}
