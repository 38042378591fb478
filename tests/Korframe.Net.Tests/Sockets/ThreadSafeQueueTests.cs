using Korframe.Net.Sockets;

namespace Korframe.Net.Tests.Sockets;

public sealed class ThreadSafeQueueTests
{
    [Fact]
    public void Items_ComeOutInOrder_AcrossNodes_AndOneEmptyNodeRemains()
    {
        var queue = new ThreadSafeQueue<int>();
        for (int i = 0; i < 33; i++)
        {
            queue.Add(i);
        }

        Assert.Equal(2, queue.NodeCount);
        for (int i = 0; i < 33; i++)
        {
            Assert.True(queue.TryTake(out int item));
            Assert.Equal(i, item);
        }

        Assert.Equal(1, queue.NodeCount);
        Assert.False(queue.TryTake(out int none));
        Assert.Equal(0, none);
    }

    [Fact]
    public void OneItemMoreThan50000_DropsTheOldest()
    {
        var queue = new ThreadSafeQueue<int>();
        for (int i = 0; i <= ThreadSafeQueue<int>.MaxItems; i++)
        {
            queue.Add(i);
        }

        Assert.Equal(50000, queue.Count);
        Assert.True(queue.TryTake(out int first));
        Assert.Equal(1, first);
    }

    [Fact]
    public async Task ManyProducers_OneConsumer_LoseNothing()
    {
        var queue = new ThreadSafeQueue<int>();
        const int PerThread = 5000;
        var producers = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < PerThread; i++)
            {
                queue.Add(t * PerThread + i);
            }
        })).ToArray();
        var seen = new bool[4 * PerThread];
        int taken = 0;
        while (taken < seen.Length)
        {
            if (queue.TryTake(out int item))
            {
                Assert.False(seen[item]);
                seen[item] = true;
                taken++;
            }
        }

        await Task.WhenAll(producers);
        Assert.False(queue.TryTake(out _));
    }
}
