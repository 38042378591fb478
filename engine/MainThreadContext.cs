using System.Collections.Concurrent;

namespace Tolvane.Engine;

/// <summary>
/// The runtime's main-thread <see cref="SynchronizationContext"/>. Any thread may post; the runtime runs posted work
/// at the start of every frame on the driver thread, where <c>await</c> continuations of game code resume. Work
/// posted while a pump runs waits for the next frame, so a continuation that re-posts itself cannot stall a frame.
/// An exception escaping posted work (including an <c>async void</c> method) is logged with
/// <see cref="Log.Exception"/> and the pump goes on. Lock-free; posting allocates only queue segments.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Number of work items waiting for the next pump.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>True when called on the thread that last pumped (or created) this context.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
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
}
