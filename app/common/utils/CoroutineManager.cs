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
        List<Action>? actions = null;
        lock (_actionLock)
        {
            if (_actionQueue.Count > 0)
            {
                actions = new List<Action>(_actionQueue);
                _actionQueue.Clear();
            }
        }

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

        List<IEnumerator>? routines = null;
        lock (_routineLock)
        {
            if (_routineQueue.Count > 0)
            {
                routines = new List<IEnumerator>(_routineQueue);
                _routineQueue.Clear();
            }
        }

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
