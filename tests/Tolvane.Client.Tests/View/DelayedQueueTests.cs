/*
 * Drives DelayedQueue by hand: a test adds items with a delay, moves the engine clock with
 * RunFrame, then calls Update, which hands due items to the callback. The queues have a longest
 * delay of 8, an interval of 1 and ten buckets, so expiry comes in whole-interval steps. RunFrame
 * has to come before Update, because the queue reads its time from the runtime's Time.
 */
using Tolvane.Client.View;
using Tolvane.Engine;

namespace Tolvane.Client.Tests.View;

public sealed class DelayedQueueTests
{
    /// <summary>
    /// A positive delay expires at its whole seconds plus two, capped at ten: 0.5 gives 2, 7.5
    /// gives 9, and 8 and 20 both give 10. Zero and negative delays expire inside Add.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(-1.0, 0)]
    [InlineData(0.5, 2)]
    [InlineData(0.99, 2)]
    [InlineData(1.0, 3)]
    [InlineData(7.5, 9)]
    [InlineData(8.0, 10)]
    [InlineData(20.0, 10)]
    public void AnItem_ExpiresAtTheExpiryItsBucketGives(double delay, int expiry)
    {
        var runtime = new EngineRuntime();
        var expired = new List<int>();
        var queue = new DelayedQueue<int>(expired.Add, 8f, 1f, 30, runtime.Time);
        Assert.Equal(10, queue.QueueSize);

        queue.Add(1, delay);
        // Stays -1 until the callback has run; 0 means that Add itself expired the item, so the
        // loop is skipped.
        int expiredAt = expired.Count == 1 ? 0 : -1;
        for (int second = 1; second <= 12 && expiredAt < 0; second++)
        {
            runtime.RunFrame(1f);
            queue.Update();
            if (expired.Count == 1)
            {
                expiredAt = second;
            }
        }

        Assert.Equal(expiry, expiredAt);
        if (delay > 0 && delay < 8)
        {
            Assert.True(expiredAt >= delay, "never before its delay (below the longest one)");
        }
    }

    [Fact]
    public void AtMostOneBucketExpiresPerInterval_InInsertionOrder_HoweverOftenUpdateRuns()
    {
        var runtime = new EngineRuntime();
        var expired = new List<string>();
        var queue = new DelayedQueue<string>(expired.Add, 8f, 1f, 30, runtime.Time);
        queue.Add("b1", 1.5);
        queue.Add("a1", 0.2);
        queue.Add("a2", 0.7);

        for (int frame = 0; frame < 30; frame++)
        {
            runtime.RunFrame(1f / 30f);
            queue.Update();
        }

        Assert.Empty(expired);
        // One more frame takes the clock past a full second however 1/30 rounds. The repeated
        // Update in the same frame must not move on to bucket 1.
        runtime.RunFrame(1f / 30f);
        queue.Update();
        queue.Update();
        Assert.Empty(expired);

        // The second expiry, one interval after the first: bucket 1 in insertion order.
        runtime.RunFrame(1f);
        queue.Update();
        Assert.Equal(["a1", "a2"], expired);
        runtime.RunFrame(1f);
        queue.Update();
        Assert.Equal(["a1", "a2", "b1"], expired);
    }

    [Fact]
    public void Dispose_ExpiresEveryQueuedItem_FrontBucketFirst()
    {
        var runtime = new EngineRuntime();
        var expired = new List<string>();
        var queue = new DelayedQueue<string>(expired.Add, 8f, 1f, 30, runtime.Time);
        queue.Add("late", 30);
        queue.Add("soon", 0.1);
        queue.Add("middle", 3);

        queue.Dispose();
        // Dispose has already emptied the buckets, so this Update must not report an item twice.
        queue.Update();

        Assert.Equal(["soon", "middle", "late"], expired);
    }

    [Fact]
    public void ASteadyFlow_AllocatesNothing_OnceTheBucketsHaveGrown()
    {
        var runtime = new EngineRuntime();
        int count = 0;
        var queue = new DelayedQueue<object>(_ => count++, 8f, 1f, 30, runtime.Time);
        object item = new();
        // Forty half-second frames cover twenty seconds, two turns of the ten buckets, so their
        // storage has grown before measuring starts.
        for (int warm = 0; warm < 40; warm++)
        {
            queue.Add(item, warm % 9);
            runtime.RunFrame(0.5f);
            queue.Update();
        }

        AllocationWindow allocations = AllocationWindow.Open();
        for (int frame = 0; frame < 3000; frame++)
        {
            queue.Add(item, frame % 9);
            runtime.RunFrame(0.5f);
            queue.Update();
        }

        Assert.Equal(0, allocations.Allocated);
        // Shows that items really flowed through; a queue that expired nothing could also allocate
        // nothing.
        Assert.True(count > 2500);
    }
}
