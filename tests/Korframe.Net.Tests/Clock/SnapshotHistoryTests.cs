/*
 * Tests the ring that keeps recent snapshots by tick. A tick selects a slot by its remainder after
 * division by the ring length, and the slot object is stamped again rather than replaced, so a
 * reader has to check with Has that the slot still holds the tick it wants. Emplace moves LastTick
 * forward, Discard undoes an Emplace, and Clear starts over with new slots.
 */
using Korframe.Net.Tests.Loop;

namespace Korframe.Net.Tests.Clock;

public class SnapshotHistoryTests
{
    [Fact]
    public void FreshHistory_HasNoLast_AndNoTick()
    {
        var history = new SnapshotHistory(new FakeSnapshotFactory(), 8);
        Assert.Equal(0, history.LastTick);
        Assert.Null(history.Last);
        // LastTick is 0 on a fresh ring, but the slots are stamped -1, so tick 0 is not held.
        Assert.False(history.Has(0));
        Assert.Equal(-1, history.Get(0).Tick);
    }

    [Fact]
    public void Emplace_StampsSlotsInPlace_AndOnlyRaisesLastTick()
    {
        var history = new SnapshotHistory(new FakeSnapshotFactory(), 8);
        SnapshotBase slot5 = history.Emplace(5);
        SnapshotBase slot9 = history.Emplace(9);
        Assert.Equal(9, history.LastTick);
        Assert.Same(slot9, history.Last);

        // With eight slots, tick 3 has its own slot beside 5 and 9 (slot 1), so a late tick can be
        // stored without moving LastTick back.
        SnapshotBase older = history.Emplace(3);
        Assert.Equal(9, history.LastTick);
        Assert.Equal(3, older.Tick);

        // Tick 13 shares tick 5's slot: the same object, re-stamped.
        Assert.Same(slot5, history.Emplace(13));
        Assert.False(history.Has(5));
        Assert.True(history.Has(13));
        // Get returns whatever the slot holds, here tick 13 for a request for 5.
        Assert.Equal(13, history.Get(5).Tick);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-9)]
    public void NegativeTicks_UseSlotZero_AndAreNeverHeld(int tick)
    {
        var history = new SnapshotHistory(new FakeSnapshotFactory(), 8);
        Assert.Same(history.Get(0), history.Get(tick));
        // Fresh slots are stamped -1, so comparing stamps alone would report tick -1 as held.
        Assert.False(history.Has(tick));
    }

    [Fact]
    public void Clear_MakesFreshSlots()
    {
        var factory = new FakeSnapshotFactory();
        var history = new SnapshotHistory(factory, 4);
        history.Emplace(3);
        history.Clear();
        Assert.Equal(0, history.LastTick);
        Assert.False(history.Has(3));
        // Four slots are made by the constructor and four more by Clear.
        Assert.Equal(8, factory.Made);
    }

    [Fact]
    public void Discard_TakesBackAnEmplaceThatWasNotWritten()
    {
        var history = new SnapshotHistory(new FakeSnapshotFactory(), 8);
        history.Emplace(4);
        history.Emplace(6);
        // The second argument is the tick that becomes the last one again.
        history.Discard(6, 4);
        Assert.False(history.Has(6));
        Assert.Equal(4, history.LastTick);
        Assert.Equal(4, history.Last!.Tick);
    }
}
