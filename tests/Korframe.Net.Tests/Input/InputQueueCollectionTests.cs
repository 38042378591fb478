/*
 * Checks how InputQueueCollection picks a queue by controller id and reads it at CurrentTick. On
 * the authority each controller has its own key; on a client the local player's queue sits under
 * key 0 and is reached through LocalController. When no matching input is found, GetInput returns
 * false and sets the result to default.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Input;

public sealed class InputQueueCollectionTests
{
    /// <summary>
    /// Holds a single sample, so a test must pass the same tick here and in CurrentTick for the
    /// read to succeed.
    /// </summary>
    private static PlayerInputQueue<TestSample> QueueWith(int tick, TestSample sample)
    {
        var queue = new PlayerInputQueue<TestSample>(24);
        queue.PlaceReceivedInput(tick, sample, 0f);
        return queue;
    }

    [Fact]
    public void GetInput_ForAControllerWithoutQueue_YieldsTheZeroSampleAndFalse()
    {
        var inputs = new InputQueueCollection { CurrentTick = 3 };
        inputs.SetPersonalQueue(7, QueueWith(3, new TestSample(1f, 1)));

        // The collection is not empty: 7 has a queue, and 8 must not fall back to it.
        Assert.False(inputs.GetInput(8, out TestSample result));
        Assert.Equal(default, result);
    }

    [Fact]
    public void GetInput_OnTheAuthority_ReadsEachControllersOwnQueueAtTheCurrentTick()
    {
        var inputs = new InputQueueCollection { CurrentTick = 3 };
        inputs.SetPersonalQueue(7, QueueWith(3, new TestSample(1f, 7)));
        inputs.SetPersonalQueue(9, QueueWith(3, new TestSample(2f, 9)));

        Assert.True(inputs.GetInput(7, out TestSample seven));
        Assert.True(inputs.GetInput(9, out TestSample nine));
        Assert.Equal(7, seven.Id);
        Assert.Equal(9, nine.Id);
    }

    [Fact]
    public void GetInput_OnAClient_MapsTheLocalControllerToKeyZero_AndOthersGetZero()
    {
        var inputs = new InputQueueCollection { CurrentTick = 4 };
        inputs.SetPersonalQueue(0, QueueWith(4, new TestSample(3f, 42)));

        // Key 0 is already filled, but until LocalController is set nothing links controller 12 to
        // it.
        Assert.False(inputs.GetInput(12, out TestSample beforeAssigned));
        Assert.Equal(default, beforeAssigned);

        inputs.LocalController = 12;
        Assert.True(inputs.GetInput(12, out TestSample mine));
        Assert.Equal(42, mine.Id);
        // Only the id equal to LocalController is redirected to key 0; 13 would otherwise receive
        // the local player's input.
        Assert.False(inputs.GetInput(13, out TestSample other));
        Assert.Equal(default, other);
    }

    [Fact]
    public void GetInput_OfAnotherSampleType_YieldsTheZeroSampleAndFalse()
    {
        var inputs = new InputQueueCollection { CurrentTick = 2 };
        inputs.SetPersonalQueue(5, QueueWith(2, new TestSample(1f, 1)));

        // The queue exists and has input for this tick, but of TestSample, so asking for another
        // type counts as no input and does not throw.
        Assert.False(inputs.GetInput(5, out OtherSample result));
        Assert.Equal(default, result);
    }

    [Fact]
    public void SetAndRemovePersonalQueue_ReplaceAndForget_AbsentKeysIgnored()
    {
        var inputs = new InputQueueCollection { CurrentTick = 2 };
        inputs.SetPersonalQueue(5, QueueWith(2, new TestSample(1f, 1)));
        // A second set under the same key replaces the whole queue, although both hold a sample
        // for tick 2.
        inputs.SetPersonalQueue(5, QueueWith(2, new TestSample(2f, 2)));

        Assert.True(inputs.GetInput(5, out TestSample replaced));
        Assert.Equal(2, replaced.Id);

        inputs.RemovePersonalQueue(5);
        inputs.RemovePersonalQueue(99);
        Assert.False(inputs.GetInput(5, out TestSample _));
    }
}
