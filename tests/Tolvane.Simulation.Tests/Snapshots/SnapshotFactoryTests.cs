/*
 * Checks how `SnapshotFactory` makes and releases snapshots and input queues, and how
 * `SnapshotArrays.Resize` sizes the row arrays. The range calls take a count first and a start
 * index second, and snapshots of one factory share its string map.
 */
using Korframe.Net;

namespace Tolvane.Simulation.Tests.Snapshots;

public class SnapshotFactoryTests
{
    [Fact]
    public void MakeStateArray_FillsOnlyTheRange_AndSharesOneStringMap()
    {
        var factory = new SnapshotFactory();
        var marker = new Snapshot(new StringIntMap());
        var slots = new SnapshotBase?[10];
        // The markers stand just outside the range: 3 entries from index 5 are 5, 6 and 7, so an
        // off-by-one at either end would overwrite index 4 or 8.
        slots[4] = marker;
        slots[8] = marker;

        factory.MakeStateArray(slots, 3, 5);

        Assert.Same(marker, slots[4]);
        Assert.Same(marker, slots[8]);
        for (int i = 5; i <= 7; i++)
        {
            var snapshot = Assert.IsType<Snapshot>(slots[i]);
            Assert.Same(factory.StringMap, snapshot.StringMap);
        }

        Assert.NotSame(slots[5], slots[6]);
        Assert.NotSame(factory.StringMap, new SnapshotFactory().MakeState().StringMap);
    }

    [Fact]
    public void ReleaseStateArray_ClearsExactlyTheRange()
    {
        var factory = new SnapshotFactory();
        var slots = new SnapshotBase?[10];
        // Filling all ten slots first means a null afterwards can come only from the release.
        factory.MakeStateArray(slots, 10, 0);

        factory.ReleaseStateArray(slots, 3, 5);

        for (int i = 0; i < slots.Length; i++)
        {
            Assert.Equal(i is >= 5 and <= 7, slots[i] is null);
        }
    }

    [Fact]
    public void ReleaseStateArray_OtherSnapshotType_IsInvalidCast()
    {
        // The array accepts any `SnapshotBase`, so a foreign type is noticed only when the release
        // casts the entry to `Snapshot`.
        var slots = new SnapshotBase?[] { new OtherSnapshot() };

        Assert.Throws<InvalidCastException>(() => new SnapshotFactory().ReleaseStateArray(slots, 1, 0));
    }

    [Fact]
    public void FreshSnapshot_HasTickMinusOne_NoRows_NoArrays_AndAlwaysMissesPrediction()
    {
        Snapshot snapshot = new SnapshotFactory().MakeState();

        Assert.Equal(-1, snapshot.Tick);
        Assert.Equal(0, snapshot.InstanceCount);
        Assert.Null(snapshot.InstanceIds);
        Assert.Equal(0, snapshot.HealthComponentCount);
        Assert.Null(snapshot.HealthComponentHpData);
        Assert.Null(snapshot.SlotsSlotSquadAssociationData);
        // Even compared with itself a snapshot reports a miss, so equal contents do not spare the
        // client a correction.
        Assert.True(snapshot.PredictionMissed(snapshot));
    }

    [Fact]
    public void MakeInputQueue_MakesNewQueuesOf24Ticks()
    {
        var factory = new SnapshotFactory();

        var first = Assert.IsType<PlayerInputQueue<InputSample>>(factory.MakeInputQueue());

        Assert.Equal(24, first.Size);
        Assert.NotSame(first, factory.MakeInputQueue());
    }

    /// <summary>
    /// Lengths go up in blocks of 32, so 33 needs 64 while 32 stays 32. Size 0 still replaces null
    /// with an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(64, 64)]
    public void Resize_RaisesToMultipleOf32(int size, int expected)
    {
        int[]? array = null;

        SnapshotArrays.Resize(ref array, size);

        Assert.Equal(expected, array!.Length);
    }

    [Fact]
    public void Resize_KeepsLongEnoughArray()
    {
        int[]? array = new int[64];
        int[] before = array;

        // 64 elements already hold 40, so the same array must stay and must not be cut down.
        SnapshotArrays.Resize(ref array, 40);

        Assert.Same(before, array);
    }

    private sealed class OtherSnapshot : SnapshotBase
    {
    }
}
