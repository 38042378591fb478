/*
 * Checks how DispatchHandler holds back change notices while locked and delivers them on unlock.
 * Each of the six indexes starts with one probe that writes its index to a shared journal and then
 * runs its optional action, so the journal shows the exact order of calls. Actions that dispatch,
 * throw or clear the handler in mid-flush cover the re-entrant cases.
 */
namespace Wirelace.Tests.Core;

public sealed class DispatchHandlerTests
{
    private readonly List<string> _journal = new();
    private readonly DispatchHandler _handler = new(6);

    public DispatchHandlerTests()
    {
        for (int i = 0; i < 6; i++)
        {
            _handler.Subscribe(i, new Probe(_journal, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Writes under the lock only mark an index, so repeats collapse and the order of writing is
    /// lost: 4, 1, 4 is delivered as 1, 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 1, 4 }, new[] { "1", "4" })]
    [InlineData(new[] { 5, 5, 5, 0 }, new[] { "0", "5" })]
    [InlineData(new int[0], new string[0])]
    public void UnlockDeliversEachChangedPropertyOnce_InIndexOrder(int[] writes, string[] delivered)
    {
        using (_handler.Lock())
        {
            foreach (int index in writes)
            {
                _handler.Dispatch(index);
            }

            Assert.Empty(_journal);
        }

        Assert.Equal(delivered, _journal);
        Assert.False(_handler.IsLocked);
    }

    [Fact]
    public void LockMisuse_HasItsOwnErrors()
    {
        IDisposable unlock = _handler.Lock();
        var locked = Assert.Throws<InvalidOperationException>(() => _handler.Lock());
        Assert.Equal("Dispatching already locked", locked.Message);
        unlock.Dispose();

        // Assert.Throws accepts only the exact type, so this must be a plain Exception and not the
        // InvalidOperationException of a double lock.
        Exception unlocked = Assert.Throws<Exception>(unlock.Dispose);
        Assert.Equal("Dispatching already unlocked", unlocked.Message);
    }

    /// <summary>
    /// The flush walks upwards, so index 3, marked while 1 is being delivered, still lies ahead and
    /// is reached in the same pass.
    /// </summary>
    [Fact]
    public void ANoticeRaisedDuringTheFlush_ForAHigherIndex_IsDeliveredInTheSameFlush()
    {
        _handler.Subscribe(1, new Probe(_journal, "1->3", () => _handler.Dispatch(3)));
        using (_handler.Lock())
        {
            _handler.Dispatch(1);
        }

        Assert.Equal(new[] { "1", "1->3", "3" }, _journal);
    }

    /// <summary>
    /// Indexes 2 and 3 are not ahead of the walk when they are marked, so they stay pending. This
    /// also keeps a subscriber that raises its own index from looping forever.
    /// </summary>
    [Fact]
    public void ANoticeRaisedDuringTheFlush_ForTheSameOrALowerIndex_WaitsForTheNextUnlock()
    {
        _handler.Subscribe(3, new Probe(_journal, "3->3", () => _handler.Dispatch(3)));
        _handler.Subscribe(3, new Probe(_journal, "3->2", () => _handler.Dispatch(2)));
        using (_handler.Lock())
        {
            _handler.Dispatch(3);
        }

        Assert.Equal(new[] { "3", "3->3", "3->2" }, _journal);
        _journal.Clear();

        // Locking and unlocking without a write is enough to flush what was left pending.
        _handler.Lock().Dispose();
        Assert.Equal(new[] { "2", "3", "3->3", "3->2" }, _journal);
    }

    [Fact]
    public void AFailingSubscriberDuringTheFlush_Propagates_UnlocksAndKeepsTheLaterNotices()
    {
        bool fail = true;
        _handler.Subscribe(2, new Probe(_journal, "2!", () =>
        {
            if (fail)
            {
                throw new InvalidDataException("boom");
            }
        }));
        IDisposable unlock = _handler.Lock();
        _handler.Dispatch(4);
        _handler.Dispatch(2);
        _handler.Dispatch(0);

        // Index 0 is delivered, 2 throws and 4 is never reached. The failed notice is used up, so
        // the later flush brings only 4.
        Assert.Throws<InvalidDataException>(unlock.Dispose);
        Assert.Equal(new[] { "0", "2", "2!" }, _journal);
        Assert.False(_handler.IsLocked);

        fail = false;
        _journal.Clear();
        // Without a lock a notice goes straight to its own index and leaves the pending 4 alone.
        _handler.Dispatch(1);
        Assert.Equal(new[] { "1" }, _journal);
        _journal.Clear();
        _handler.Lock().Dispose();
        Assert.Equal(new[] { "4" }, _journal);
    }

    [Fact]
    public void Clear_ReturnsEveryDispatcherToThePool_AndLaterNoticesGoNowhere()
    {
        // The pool is shared, so only the growth by six is compared, not an absolute count.
        int before = DispatchersPool.Shared.FreeCount;
        using var log = new LogCapture();

        _handler.Clear(new TestOwner("window"));
        _handler.Clear(new TestOwner("again"));

        Assert.Equal(before + 6, DispatchersPool.Shared.FreeCount);
        Assert.Equal(6, log.Warnings.Count);
        Assert.Equal("Subscription at 'window' is leaked with '0'", log.Warnings[0]);
        _handler.Dispatch(2);
        _handler.Lock().Dispose();
        Assert.Empty(_journal);
        Assert.Throws<InvalidOperationException>(() => _handler.Subscribe(0, new Counter()));
    }

    /// <summary>
    /// Index 4 was already marked, but clearing from within index 1 drops it, and the unlock must
    /// still finish without an error.
    /// </summary>
    [Fact]
    public void ASubscriberThatClearsTheHandlerDuringTheFlush_EndsItQuietly()
    {
        _handler.Subscribe(1, new Probe(_journal, "clear", () => _handler.Clear(null)));
        using (new LogCapture())
        {
            using (_handler.Lock())
            {
                _handler.Dispatch(1);
                _handler.Dispatch(4);
            }
        }

        Assert.Equal(new[] { "1", "clear" }, _journal);
        Assert.True(_handler.IsCleared);
    }
}
