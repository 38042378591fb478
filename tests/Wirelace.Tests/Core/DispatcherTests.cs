/*
 * Covers a single Dispatcher, its subscription handles and the pools that recycle dispatchers and
 * arrays. Subscribers sit in ordered slots: disposing a handle empties a slot, and a completed
 * walk closes the gaps. Length therefore counts slots, including empty ones, while AliveCount
 * counts live subscribers. Most cases use probes that log to a shared journal and may change the
 * dispatcher from inside the walk.
 */
namespace Wirelace.Tests.Core;

public sealed class DispatcherTests
{
    private readonly List<string> _journal = new();
    private readonly Dispatcher _dispatcher = new();

    [Fact]
    public void Dispatch_SkipsUnsubscribed_AndCompactsInOrder()
    {
        _dispatcher.Subscribe(new Probe(_journal, "A"));
        IDisposable b = _dispatcher.Subscribe(new Probe(_journal, "B"));
        _dispatcher.Subscribe(new Probe(_journal, "C"));

        b.Dispose();
        // B's slot is only emptied at this point, so the length stays 3 until the next walk
        // compacts it to 2.
        Assert.Equal(3, _dispatcher.Length);
        _dispatcher.Dispatch();

        Assert.Equal(new[] { "A", "C" }, _journal);
        Assert.Equal(2, _dispatcher.Length);
        _journal.Clear();
        _dispatcher.Dispatch();
        Assert.Equal(new[] { "A", "C" }, _journal);
    }

    /// <summary>
    /// The walk must look at the current length and not one taken at its start, or D would wait for
    /// the next notice. A second walk is avoided here because A's action would subscribe D again.
    /// </summary>
    [Fact]
    public void SubscribingDuringAWalk_IsCalledInThatWalk_Last()
    {
        var d = new Probe(_journal, "D");
        _dispatcher.Subscribe(new Probe(_journal, "A", () => _dispatcher.Subscribe(d)));
        _dispatcher.Subscribe(new Probe(_journal, "B"));

        _dispatcher.Dispatch();

        Assert.Equal(new[] { "A", "B", "D" }, _journal);
    }

    [Fact]
    public void UnsubscribingALaterSubscriberDuringAWalk_SkipsIt()
    {
        // Declared ahead of A because A's action captures it; it is assigned before the walk runs
        // that action.
        IDisposable? later = null;
        _dispatcher.Subscribe(new Probe(_journal, "A", () => later!.Dispose()));
        later = _dispatcher.Subscribe(new Probe(_journal, "B"));
        _dispatcher.Subscribe(new Probe(_journal, "C"));

        _dispatcher.Dispatch();

        Assert.Equal(new[] { "A", "C" }, _journal);
        Assert.Equal(2, _dispatcher.Length);
    }

    [Fact]
    public void TheSameSubscriberTwice_GetsTwoCalls_AndOneDisposeRemovesTheFirstSlot()
    {
        var a = new Probe(_journal, "A");
        IDisposable first = _dispatcher.Subscribe(a);
        _dispatcher.Subscribe(new Probe(_journal, "B"));
        _dispatcher.Subscribe(a);

        _dispatcher.Dispatch();
        Assert.Equal(new[] { "A", "B", "A" }, _journal);

        first.Dispose();
        // The second dispose must do nothing. If it searched for the subscriber again, it would
        // remove the other slot of A and leave only B.
        first.Dispose();
        _journal.Clear();
        _dispatcher.Dispatch();
        Assert.Equal(new[] { "B", "A" }, _journal);
        Assert.Equal(2, _dispatcher.AliveCount);
    }

    [Fact]
    public void ReentrantDispatch_IsRefused_AndTheDispatcherStaysUsable()
    {
        InvalidOperationException? inner = null;
        // The probe records the exception instead of letting it out, so the outer walk goes on to
        // B. The cast yields null for another exception type, so the null check below also
        // verifies the type.
        _dispatcher.Subscribe(new Probe(_journal, "A", () => inner = Record.Exception(_dispatcher.Dispatch) as InvalidOperationException));
        _dispatcher.Subscribe(new Probe(_journal, "B"));

        _dispatcher.Dispatch();

        Assert.NotNull(inner);
        Assert.Equal(new[] { "A", "B" }, _journal);
        _journal.Clear();
        _dispatcher.Dispatch();
        Assert.Equal(new[] { "A", "B" }, _journal);
    }

