/*
 * Checks when routines run within a frame, what ends them, and that waiting ones cost no
 * allocation. A headless driver steps the runtime frame by frame, and a host component writes its
 * updates into the same journal as the routines, so the order of entries shows where in the frame
 * each step ran. The iterators at the end are the routines under test.
 */
using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineRuntime _runtime;
    private readonly HeadlessDriver _driver;
    private readonly Journal _journal = new();
    private readonly Recorder _host;

    public RoutineTests()
    {
        _runtime = new EngineRuntime(new EngineOptions { AssetsPath = _folder.Path, PreferencesPath = Path.Combine(_folder.Path, "prefs.json") });
        _driver = new HeadlessDriver(_runtime);
        // The host lives in the persistent scene, so no scene has to be loaded before it can run
        // routines.
        _host = new SceneObject("host", _runtime.Scenes.PersistentScene).AddComponent<Recorder>();
        _host.Journal = _journal;
        _host.Tag = "host";
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Steps_RunAtOnce_ThenAfterUpdates_OrAtTheEndOfTheFrame_AsYielded()
    {
        _host.StartRoutine(Steps(_journal, null, Routine.EndOfFrame, Routine.EndOfFrame, null));
        // The first step runs inside StartRoutine, before any frame.
        Assert.Equal(["step0"], _journal.Entries);
        _journal.Clear();

        _driver.Step();
        // Yielding null resumes after the updates and before the late updates. step1 then yields
        // the end of the frame, so step2 follows in this same frame.
        Assert.Equal(["host:update", "step1", "host:late", "step2"], _journal.Entries);
        _journal.Clear();

        // The end-of-frame step yields the end of the frame again: that is next frame's end, not this one's.
        _driver.Step();
        Assert.Equal(["host:update", "host:late", "step3"], _journal.Entries);
        _journal.Clear();

        _driver.Step();
        // The fourth yield was null, so the routine resumes after the update, leaves its loop,
        // logs step4 and runs its finally block.
        Assert.Equal(["host:update", "step4", "finally", "host:late"], _journal.Entries);
    }

    [Fact]
    public void Routine_EndsWithItsComponent_WhenStopped_AndWhenAStepThrows()
    {
        Routine stopped = _host.StartRoutine(Steps(_journal, null, null));
        _host.StopRoutine(stopped);
        Assert.False(stopped.IsRunning);

        Routine disabled = _host.StartRoutine(Forever(_journal, "a"));
        // Disabling the host ends its routines for good, and a disabled host refuses to start new
        // ones.
        _host.Enabled = false;
        _driver.Step();
        Assert.False(disabled.IsRunning);
        Assert.Throws<InvalidOperationException>(() => _host.StartRoutine(Forever(_journal, "b")));

        _host.Enabled = true;
        _journal.Clear();
        Routine failing = _host.StartRoutine(Failing(_journal));
        IEnumerator byEnumerator = Forever(_journal, "c");
        _host.StartRoutine(byEnumerator);
        // A routine can also be stopped through the enumerator it was started with. Its first step
        // has already logged "c", which is why that entry appears once and never again.
        _host.StopRoutine(byEnumerator);
        // The log is shared with every test thread: keep only this thread's lines.
        var logged = new List<(LogType Type, string Message)>();
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogType type, string message)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                logged.Add((type, message));
            }
        }

        Log.MessageLogged += OnLog;
        try
        {
            _driver.Step(2);
        }
        finally
        {
            // The event is static, so a handler left attached would go on receiving lines from
            // other tests.
            Log.MessageLogged -= OnLog;
        }

        Assert.False(failing.IsRunning);
        // step0 and c come from the two starts. The failing step throws in the first frame without
        // adding an entry, and the late update and the next frame still run: the exception is
        // logged, not passed on to the driver.
        Assert.Equal(["step0", "c", "host:update", "host:late", "host:update", "host:late"], _journal.Entries);
        Assert.Contains(logged, line => line.Type == LogType.Exception && line.Message.Contains("step failed", StringComparison.Ordinal));
    }

    [Fact]
    public void WaitingRoutines_AllocateNothingPerFrame()
    {
        for (int i = 0; i < 8; i++)
        {
            _host.StartRoutine(Forever(_journal, null));
            _host.StartRoutine(ForeverAtEnd());
        }

        // Without a journal the host records nothing; its entries would otherwise grow the list
        // and show up as allocations.
        _host.Journal = null;
        _driver.Step(10);
        AllocationWindow allocations = AllocationWindow.Open();
        _driver.Step(100);
        Assert.Equal(0, allocations.Allocated);
    }

    /// <summary>
    /// Logs one entry before each yield and one after the last. Pass at least two values: a lone
    /// null would be taken as the array itself, and reading its Length would throw.
    /// </summary>
    private static IEnumerator Steps(Journal journal, params object?[] yields)
    {
        try
        {
            for (int i = 0; i < yields.Length; i++)
            {
                journal.Add("step" + i);
                yield return yields[i];
            }

            journal.Add("step" + yields.Length);
        }
        finally
        {
            journal.Add("finally");
        }
    }

    /// <summary>
    /// A null tag makes the routine silent, so that waiting can be measured without journal
    /// entries.
    /// </summary>
    private static IEnumerator Forever(Journal journal, string? tag)
    {
        while (true)
        {
            if (tag is not null)
            {
                journal.Add(tag);
            }

            yield return null;
        }
    }

    private static IEnumerator ForeverAtEnd()
    {
        while (true)
        {
            yield return Routine.EndOfFrame;
        }
    }

    private static IEnumerator Failing(Journal journal)
    {
        journal.Add("step0");
        yield return null;
        // Reached on the second step, so the exception arises during a frame and not inside
        // StartRoutine.
        throw new InvalidOperationException("step failed");
    }
}
