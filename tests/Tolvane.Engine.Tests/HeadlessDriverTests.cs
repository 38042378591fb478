/*
 * Tests the frame pacing with time under the test's control. Each test schedules callbacks on the
 * virtual clock, runs the driver on a separate thread, and then compares the times recorded by the
 * FrameLog component with exact tick values. The driver and FrameLog share one clock, so simulated
 * work delays the loop just as real work would. Callbacks that imitate outside events go through
 * FromOtherThread, which posts from a thread that is not the driver's.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

/// <summary>
/// The paced loop on a virtual clock: frames on an exact grid of the target rate, and work posted to the main thread
/// while the loop sleeps between frames run at once, at the moment it was posted, before the next frame.
/// </summary>
public sealed class HeadlessDriverTests
{
    private const long Second = TimeSpan.TicksPerSecond;
    /// <summary>
    /// Milliseconds of real time, used only to give up on a driver that hangs. It has no part in
    /// the expected frame times.
    /// </summary>
    private const int RealTimeBound = 10_000;

    private readonly EngineRuntime _runtime = new(new EngineOptions { AssetsPath = System.IO.Path.GetTempPath() });
    private readonly VirtualClock _clock = new();
    private readonly FrameLog _frames;

    public HeadlessDriverTests()
    {
        _frames = new SceneObject("frames", _runtime.Scenes.PersistentScene).AddComponent<FrameLog>();
        _frames.Clock = _clock;
    }

    [Fact]
    public void WorkPostedMidWait_FromAnotherThread_RunsAtOnce_OnTheDriverThread_BeforeTheNextFrame()
    {
        var ran = new List<(string What, long At, long Frame, int Thread)>();
        var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async void AwaitSignal()
        {
            // The await starts inside a frame, so it captures the runtime's context, and the
            // continuation returns to the driver thread although another thread completes the
            // signal.
            await signal.Task;
            ran.Add(("continuation", _clock.Now, _runtime.Time.FrameCount, Environment.CurrentManagedThreadId));
        }

        _frames.OnFrame = frame =>
        {
            if (frame == 2)
            {
                AwaitSignal();
            }
        };
        // 10 ms lies between frame 1 at 0 and frame 2 at 33.3 ms, so the frame count is still 1.
        // The signal at 50 ms falls before frame 3 at 66.7 ms, so its count is 2.
        _clock.At(TimeSpan.FromMilliseconds(10), () => FromOtherThread(() => _runtime.Context.Post(
            _ => ran.Add(("posted", _clock.Now, _runtime.Time.FrameCount, Environment.CurrentManagedThreadId)), null)));
        _clock.At(TimeSpan.FromMilliseconds(50), () => FromOtherThread(signal.SetResult));

        int driverThread = RunOnItsOwnThread(new HeadlessDriver(_runtime, 30, _clock), 4);

        Assert.Equal(
            new[]
            {
                ("posted", 10 * Second / 1000, 1L, driverThread),
                ("continuation", 50 * Second / 1000, 2L, driverThread),
            },
            ran);
        Assert.Equal(new[] { 0L, Second / 30, 2 * Second / 30, 3 * Second / 30 }, _frames.Starts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void FrameRate_HoldsExactly_WithoutDrift_WhileWorkArrivesBetweenFrames(int workMilliseconds)
    {
        const int frames = 301;
        var postedAt = new List<long>();
        var ranAt = new List<long>();
        SendOrPostCallback job = _ => ranAt.Add(_clock.Now);
        for (long at = 7; at < 10_000; at += 7)
        {
            long posted = at * Second / 1000;
            _clock.At(TimeSpan.FromTicks(posted), () =>
            {
                postedAt.Add(_clock.Now);
                _runtime.Context.Post(job, null);
            });
        }

        // Both amounts of work fit into the 33.3 ms of a frame, so the grid must hold in either
        // case.
        _frames.WorkPerFrame = TimeSpan.FromMilliseconds(workMilliseconds);

        RunOnItsOwnThread(new HeadlessDriver(_runtime, 30, _clock), frames);

        Assert.Equal(frames, _frames.Starts.Count);
        for (int k = 0; k < frames; k++)
        {
            // Multiplying before dividing keeps the grid exact. Frame 3 is due at 1,000,000 ticks,
            // while adding the rounded 333,333 three times gives 999,999, an error that would grow
            // to 100 ticks by frame index 300.
            Assert.Equal(k * Second / 30, _frames.Starts[k]);
        }

        Assert.Equal(10 * Second, _frames.Starts[^1]);
        Assert.All(_frames.Deltas, delta => Assert.Equal(1f / 30f, delta, 1e-6f));

        // Every job ran when it was posted; those posted while a frame worked ran as soon as it ended.
        Assert.Equal(postedAt.Count, ranAt.Count);
        Assert.True(postedAt.Count > 1000);
        for (int i = 0; i < ranAt.Count; i++)
        {
            // Finds the frame slot in which the job was posted. At 70 ms the index is 700,000 * 30
            // / 10,000,000 = 2, a frame that starts at 666,666 ticks. With 12 ms of work it ends
            // at 786,666, so the job runs then and not at 700,000.
            long frameStart = _frames.Starts[(int)Math.Min(frames - 1, postedAt[i] * 30 / Second)];
            long expected = Math.Max(postedAt[i], frameStart + (workMilliseconds * Second / 1000));
            Assert.Equal(expected, ranAt[i]);
        }
    }

    [Fact]
    public void AfterAStall_OneFrameRunsLate_ThenTheRateResumes()
    {
        _frames.OnFrame = frame =>
        {
            if (frame == 3)
            {
                _clock.Advance(TimeSpan.FromMilliseconds(100));
            }
        };

        RunOnItsOwnThread(new HeadlessDriver(_runtime, 30, _clock), 6);

        // The stalled frame ends 100 ms after its start and the next one follows at once. Later
        // frames count from that late start, so the missed slots are not made up in a burst.
        long stallEnd = (2 * Second / 30) + (100 * Second / 1000);
        Assert.Equal(new[] { 0L, Second / 30, 2 * Second / 30, stallEnd, stallEnd + (Second / 30), stallEnd + (2 * Second / 30) }, _frames.Starts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QuitOrCancellation_WhileWaiting_EndsTheLoopAtOnce_WithoutAnotherFrame(bool quit)
    {
        using var cancellation = new CancellationTokenSource();
        // 40 ms is after the second frame and before the third at 66.7 ms, hence two frames. The
        // clock must still read 40 ms at the end, which shows that the loop did not sleep out the
        // wait.
        _clock.At(TimeSpan.FromMilliseconds(40), () => FromOtherThread(() =>
        {
            if (quit)
            {
                _runtime.Context.Post(_ => _runtime.Quit(), null);
            }
            else
            {
                cancellation.Cancel();
            }
        }));

        long ran = 0;
        // A frame limit of 0 means no limit, so only the quit or the cancellation ends this run.
        RunOnItsOwnThread(() => ran = new HeadlessDriver(_runtime, 30, _clock).Run(0, cancellation.Token));

        Assert.Equal(2, ran);
        Assert.Equal(40 * Second / 1000, _clock.Now);
        Assert.Equal(quit, _runtime.QuitRequested);
    }

    [Fact]
    public void PacedFrames_AndWorkBetweenThem_AllocateNothing()
    {
        // One delegate serves all posts, and the timers are registered before the run, so the test
        // adds no allocations of its own to the window.
        SendOrPostCallback job = static _ => { };
        for (long at = 5; at < 20_000; at += 10)
        {
            _clock.At(TimeSpan.FromMilliseconds(at), () => _runtime.Context.Post(job, null));
        }

        AllocationWindow allocations = default;
        // Stays -1, and fails the test, if frame 420 is never reached.
        long allocated = -1;
        // The growing record lists would otherwise allocate inside the window.
        _frames.Record = false;
        _frames.OnFrame = frame =>
        {
            if (frame == 20)
            {
                // Opened and read inside frames because allocations are counted per thread and the
                // loop runs on the driver's.
                allocations = AllocationWindow.Open();
            }
            else if (frame == 420)
            {
                allocated = allocations.Allocated;
            }
        };

        RunOnItsOwnThread(new HeadlessDriver(_runtime, 30, _clock), 420);

        Assert.Equal(0, allocated);
        Assert.True(_clock.TimerFirings >= 419);
    }

    private static void FromOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        // Waiting for the thread ensures that the action has finished before the clock callback
        // returns.
        thread.Start();
        thread.Join();
    }

    private static int RunOnItsOwnThread(HeadlessDriver driver, long frames)
    {
        return RunOnItsOwnThread(() => Assert.Equal(frames, driver.Run(frames)));
    }

    /// <summary>Runs the loop on a thread of its own, so a wake-up that never comes fails the test instead of hanging it.</summary>
    private static int RunOnItsOwnThread(Action run)
    {
        // An exception that escaped the thread would end the test process, so it is carried over
        // and rethrown on the test's thread.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                run();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(RealTimeBound), "the driver never woke");
        if (failure is not null)
        {
            throw new InvalidOperationException("The driver failed.", failure);
        }

        return thread.ManagedThreadId;
    }

    /// <summary>Records each frame's start on the virtual clock and its delta; can simulate work by moving the clock.</summary>
    private sealed class FrameLog : SceneComponent
    {
        public VirtualClock? Clock;
        public Action<long>? OnFrame;
        public TimeSpan WorkPerFrame;
        public bool Record = true;

        public List<long> Starts { get; } = new();

        public List<float> Deltas { get; } = new();

        protected override void OnUpdate()
        {
            // The start is recorded before the hook and the simulated work, as both can move the
            // clock.
            if (Record)
            {
                Starts.Add(Clock!.Now);
                Deltas.Add(Runtime!.Time.UnscaledDeltaTime);
            }

            OnFrame?.Invoke(Runtime!.Time.FrameCount);
            Clock!.Advance(WorkPerFrame);
        }
    }
}
