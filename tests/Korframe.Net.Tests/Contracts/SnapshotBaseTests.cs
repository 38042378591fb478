/*
 * Pins the defaults of a fresh SnapshotBase and its base answer to PredictionMissed, through an
 * empty subclass.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Contracts;

public sealed class SnapshotBaseTests
{
    private sealed class TestSnapshot : SnapshotBase
    {
    }

    [Fact]
    public void NewSnapshot_HasTickMinusOne_SoNoTickLookupMatchesIt()
    {
        var snapshot = new TestSnapshot();

        Assert.Equal(-1, snapshot.Tick);
        Assert.NotEqual(0, snapshot.Tick);
        Assert.Equal(0f, snapshot.ServerTime);
        Assert.Equal(0, snapshot.AppliedInputTick);
    }

    [Fact]
    public void PredictionMissed_AlwaysAnswersTrue()
    {
        // Equal ticks, and below even the same object, still count as a miss: the base
        // implementation compares nothing.
        var predicted = new TestSnapshot { Tick = 5 };
        var authority = new TestSnapshot { Tick = 5 };

        Assert.True(predicted.PredictionMissed(authority));
        Assert.True(predicted.PredictionMissed(predicted));
    }
}
