using System.Collections;

namespace Tolvane.Engine;

/// <summary>
/// A resumable routine running on a scene component (<see cref="SceneComponent.StartRoutine"/>): an enumerator
/// stepped by the frame loop. What a step yields says when the next step runs: <see cref="EndOfFrame"/> resumes it
/// at the end of the current frame, after every late update; anything else (usually <c>null</c>) resumes it in the
/// next frame, after that frame's updates and before its late updates. Main thread only.
/// </summary>
public sealed class Routine
{
    internal Routine(SceneComponent owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    /// <summary>Yield this to resume at the end of the current frame, after every late update of that frame.</summary>
    public static object EndOfFrame { get; } = new EndOfFrameMarker();

    /// <summary>True until the routine finishes, fails, is stopped, or its component stops running.</summary>
    public bool IsRunning { get; private set; } = true;

    internal SceneComponent Owner { get; }

    internal IEnumerator Steps { get; }

    /// <summary>Runs one step; false when the routine is over (finished, failed or stopped). A failure is logged.</summary>
    internal bool Step(out object? yielded)
    {
        yielded = null;
        if (!IsRunning)
        {
            return false;
        }

        bool more;
        try
        {
            more = Steps.MoveNext();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            more = false;
        }

        if (!more)
        {
            Finish();
            return false;
        }

        yielded = Steps.Current;
        return IsRunning;
    }

    /// <summary>Ends the routine; its enumerator is disposed, so its <c>finally</c> blocks run.</summary>
    internal void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        if (Steps is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private sealed class EndOfFrameMarker
    {
        public override string ToString() => "end of frame";
    }
}
