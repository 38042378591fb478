/*
 * Exercises a ring of per-tick input samples in which a slot is shared by ticks that differ by a
 * multiple of the ring size. Samples go in through PlaceReceivedInput, and GetInputForTick reads
 * them back through a ref argument, shifted by TimePad. An empty slot reports tick -1. SampleOf
 * derives a sample from its tick, so a value read back shows which tick it came from.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Input;

public sealed class PlayerInputQueueTests
{
    private static TestSample SampleOf(int tick) => new(tick * 0.5f, tick);

    /// <summary>
    /// Both bounds are inclusive and ticks go in ascending, so a range longer than the ring keeps
    /// its newest ticks: size 4 with 1 to 8 leaves 5 to 8.
    /// </summary>
    private static PlayerInputQueue<TestSample> QueueWithTicks(int size, int from, int to)
    {
        var queue = new PlayerInputQueue<TestSample>(size);
        for (int tick = from; tick <= to; tick++)
        {
            queue.PlaceReceivedInput(tick, SampleOf(tick), 0f);
        }

        return queue;
    }

    [Fact]
    public void NewQueue_HasEveryTickEmpty()
    {
        var queue = new PlayerInputQueue<TestSample>(24);
        var sample = new TestSample(9f, 9);

        for (int tick = 1; tick <= 24; tick++)
        {
            Assert.Equal(-1, queue.GetEntry(tick).Tick);
        }

        // The miss overwrites the caller's (9, 9) with the default, because no earlier sample
        // exists to repeat.
        Assert.False(queue.GetInputForTick(24, ref sample));
        Assert.Equal(default, sample);
    }

    [Fact]
    public void TimePad_ShiftsTheReadTick_AndTicksAtOrBelowZeroTouchNothing()
    {
        var queue = QueueWithTicks(24, 1, 10);
        queue.TimePad = 6;
        var sample = new TestSample(-1f, -1);

        // Pad 6 turns read tick 6 into 6 - 6 = 0, which leaves both the sample and
        // LastAppliedInput alone; read tick 7 becomes stored tick 1.
        Assert.False(queue.GetInputForTick(6, ref sample));
        Assert.Equal(0, queue.LastAppliedInput);
        Assert.Equal(new TestSample(-1f, -1), sample);

        Assert.True(queue.GetInputForTick(7, ref sample));
        Assert.Equal(1, queue.LastAppliedInput);
        Assert.Equal(SampleOf(1), sample);
    }

    [Fact]
    public void MissingTicks_RepeatTheLastFoundSample_WhileLastAppliedInputAdvances()
    {
        var queue = QueueWithTicks(24, 1, 3);
        var sample = default(TestSample);

        Assert.True(queue.GetInputForTick(3, ref sample));
        Assert.False(queue.GetInputForTick(4, ref sample));
        Assert.Equal(SampleOf(3), sample);
        Assert.Equal(4, queue.LastAppliedInput);

        // Resetting the local shows that the repeated sample comes from the queue's memory and not
        // from what the ref argument still held.
        sample = default;
        Assert.False(queue.GetInputForTick(5, ref sample));
        Assert.Equal(SampleOf(3), sample);
        Assert.Equal(5, queue.LastAppliedInput);
    }

    [Fact]
    public void AfterWrap_ATickWhoseSlotHoldsANewerTick_YieldsTheRepeatedSample()
    {
        var queue = QueueWithTicks(4, 1, 2);
        var sample = default(TestSample);
        Assert.True(queue.GetInputForTick(2, ref sample));

        queue.PlaceReceivedInput(7, SampleOf(7), 0f); // slot 3, where tick 3 would have gone

        Assert.False(queue.GetInputForTick(3, ref sample));
        Assert.Equal(SampleOf(2), sample);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void PlaceReceivedInput_IgnoresTicksAtOrBelowZero(int tick)
    {
        var queue = new PlayerInputQueue<TestSample>(24);

        queue.PlaceReceivedInput(tick, SampleOf(3), 1f);

        for (int t = 0; t < 24; t++)
        {
            Assert.Equal(-1, queue.GetEntry(t).Tick);
        }
    }

    [Fact]
    public void PlaceReceivedInput_DropsTicksOlderThanTheRingWindow()
    {
        var queue = QueueWithTicks(4, 1, 8);

        // Tick 3 maps to the slot that now holds tick 7 (both are 3 modulo 4), so accepting it
        // would destroy a newer input.
        queue.PlaceReceivedInput(3, SampleOf(3), 0f);

        Assert.Equal(7, queue.GetEntry(3).Tick);
    }

    [Fact]
    public void Clear_EmptiesEverySlot()
    {
        var queue = QueueWithTicks(8, 1, 8);

        queue.Clear();

        var sample = default(TestSample);
        Assert.False(queue.GetInputForTick(5, ref sample));
        Assert.Equal(-1, queue.GetEntry(5).Tick);
    }

    [Fact]
    public void StoringAndReading_AllocateNothing()
    {
        var queue = new PlayerInputQueue<TestSample>(24);
        var sample = default(TestSample);
        // One store and one read run before the window opens, so anything allocated on first use
        // stays out of the count.
        queue.PlaceReceivedInput(1, SampleOf(1), 0f);
        queue.GetInputForTick(1, ref sample);

        AllocationWindow allocations = AllocationWindow.Open();
        for (int tick = 1; tick <= 10_000; tick++)
        {
            queue.PlaceReceivedInput(tick, SampleOf(tick), tick);
            queue.GetInputForTick(tick, ref sample);
        }

        Assert.Equal(0, allocations.Allocated);
    }
}