    [Fact]
    public void AFailingSubscriber_EndsTheWalk_AndTheNextWalkWorks()
    {
        bool fail = true;
        IDisposable a = _dispatcher.Subscribe(new Probe(_journal, "A"));
        _dispatcher.Subscribe(new Probe(_journal, "B", () =>
        {
            if (fail)
            {
                throw new InvalidDataException("boom");
            }
        }));
        _dispatcher.Subscribe(new Probe(_journal, "C"));
        // Leaves an empty slot in front of the failing subscriber, to show what an aborted walk
        // does with gaps.
        a.Dispose();

        Assert.Throws<InvalidDataException>(_dispatcher.Dispatch);
        Assert.Equal(new[] { "B" }, _journal);
        // The aborted walk has not compacted: A's empty slot still counts. The next complete walk
        // brings the length down to 2.
        Assert.Equal(3, _dispatcher.Length);

        fail = false;
        _journal.Clear();
        _dispatcher.Dispatch();
        Assert.Equal(new[] { "B", "C" }, _journal);
        Assert.Equal(2, _dispatcher.Length);
    }

    [Fact]
    public void Monitor_SeesEveryCount_AndRelease_WarnsOncePerLeakedSubscription()
    {
        var monitor = new CountMonitor();
        _dispatcher.SetMonitor(monitor);
        IDisposable a = _dispatcher.Subscribe(new Probe(_journal, "A"));
        IDisposable b = _dispatcher.Subscribe(new Probe(_journal, "B"));
        a.Dispose();
        b.Dispose();
        // The monitor is told the number of live subscribers after each change, so it sees 0 at
        // the end although no walk has compacted the slots.
        Assert.Equal(new[] { 1, 2, 1, 0 }, monitor.Counts);

        monitor.Counts.Clear();
        _dispatcher.Subscribe(new Probe(_journal, "C"));
        _dispatcher.Subscribe(new Probe(_journal, "D"));
        using var log = new LogCapture();
        _dispatcher.Release(new TestOwner("lobby"));

        // Release reports one final 0, not a countdown of 1, 0, while the log still gets a warning
        // for each leaked subscription.
        Assert.Equal(new[] { 1, 2, 0 }, monitor.Counts);
        Assert.Equal(new[] { "Subscription at 'lobby' is leaked with 'C'", "Subscription at 'lobby' is leaked with 'D'" }, log.Warnings);
        Assert.Equal(0, _dispatcher.Length);
        _dispatcher.Dispatch();
        Assert.Empty(_journal);
    }

    /// <summary>
    /// A handle finds its slot by subscriber, not by position. B's old handle belonged to the
    /// second slot, which now holds A, and must leave A alone. A's old handle does match, because
    /// the same object has subscribed again, and so it ends the new subscription.
    /// </summary>
    [Fact]
    public void AStaleHandle_RemovesOnlyItsOwnSubscriberFromTheReusedDispatcher()
    {
        var a = new Probe(_journal, "A");
        IDisposable stale = _dispatcher.Subscribe(a);
        IDisposable alsoStale = _dispatcher.Subscribe(new Probe(_journal, "B"));
        using (new LogCapture())
        {
            _dispatcher.Release("context");
        }

        _dispatcher.Subscribe(new Probe(_journal, "C"));
        _dispatcher.Subscribe(a);
        alsoStale.Dispose();
        _dispatcher.Dispatch();
        Assert.Equal(new[] { "C", "A" }, _journal);

        stale.Dispose();
        _journal.Clear();
        _dispatcher.Dispatch();
        Assert.Equal(new[] { "C" }, _journal);
    }

    [Fact]
    public void NullSubscriber_IsRefused()
    {
        var error = Assert.Throws<ArgumentNullException>(() => _dispatcher.Subscribe(null!));
        Assert.Equal("subscriber", error.ParamName);
        // The argument is checked before a slot is taken, so the refused call leaves no trace.
        Assert.Equal(0, _dispatcher.Length);
    }

