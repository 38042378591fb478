using System.Collections;
using Tolvane.Engine;

namespace Tolvane.App.Common.Utils;

/// <summary>
/// Hands work from any thread to the main thread: actions (<see cref="Dispatch"/>) and routines
/// (<see cref="StartCoroutineInMainThread"/>) are queued and run once per frame at its end, after every update and
/// late update of the frame: first all queued actions in queue order, then the queued routines are started in
/// queue order. Work queued while a drain runs waits for the next frame. A failing action is logged and the actions
/// after it still run. The start and stop requests are main-thread only and act at once.
/// </summary>
public sealed class CoroutineManager : SingletonBehavior<CoroutineManager>
{
    private readonly object _actionLock = new();
    private readonly object _routineLock = new();
    private readonly Queue<Action> _actionQueue = new();
    private readonly Queue<IEnumerator> _routineQueue = new();
    private Routine? _drain;

    /// <summary>Queues <paramref name="action"/> for the main thread; a null action is ignored. Any thread.</summary>
    public void Dispatch(Action? action)
    {
        if (action is null)
        {
            return;
        }

        lock (_actionLock)
        {
            _actionQueue.Enqueue(action);
        }
    }

    /// <summary>Queues <paramref name="routine"/> to be started on the manager's object on the main thread; a null routine is ignored. Any thread.</summary>
    public void StartCoroutineInMainThread(IEnumerator? routine)
    {
        if (routine is null)
        {
            return;
        }

        lock (_routineLock)
        {
            _routineQueue.Enqueue(routine);
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the manager's object now; main thread.</summary>
    public Routine StartCoroutineRequest(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Stops every routine on the manager's object; main thread. The manager's own drain goes on.</summary>
    public void StopAllCoroutinesRequest()
    {
        StopAllRoutines();
        StartDrain();
    }

    /// <summary>Stops the routines stepping <paramref name="routine"/>; main thread.</summary>
    public void StopCoroutineRequest(IEnumerator routine) => StopRoutine(routine);

    /// <summary>Stops the routine of <paramref name="handle"/>; main thread.</summary>
    public void StopCoroutineRequest(Routine handle) => StopRoutine(handle);

    /// <summary>Does nothing: every singleton is kept across scene loads.</summary>
    [Obsolete("All SingletonBehaviors are persistent.")]
    public void MakePersistent()
    {
    }

    /// <summary>Runs the queued actions, then starts the queued routines; main thread.</summary>
    internal void Drain()
    {
        List<Action>? actions = TakeAll(_actionQueue, _actionLock);

        if (actions is not null)
        {
            for (int i = 0; i < actions.Count; i++)
            {
                try
                {
                    actions[i]();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }

        List<IEnumerator>? routines = TakeAll(_routineQueue, _routineLock);

        if (routines is not null)
        {
            for (int i = 0; i < routines.Count; i++)
            {
                StartRoutine(routines[i]);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled() => StartDrain();

    /// <inheritdoc />
    protected override void OnDisabled() => _drain = null;

    // Moves the queued items out under the lock, so they run after it is released; null when none were queued.
    private static List<T>? TakeAll<T>(Queue<T> queue, object gate)
    {
        lock (gate)
        {
            if (queue.Count == 0)
            {
                return null;
            }

            var items = new List<T>(queue);
            queue.Clear();
            return items;
        }
    }

    private void StartDrain()
    {
        if (_drain is { IsRunning: true } || !IsActiveAndEnabled)
        {
            return;
        }

        _drain = StartRoutine(DrainAtEndOfFrames());
    }

    private IEnumerator DrainAtEndOfFrames()
    {
        while (true)
        {
            yield return Routine.EndOfFrame;
            Drain();
        }
    }
}
