/*
 * Exercises the engine's main-thread work queue: callbacks posted to the runtime's Context run
 * when a frame is pumped, here through HeadlessDriver.Step or a direct Pump. The test's own thread
 * plays the main thread, and other threads are started just to complete or post work. xUnit
 * creates a new instance per test, so the runtime, its queue and its frame count are not shared
 * between tests.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class MainThreadContextTests
{
    private readonly EngineRuntime _runtime = new(new EngineOptions { AssetsPath = System.IO.Path.GetTempPath() });

    [Fact]
    public void ExceptionEscapingAContinuation_IsLogged_NotLost_NotFatal()
    {
        using var log = new LogCapture();
        var driver = new HeadlessDriver(_runtime);
        // Without this option SetResult could run the rest of Failing inline instead of leaving it
        // to a later pump.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool laterWorkRan = false;

        async void Failing()
        {
            await gate.Task;
            throw new InvalidOperationException("continuation failed");
        }

        // Started from posted work, so that the await inside captures the context current during
        // the pump.
        _runtime.Context.Post(_ => Failing(), null);
        _runtime.Context.Post(_ => throw new FormatException("posted work failed"), null);
        _runtime.Context.Post(_ => laterWorkRan = true, null);
        driver.Step();
        Assert.True(laterWorkRan);
        Assert.Single(log.Messages, m => m.Type == LogType.Exception && m.Message.Contains("posted work failed"));

        gate.SetResult();
        // Two frames are needed: the first resumes Failing, whose exception async void posts back
        // to the context, and work posted during a pump waits for the next. With the earlier step
        // that makes 1 + 2 = 3 frames.
        driver.Step(2);

        Assert.Single(log.Messages, m => m.Type == LogType.Exception && m.Message.Contains("continuation failed"));
        Assert.Equal(3, _runtime.Time.FrameCount);
    }

    [Fact]
    public void ContinuationCompletedFromAnotherThread_ResumesOnTheMainThread_AtTheNextPump()
    {
        var driver = new HeadlessDriver(_runtime);
        var signal = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int resumedThread = 0;
        long resumedFrame = 0;

        async void Waiting()
        {
            await signal.Task;
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = _runtime.Time.FrameCount;
        }

        _runtime.Context.Post(_ => Waiting(), null);
        driver.Step();
        var other = new Thread(() => signal.SetResult(1));
        other.Start();
        other.Join();
        // Zero is not a valid managed thread id, so it still means "not resumed" although
        // SetResult has already queued the continuation.
        Assert.Equal(0, resumedThread);
        Assert.Equal(1, _runtime.Context.PendingCount);

        driver.Step();

        Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
        Assert.Equal(2, resumedFrame);
    }

    [Fact]
    public void WorkPostedDuringAPump_WaitsForTheNextFrame()
    {
        var driver = new HeadlessDriver(_runtime);
        int runs = 0;

        void Again(object? state)
        {
            runs++;
            // A pump that drained the queue until empty would never return here; one run per frame
            // gives 3.
            _runtime.Context.Post(Again, null);
        }

        _runtime.Context.Post(Again, null);
        driver.Step(3);

        Assert.Equal(3, runs);
    }

    [Fact]
    public void WaitForWork_EndsWhenAnotherThreadPosts_AndKeepsAWakeThatCameBeforeIt()
    {
        MainThreadContext context = _runtime.Context;
        Assert.False(context.WaitForWork(0));

        // Nobody waits yet, so the wake must be remembered, or the next call would sit out its
        // timeout.
        context.Wake();
        Assert.True(context.WaitForWork(30_000));

        var poster = new Thread(() =>
        {
            // Posting only once the wait has begun tests waking a sleeper rather than finding work
            // already queued.
            SpinWait.SpinUntil(() => context.IsWaitingForWork, 30_000);
            context.Post(_ => { }, null);
        });
        poster.Start();
        bool woken = context.WaitForWork(30_000);
        poster.Join();

        Assert.True(woken);
        Assert.True(context.WaitForWork(0), "work already waiting must not be slept on");
        // Waiting consumed nothing: the posted callback is still there for this pump to run.
        Assert.Equal(1, context.Pump());
    }

    [Fact]
    public void Send_OnTheMainThread_RunsInline()
    {
        bool ran = false;
        _runtime.Context.Pump();

        _runtime.Context.Send(_ => ran = true, null);

        Assert.True(ran);
    }
}
