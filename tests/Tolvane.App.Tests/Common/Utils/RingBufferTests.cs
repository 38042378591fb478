using Tolvane.App.Common.Utils;

namespace Tolvane.App.Tests.Common.Utils;

public sealed class RingBufferTests
{
    public static TheoryData<int, int[], int[]> AddCases => new()
    {
        // capacity, added, expected newest first
        { 3, [], [] },
        { 3, [1], [1] },
        { 3, [1, 2, 3], [3, 2, 1] },
        { 3, [1, 2, 3, 4, 5], [5, 4, 3] },
        { 1, [1, 2], [2] },
        { 4, [1, 2, 3, 4, 5, 6, 7, 8, 9], [9, 8, 7, 6] },
    };

    public static TheoryData<int, int[], int, int[], int[]> ResizeCases => new()
    {
        // capacity, added, new capacity, expected after the resize, expected after adding 100 and 101
        { 3, [], 5, [], [101, 100] },
        { 3, [], 1, [], [101] },
        { 5, [1, 2], 3, [2, 1], [101, 100, 2] },
        { 3, [1, 2, 3, 4, 5], 5, [5, 4, 3], [101, 100, 5, 4, 3] },
        { 3, [1, 2, 3, 4, 5], 2, [5, 4], [101, 100] },
        { 3, [1, 2, 3, 4], 3, [4, 3, 2], [101, 100, 4] },
        { 5, [1, 2, 3, 4, 5, 6, 7], 4, [7, 6, 5, 4], [101, 100, 7, 6] },
        { 4, [1, 2, 3], 3, [3, 2, 1], [101, 100, 3] },
    };

    [Theory]
    [MemberData(nameof(AddCases))]
    public void Add_KeepsTheNewestItems_NewestFirst(int capacity, int[] added, int[] expected)
    {
        var buffer = Filled(capacity, added);

        Assert.Equal(expected, Read(buffer));
    }

    [Theory]
    [MemberData(nameof(ResizeCases))]
    public void SetCapacity_KeepsTheNewest_AndLaterAddsContinueInOrder(int capacity, int[] added, int newCapacity, int[] afterResize, int[] afterAdds)
    {
        var buffer = Filled(capacity, added);

        buffer.SetCapacity(newCapacity);
        Assert.Equal(afterResize, Read(buffer));
        Assert.Equal(newCapacity, buffer.Capacity);

        buffer.Add(100);
        buffer.Add(101);
        Assert.Equal(afterAdds, Read(buffer));
        Assert.InRange(buffer.Count, 0, newCapacity);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void Indexer_OutsideTheItems_FailsNamingIndexAndSize(int index)
    {
        var buffer = Filled(3, [1, 2, 3, 4, 5]);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => buffer[index]);
        Assert.Contains($"index: {index}; buffer size: 3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SetCapacity_ZeroFails_AndTheSameCapacityChangesNothing()
    {
        var buffer = Filled(3, [1, 2, 3, 4]);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetCapacity(0));
        Assert.Equal("capacity", error.ParamName);
        buffer.SetCapacity(3);
        buffer.Add(5);
        Assert.Equal([5, 4, 3], Read(buffer));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RingBuffer<int>(0));
    }

    [Fact]
    public void FillData_CopiesNoMoreThanTheTargetHolds_AndRefusesAStartOutsideTheItems()
    {
        var buffer = Filled(5, [1, 2, 3, 4, 5]);
        var two = new int[2];
        var all = new int[10];

        buffer.FillData(10, two, 0);
        buffer.FillData(3, all, 2);

        Assert.Equal([5, 4], two);
        Assert.Equal([3, 2, 1, 0, 0, 0, 0, 0, 0, 0], all);

        // The count is not cut to what lies behind the start: a copy reaching past the oldest fails as the indexer does.
        Assert.Contains("index: 5; buffer size: 5", Assert.Throws<ArgumentOutOfRangeException>(() => buffer.FillData(10, all, 2)).Message, StringComparison.Ordinal);
        Assert.Equal("startIndex", Assert.Throws<ArgumentOutOfRangeException>(() => buffer.FillData(1, two, 5)).ParamName);
        Assert.Equal("startIndex", Assert.Throws<ArgumentOutOfRangeException>(() => new RingBuffer<int>(2).FillData(1, two, 0)).ParamName);
    }

    [Fact]
    public void ReadsWhileAnotherThreadAdds_AlwaysSeeNewestFirst()
    {
        var buffer = new RingBuffer<int>(64);
        using var stop = new CancellationTokenSource();
        var writer = new Thread(() =>
        {
            for (int i = 1; !stop.IsCancellationRequested; i++)
            {
                buffer.Add(i);
            }
        });
        writer.Start();

        try
        {
            var copy = new int[64];
            for (int round = 0; round < 2000; round++)
            {
                // Items are only ever added here, so the copy holds at least the count read before it.
                int held = buffer.Count;
                if (held == 0)
                {
                    continue;
                }

                buffer.FillData(64, copy, 0);
                for (int i = 1; i < held; i++)
                {
                    Assert.Equal(copy[i - 1] - 1, copy[i]);
                }
            }
        }
        finally
        {
            stop.Cancel();
            writer.Join();
        }
    }

    private static RingBuffer<int> Filled(int capacity, int[] items)
    {
        var buffer = new RingBuffer<int>(capacity);
        foreach (int item in items)
        {
            buffer.Add(item);
        }

        return buffer;
    }

    private static int[] Read(RingBuffer<int> buffer)
    {
        var items = new int[buffer.Count];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = buffer[i];
        }

        return items;
    }
}
