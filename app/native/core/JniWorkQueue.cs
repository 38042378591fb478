using Tolvane.App.Native.Bridge;
using Tolvane.Engine;

namespace Tolvane.App.Native.Core;

/// <summary>
/// One worker thread running queued calls into the phone side, one after the other, in batches bracketed by thread
/// attachment. The lock guards the queue and is the monitor the worker sleeps on, so no wake-up is lost; it is held
/// for a whole batch, which is why a queued action must never wait for a thread that may be inside
/// <see cref="Dispatch"/>. An action may dispatch more work: that runs in the same batch.
/// </summary>
internal sealed class JniWorkQueue
{
    private readonly Queue<Action> _queue = new();
    private readonly object _mutex = new();

    // Starting takes a lock of its own: a queued action may look classes up, which starts the worker if needed,
    // while the main thread starts it; sharing the batch lock there would order the two locks both ways.
    private readonly object _startMutex = new();
    private readonly Func<INativeBridge> _bridge;
    private readonly string _threadName;
    private Thread? _thread;

    public JniWorkQueue(string threadName, Func<INativeBridge> bridge)
    {
        _threadName = threadName;
        _bridge = bridge;
    }

    /// <summary>The worker, once <see cref="Start"/> ran.</summary>
    public Thread? Thread => Volatile.Read(ref _thread);

    /// <summary>Actions waiting for the worker.</summary>
    public int PendingCount
    {
        get
        {
            lock (_mutex)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Starts the worker once; later calls do nothing.</summary>
    public void Start()
    {
        lock (_startMutex)
        {
            if (_thread is not null)
            {
                return;
            }

            // A background thread: on the desktop a never-ending foreground worker would keep the process alive after quit.
            var thread = new Thread(RunWorker) { Name = _threadName, IsBackground = true };
            Volatile.Write(ref _thread, thread);
            thread.Start();
        }
    }

    /// <summary>Queues <paramref name="action"/> and wakes the worker; a null action is ignored. Blocks only while a batch runs.</summary>
    public void Dispatch(Action? action)
    {
        if (action is null)
        {
            return;
        }

        lock (_mutex)
        {
            _queue.Enqueue(action);
            Monitor.Pulse(_mutex);
        }
    }

    private void RunWorker()
    {
        while (true)
        {
            lock (_mutex)
            {
                try
                {
                    if (_queue.Count > 0)
                    {
                        RunBatch();
                    }

                    Monitor.Wait(_mutex);
                }
                catch (Exception exception)
                {
                    // The rest of the batch runs in the next pass, without waiting for another dispatch.
                    Log.Exception(exception);
                }
            }
        }
    }

    private void RunBatch()
    {
        INativeBridge bridge = _bridge();
        bridge.AttachCurrentThread();
        try
        {
            while (_queue.Count > 0)
            {
                Action action = _queue.Dequeue();
                action();
            }
        }
        finally
        {
            bridge.DetachCurrentThread();
        }
    }
}