    [Fact]
    public void Pools_ReuseLastReleasedFirst_AndTheEmptyArrayIsShared()
    {
        var pool = new DispatchersPool();
        Dispatcher first = pool.Retain();
        Dispatcher second = pool.Retain();
        pool.Release(first, null);
        pool.Release(second, null);
        // The pool works as a stack: second was released last and therefore comes back first.
        Assert.Same(second, pool.Retain());
        Assert.Same(first, pool.Retain());

        var arrays = new ArrayPools<bool>();
        Assert.Same(ArrayPools<bool>.EmptyArray, arrays.Retain(0));
        arrays.Release(ArrayPools<bool>.EmptyArray);
        bool[] flags = arrays.Retain(3);
        flags[1] = true;
        arrays.Release(flags);
        // Arrays are pooled by exact length, so a request for 2 must not be served with the
        // released array of 3.
        Assert.NotSame(flags, arrays.Retain(2));
        bool[] again = arrays.Retain(3);
        Assert.Same(flags, again);
        // The true written before the release must be gone, since a caller who retains an array
        // expects default values.
        Assert.All(again, Assert.False);

        ArrayPools byType = ArrayPools.GetShared(typeof(int));
        Assert.Same(byType, ArrayPools.GetShared(typeof(int)));
        Assert.Equal(0, byType.DefaultValue);
        Array numbers = byType.Retain(2);
        numbers.SetValue(7, 0);
        byType.Release(numbers);
        Assert.Same(numbers, byType.Retain(2));
        // The array is the same object as before, so the old reference shows that the 7 was reset
        // to 0.
        Assert.Equal(0, numbers.GetValue(0));
        Assert.Same(byType.EmptyArray, byType.Retain(0));
    }

    /// <summary>
    /// Keeps each reported count in order, so that tests can compare the whole sequence and not
    /// just the last value.
    /// </summary>
    private sealed class CountMonitor : IDispatcherMonitor
    {
        public List<int> Counts { get; } = new();

        public void OnUpdated(int subscribersCount) => Counts.Add(subscribersCount);
    }

    /// <summary>
    /// If only a walk freed slots, 1000 short-lived subscribers would leave about 1001 of them.
    /// Dead slots must be reclaimed while subscribing, and the limit of 4 leaves room for a few
    /// empty ones.
    /// </summary>
    [Fact]
    public void SubscribersComingAndGoingWithoutNotices_ReuseTheirSlots()
    {
        var dispatcher = new Dispatcher();
        var counter = new Counter();
        dispatcher.Subscribe(counter);

        for (int i = 0; i < 1000; i++)
        {
            dispatcher.Subscribe(new Counter()).Dispose();
        }

        Assert.True(dispatcher.Length <= 4, $"{dispatcher.Length} slots for one live subscriber");
        dispatcher.Dispatch();
        Assert.Equal(1, counter.Count);
    }

    /// <summary>
    /// A disposed handle may be recycled for the same subscriber, even by another dispatcher: b
    /// came from second and returns from first. While a is in use it must not be handed out again,
    /// or one dispose would end the wrong subscription.
    /// </summary>
    [Fact]
    public void ARebindingSubscriber_GetsItsDisposedHandleBack_ButNeverOneStillInUse()
    {
        var first = new Dispatcher();
        var second = new Dispatcher();
        var subscriber = new Rebinder();

        IDisposable a = first.Subscribe(subscriber);
        IDisposable b = second.Subscribe(subscriber);
        Assert.NotSame(a, b);

        b.Dispose();
        IDisposable c = first.Subscribe(subscriber);
        Assert.Same(b, c);

        a.Dispose();
        first.Dispatch();
        // Both a and c were subscriptions to first, so a count of 1 shows that disposing a left c
        // working.
        Assert.Equal(1, subscriber.Count);
        c.Dispose();
        first.Dispatch();
        Assert.Equal(1, subscriber.Count);
    }

    private sealed class Rebinder : IReusesSubscriptionHandle
    {
        public int Count { get; private set; }

        /// <summary>
        /// Only stores the handle between subscriptions; this class neither sets nor reads it
        /// itself.
        /// </summary>
        public Dispatcher.Subscription? SpareHandle { get; set; }

        public void OnChanged() => Count++;
    }
}
