using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>
/// An effect pool that takes each effect back on its own once it has played for its <see cref="TimedDisposeFxBehavior.DestroyDelayS"/>,
/// through a delayed queue of ten one-second buckets (delays of 8 s or more share the last). Main thread only.
/// </summary>
/// <typeparam name="T">The effect component.</typeparam>
public class TimedDisposeFxPool<T> : FxPool<T>
    where T : TimedDisposeFxBehavior
{
    private readonly DelayedQueue<T> _queue;

    /// <summary>Makes the pool and its queue (8 s longest delay, 1 s interval, buckets of 30).</summary>
    public TimedDisposeFxPool(EngineRuntime runtime, string name)
        : base(runtime, name)
    {
        _queue = new DelayedQueue<T>(Return, 8f, 1f, 30, runtime.Time);
    }

    /// <inheritdoc />
    public override void DeferredReturn(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _queue.Add(instance, instance.DestroyDelayS);
    }

    /// <inheritdoc />
    public override void ReturnFinishedEffects() => _queue.Update();

    /// <summary>Returns every queued effect now, then destroys the root with the idle instances.</summary>
    protected override void Dispose(bool disposing)
    {
        _queue.Dispose();
        base.Dispose(disposing);
    }
}
