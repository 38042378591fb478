using System.Runtime.CompilerServices;

namespace Wirelace;

/// <summary>
/// The dispatchers of one bound table record, one per declared property, with batching: while locked, a notice only
/// flags its property, and unlocking delivers each flagged property once, in index order. The handler is its own unlock
/// handle, so locking allocates nothing. After <see cref="Clear"/> notices go nowhere. Main thread only; no locks.
/// </summary>
public sealed class DispatchHandler : IDisposable
{
    private Dispatcher[]? _dispatchers;
    private bool[]? _dirtyDispatches;
    private bool _isLocked;
    private object? _clearedContext;

    /// <summary>Takes <paramref name="dispatchersCount"/> pooled dispatchers and a cleared flag array of that length.</summary>
    public DispatchHandler(int dispatchersCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(dispatchersCount);
        Dispatcher[] dispatchers = ArrayPools<Dispatcher>.Shared.Retain(dispatchersCount);
        DispatchersPool pool = DispatchersPool.Shared;
        for (int i = 0; i < dispatchers.Length; i++)
        {
            dispatchers[i] = pool.Retain();
        }

        _dispatchers = dispatchers;
        _dirtyDispatches = ArrayPools<bool>.Shared.Retain(dispatchersCount);
    }

    /// <summary>Whether notices are held back.</summary>
    public bool IsLocked => _isLocked;

    /// <summary>True once <see cref="Clear"/> has run.</summary>
    public bool IsCleared => _dispatchers is null;

    /// <summary>Subscribes to property <paramref name="index"/>. Refused once the handler was cleared.</summary>
    public IDisposable Subscribe(int index, ISubscriber subscriber)
    {
        Dispatcher[] dispatchers = _dispatchers ?? ThrowCleared();
        return dispatchers[index].Subscribe(subscriber);
    }

    /// <summary>Delivers a notice of property <paramref name="index"/> now, or flags it while locked; nothing after <see cref="Clear"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Dispatch(int index)
    {
        Dispatcher[]? dispatchers = _dispatchers;
        if (dispatchers is null)
        {
            return;
        }

        if (_isLocked)
        {
            _dirtyDispatches![index] = true;
            return;
        }

        dispatchers[index].Dispatch();
    }

    /// <summary>Starts batching; the returned handle (this handler) unlocks. Throws when already locked.</summary>
    public IDisposable Lock()
    {
        if (_isLocked)
        {
            throw new InvalidOperationException("Dispatching already locked");
        }

        _isLocked = true;
        return this;
    }

    /// <summary>
    /// Unlocks: delivers every flagged property once, lowest index first. A notice raised during this flush only flags
    /// its property: a higher index is delivered later in the same flush, a lower or equal one at the next unlock. A
    /// failing subscriber ends the flush with its failure; the handler is unlocked and the flags not yet reached stay
    /// set for the next unlock. Throws when not locked.
    /// </summary>
    public void Dispose()
    {
        if (!_isLocked)
        {
            ThrowNotLocked();
        }

        try
        {
            for (int i = 0; ; i++)
            {
                // Re-read each step: a subscriber may clear the record while the flush runs.
                bool[]? flags = _dirtyDispatches;
                Dispatcher[]? dispatchers = _dispatchers;
                if (flags is null || dispatchers is null || i >= flags.Length)
                {
                    break;
                }

                if (flags[i])
                {
                    // Cleared before delivering, so a notice for the same property raised during it is kept.
                    flags[i] = false;
                    dispatchers[i].Dispatch();
                }
            }
        }
        finally
        {
            _isLocked = false;
        }
    }

    /// <summary>
    /// Returns every dispatcher to the pool (leak warnings name <paramref name="context"/>) and both arrays to their
    /// array pools. Later calls do nothing.
    /// </summary>
    public void Clear(object? context)
    {
        Dispatcher[]? dispatchers = _dispatchers;
        bool[]? flags = _dirtyDispatches;
        if (dispatchers is null || flags is null)
        {
            return;
        }

        _dispatchers = null;
        _dirtyDispatches = null;
        _clearedContext = context;
        DispatchersPool pool = DispatchersPool.Shared;
        for (int i = 0; i < dispatchers.Length; i++)
        {
            if (dispatchers[i] is not null)
            {
                pool.Release(dispatchers[i], context);
            }
        }

        ArrayPools<Dispatcher>.Shared.Release(dispatchers);
        ArrayPools<bool>.Shared.Release(flags);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotLocked() => throw new Exception("Dispatching already unlocked");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Dispatcher[] ThrowCleared() =>
        throw new InvalidOperationException($"The view model '{_clearedContext}' was torn down; its properties take no more subscriptions.");
}
