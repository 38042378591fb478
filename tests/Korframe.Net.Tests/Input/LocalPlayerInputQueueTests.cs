/*
 * Covers the client's own input queue: AddLocalInput keeps the latest sample, CompressInputBuffer
 * stores it under a tick, and BuildInputData lists the stored ticks to send. The list runs from
 * the newest tick down to three before the one the server applied, and holds at most five entries.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Input;

public sealed class LocalPlayerInputQueueTests
{
    /// <summary>
    /// A step above 1 leaves gaps between stored ticks; sample value and id both equal the tick.
    /// </summary>
    private static LocalPlayerInputQueue<TestSample> QueueStoredUpTo(int lastTick, int step = 1)
    {
        var queue = new LocalPlayerInputQueue<TestSample>(0, 64);
        for (int tick = step; tick <= lastTick; tick += step)
        {
            queue.AddLocalInput(new TestSample(tick, tick));
            queue.CompressInputBuffer(tick, tick / 30f);
        }

        return queue;
    }

    [Theory]
    [InlineData(99, 100, 1, new[] { 99, 98, 97 })]
    [InlineData(110, 100, 1, new[] { 110, 109, 108, 107, 106 })]
    [InlineData(97, 100, 1, new[] { 97 })]
    [InlineData(96, 100, 1, new int[0])]
    [InlineData(3, 0, 1, new[] { 3, 2, 1 })]
    [InlineData(2, -10, 1, new[] { 2, 1 })]
    [InlineData(20, 18, 2, new[] { 20, 18, 16 })]
    [InlineData(30, 10, 3, new[] { 30, 27, 24, 21, 18 })]
    public void BuildInputData_ListsStoredTicksNewestFirst_DownToThreeBeforeTheAppliedTick(
        int lastStored, int serverApplied, int step, int[] expected)
    {
        var queue = QueueStoredUpTo(lastStored, step);

        // With 110 stored and 100 applied the bound is 97, but the list stops after five, at 106.
        // The limit counts entries, not ticks: a step of 3 reaches from 30 back to 18.
        Assert.Equal(expected, queue.BuildInputData(serverApplied));
    }

    [Fact]
    public void BuildInputData_BeforeAnySampleWasStored_IsNull()
    {
        var queue = new LocalPlayerInputQueue<TestSample>(0, 64);
        queue.AddLocalInput(new TestSample(1f, 1));
        // Ticks below 1 are not stored, so the queue still counts as empty. That gives null,
        // unlike an empty list, which means that the stored ticks are too old.
        queue.CompressInputBuffer(0, 1f);
        queue.CompressInputBuffer(-3, 1f);

        Assert.Null(queue.BuildInputData(0));
    }

    [Fact]
    public void BuildInputData_SkipsTicksOverwrittenInTheRing()
    {
        var queue = new LocalPlayerInputQueue<TestSample>(0, 4);
        for (int tick = 1; tick <= 6; tick++)
        {
            queue.CompressInputBuffer(tick, 0f);
        }

        queue.CompressInputBuffer(9, 0f); // overwrites the slot of 5

        // Slot 9 % 4 = 1 held tick 5. Ticks 8 and 7 were never stored and their slots still hold 4
        // and 3, so an entry counts only if its own tick matches.
        Assert.Equal(new[] { 9, 6 }, queue.BuildInputData(8));
    }

    [Fact]
    public void CompressInputBuffer_StoresTheLatestSampleWithTheClientTime()
    {
        var queue = new LocalPlayerInputQueue<TestSample>(0, 64);
        queue.AddLocalInput(new TestSample(1f, 1));
        queue.AddLocalInput(new TestSample(2f, 2));

        queue.CompressInputBuffer(5, 0.25f);

        InputQueueEntry<TestSample> entry = queue.GetEntry(5);
        Assert.Equal(5, entry.Tick);
        Assert.Equal(new TestSample(2f, 2), entry.Comp);
        Assert.Equal(0.25f, entry.AbsTime);
        var read = default(TestSample);
        Assert.True(queue.GetInputForTick(5, ref read));
        Assert.Equal(new TestSample(2f, 2), read);
    }

    [Fact]
    public void BuildInputData_ReusesOneList_AndAllocatesNothing()
    {
        var queue = QueueStoredUpTo(40);
        // Built once before the window opens, so the list's first allocation is not measured.
        List<int>? first = queue.BuildInputData(38);

        AllocationWindow allocations = AllocationWindow.Open();
        List<int>? again = null;
        for (int i = 0; i < 1000; i++)
        {
            again = queue.BuildInputData(38 + (i % 4));
        }

        Assert.Equal(0, allocations.Allocated);
        // The same list is refilled on every call, so a caller must be done with a result before
        // asking for the next.
        Assert.Same(first, again);
    }
}
