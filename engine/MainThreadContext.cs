using System.Collections.Concurrent;

namespace Tolvane.Engine;

/// <summary>
/// The runtime's main-thread <see cref="SynchronizationContext"/>. Any thread may post; the runtime runs posted work
/// at the start of every frame on the driver thread, where <c>await</c> continuations of game code resume, and the
/// headless driver also runs it as soon as it is posted while the driver waits between frames. Work posted while a
/// pump runs waits for the next pump, so a continuation that re-posts itself cannot stall a frame. An exception
/// escaping posted work (including an <c>async void</c> method) is logged with <see cref="Log.Exception"/> and the
/// pump goes on. Posting is lock-free and allocates only queue segments; only a post that finds the main thread
/// asleep in <see cref="WaitForWork"/> signals it.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false, 0);
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    // 1 while the main thread sleeps in WaitForWork: the one poster that swaps it to 0 signals the wake-up.
    private int _sleeping;

    // 1 once Wake was called and no wait has consumed it yet, so a wake-up just before a wait is not lost.
    private int _wakeRequested;

    /// <summary>Number of work items waiting for the next pump.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>True when called on the thread that last pumped (or created) this context.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>True while the main thread sleeps in <see cref="WaitForWork"/>; for tests.</summary>
    internal bool IsWaitingForWork => Volatile.Read(ref _sleeping) != 0;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));

        // The enqueue is a full fence, so this read cannot pass it: either the sleeper sees the item or we see it asleep.
        if (Volatile.Read(ref _sleeping) != 0 && Interlocked.Exchange(ref _sleeping, 0) != 0)
        {
            _wake.Set();
        }
    }

    /// <summary>Runs <paramref name="d"/> now on the main thread; from another thread, posts it and blocks until a pump ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim(false);
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception exception)
                {
                    failure = exception;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("Work sent to the main thread failed.", failure);
        }
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work posted before this call, in posting order, on the calling thread; returns how many ran.</summary>
    public int Pump()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        int count = _queue.Count;
        int ran = 0;
        while (ran < count && _queue.TryDequeue(out (SendOrPostCallback Callback, object? State) item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        return ran;
    }

    /// <summary>
    /// Blocks the calling (main) thread until work is posted, <see cref="Wake"/> is called, or
    /// <paramref name="timeoutMilliseconds"/> pass (<see cref="Timeout.Infinite"/>: no time-out). Returns at once when
    /// work is already waiting. True when woken before the time-out. Allocates nothing.
    /// </summary>
    internal bool WaitForWork(int timeoutMilliseconds)
    {
        _wake.Reset();
        Interlocked.Exchange(ref _sleeping, 1);
        bool woken = !_queue.IsEmpty || Interlocked.Exchange(ref _wakeRequested, 0) != 0 || _wake.Wait(timeoutMilliseconds);
        Volatile.Write(ref _sleeping, 0);
        Volatile.Write(ref _wakeRequested, 0);
        return woken;
    }

    /// <summary>Ends the current <see cref="WaitForWork"/>, or the next one at once when none is waiting; any thread (timers, cancellation).</summary>
    internal void Wake()
    {
        Volatile.Write(ref _wakeRequested, 1);
        _wake.Set();
    }
}
