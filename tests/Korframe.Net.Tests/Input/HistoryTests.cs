/*
 * Pins how History maps ticks to a fixed number of slots: a tick lives in slot tick % size, and
 * Put takes the value first and the tick second. LastTick only rises, and it sets the window of
 * ticks that Put still accepts.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Input;

public sealed class HistoryTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Constructor_RefusesSizesBelowOne(int size)
    {
        var error = Assert.Throws<ArgumentException>(() => new History<int>(size));
        Assert.StartsWith("Size can't be less than 1", error.Message);
    }

    [Fact]
    public void SizeOne_KeepsOnlyTheLastTick_AndIgnoresOlderOnes()
    {
        var history = new History<int>(1);

        history.Put(10, 1);
        history.Put(20, 2);
        // Tick 1 shares the only slot with tick 2, so accepting it would destroy the newer value.
        history.Put(15, 1);

        Assert.Equal(2, history.LastTick);
        Assert.Equal(20, history.Get(2));
        // Get does not check the tick: it returns whatever the slot holds.
        Assert.Equal(20, history.Get(1));
    }

    [Theory]
    [InlineData(8, 0, 0)]
    [InlineData(8, 6, 0)]
    [InlineData(8, 7, 0)]
    [InlineData(8, 8, 1)]
    [InlineData(8, 100, 93)]
    [InlineData(1, 5, 5)]
    public void MinLeftElementIndex_IsTheOldestTickStillAccepted(int size, int lastTick, int expected)
    {
        // The bound is lastTick - size + 1, never below 0: 100 - 8 + 1 = 93, while 6 - 8 + 1 gives
        // 0.
        var history = new History<int>(size);
        // The row with 0 leaves the history empty.
        if (lastTick > 0)
        {
            history.Put(1, lastTick);
        }

        Assert.Equal(expected, history.MinLeftElementIndex);
    }

    [Fact]
    public void Put_DropsTicksOlderThanTheWindow_AndKeepsLastTickAtTheHighest()
    {
        var history = new History<int>(4);
        for (int tick = 1; tick <= 10; tick++)
        {
            history.Put(tick * 100, tick);
        }

        // Slot 6 % 4 = 2 belongs to tick 10 by now, so a wrongly accepted write would show up in
        // Get(10).
        history.Put(-1, 6);  // below the window (7..10): ignored
        history.Put(700, 7); // the oldest tick still accepted
        history.Put(900, 9); // older than LastTick but inside the window

        Assert.Equal(10, history.LastTick);
        Assert.Equal(700, history.Get(7));
        Assert.Equal(800, history.Get(8));
        Assert.Equal(900, history.Get(9));
        Assert.Equal(1000, history.Get(10));
        Assert.Equal(800, history.Get(4)); // the slot of 4 now holds tick 8
    }

    [Fact]
    public void Enumeration_YieldsEverySlotInSlotOrder_AndCannotReset()
    {
        var history = new History<int>(3);
        history.Put(4, 4); // slot 1
        history.Put(5, 5); // slot 2
        history.Put(6, 6); // slot 0

        var seen = new List<int>();
        foreach (int value in history)
        {
            seen.Add(value);
        }

        // The order follows the slots, not the ticks, so the newest value comes first here.
        Assert.Equal(new[] { 6, 4, 5 }, seen);
        using IEnumerator<int> enumerator = ((IEnumerable<int>)history).GetEnumerator();
        Assert.Throws<NotSupportedException>(() => enumerator.Reset());
    }
}
