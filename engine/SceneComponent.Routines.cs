using System.Collections;

namespace Tolvane.Engine;

public abstract partial class SceneComponent
{
    /// <summary>
    /// Starts <paramref name="steps"/> as a routine of this component: the first step runs now, on the calling
    /// thread; later steps run when the frame loop reaches what the previous step yielded (see <see cref="Routine"/>).
    /// The routine ends when the enumerator finishes or throws (the exception is logged), when it is stopped, or at
    /// the first resume point after the component stops running. Main thread only; allocates the handle.
    /// </summary>
    /// <exception cref="InvalidOperationException">When the component is not running (disabled, inactive, destroyed or outside a scene).</exception>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        EngineRuntime? runtime = Runtime;
        if (!IsRunning || runtime is null)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{_sceneObject?.Name}' cannot start a routine: it is not running.");
        }

        var routine = new Routine(this, steps);
        runtime.Routines.Start(routine);
        return routine;
    }

    /// <summary>Stops <paramref name="routine"/> when it belongs to this component and still runs; its <c>finally</c> blocks run now.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Finish();
        }
    }

    /// <summary>Stops every routine of this component that steps <paramref name="steps"/>.</summary>
    public void StopRoutine(IEnumerator? steps)
    {
        if (steps is not null)
        {
            Runtime?.Routines.Stop(this, steps);
        }
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Runtime?.Routines.Stop(this, null);
}
