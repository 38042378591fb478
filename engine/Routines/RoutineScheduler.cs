namespace Tolvane.Engine;

/// <summary>
/// The routines of one runtime, waiting for their next resume point. Each pass takes the routines that were waiting
/// when it began; a routine that yields again during the pass waits for the next pass of its kind, so no routine
/// runs twice at one point of a frame. Reuses its lists: a frame allocates nothing here.
/// </summary>
internal sealed class RoutineScheduler
{
    private List<Routine> _afterUpdate = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _running = new();

    /// <summary>Starts <paramref name="routine"/>: its first step runs at once, then it waits for what it yielded.</summary>
    public void Start(Routine routine) => StepAndSchedule(routine);

    /// <summary>Resumes the routines that yielded for the next frame.</summary>
    public void RunAfterUpdate() => RunPass(ref _afterUpdate);

    /// <summary>Resumes the routines that yielded for the end of the frame.</summary>
    public void RunEndOfFrame() => RunPass(ref _endOfFrame);

    /// <summary>Stops every waiting routine of <paramref name="owner"/>, or only those stepping <paramref name="steps"/> when given.</summary>
    public void Stop(SceneComponent owner, System.Collections.IEnumerator? steps)
    {
        StopIn(_afterUpdate, owner, steps);
        StopIn(_endOfFrame, owner, steps);
        StopIn(_running, owner, steps);
    }

    private static void StopIn(List<Routine> routines, SceneComponent owner, System.Collections.IEnumerator? steps)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            Routine routine = routines[i];
            if (ReferenceEquals(routine.Owner, owner) && (steps is null || ReferenceEquals(routine.Steps, steps)))
            {
                routine.Finish();
            }
        }
    }

    private void RunPass(ref List<Routine> waiting)
    {
        if (waiting.Count == 0)
        {
            return;
        }

        // Swap in the empty list: routines that yield during this pass land there and wait for the next one.
        (waiting, _running) = (_running, waiting);
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                Routine routine = _running[i];
                if (!routine.Owner.IsRunning)
                {
                    routine.Finish();
                    continue;
                }

                StepAndSchedule(routine);
            }
        }
        finally
        {
            _running.Clear();
        }
    }

    private void StepAndSchedule(Routine routine)
    {
        if (!routine.Step(out object? yielded))
        {
            return;
        }

        if (ReferenceEquals(yielded, Routine.EndOfFrame))
        {
            _endOfFrame.Add(routine);
        }
        else
        {
            _afterUpdate.Add(routine);
        }
    }
}
