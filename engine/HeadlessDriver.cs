namespace Tolvane.Engine;

/// <summary>
/// Drives a runtime without a window: either on a real clock paced to a target frame rate (<see cref="Run"/>, for
/// the dedicated server and <c>--headless</c>), or on a stepped clock where the caller chooses every frame's delta
/// (<see cref="Step"/>, for tests: no waiting, fully deterministic). Use one driver from one thread.
/// </summary>
public sealed class HeadlessDriver
{
    private readonly TimeProvider _clock;

    /// <summary>A driver for <paramref name="runtime"/> paced to <paramref name="targetFrameRate"/> frames a second (0 runs unpaced).</summary>
    public HeadlessDriver(EngineRuntime runtime, int targetFrameRate = 30)
        : this(runtime, targetFrameRate, TimeProvider.System)
    {
    }

    /// <summary>A driver whose real clock is <paramref name="clock"/>.</summary>
    public HeadlessDriver(EngineRuntime runtime, int targetFrameRate, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfNegative(targetFrameRate);
        Runtime = runtime;
        TargetFrameRate = targetFrameRate;
        _clock = clock;
    }

    /// <summary>The driven runtime.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>Frames a second <see cref="Run"/> is paced to; 0 runs frames back to back.</summary>
    public int TargetFrameRate { get; }

    /// <summary>Frames this driver has run.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each, at once, stopping early
    /// when quit is requested. Returns the number of frames run.
    /// </summary>
    public int Step(int frames = 1, float deltaTime = 1f / 30f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        int ran = 0;
        while (ran < frames && !Runtime.QuitRequested)
        {
            Runtime.RunFrame(deltaTime);
            FramesRun++;
            ran++;
        }

        return ran;
    }

    /// <summary>
    /// Steps frames of <paramref name="deltaTime"/> until <paramref name="condition"/> holds (checked before each
    /// frame) or <paramref name="maxFrames"/> frames ran; true when the condition held.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100, float deltaTime = 1f / 30f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (Step(1, deltaTime) == 0)
            {
                break;
            }
        }

        return condition();
    }

    /// <summary>
    /// Runs frames on the real clock until quit is requested, <paramref name="cancellation"/> fires, or
    /// <paramref name="maxFrames"/> frames ran (0: no limit; reaching the limit requests quit). Each frame gets the
    /// real time since the previous one. Frames start on a fixed grid of the target rate (exact over any number of
    /// frames; after a stall the grid restarts, so at most one frame runs late instead of a race to catch up).
    /// Between frames the thread sleeps, but work posted to the runtime's context wakes it and runs at once on this
    /// thread, so <c>await</c> continuations and queued requests need not wait for the next frame. The runtime's
    /// main-thread context is installed on the calling thread for the whole loop. Allocates nothing per frame.
    /// Returns the frames run.
    /// </summary>
    public long Run(long maxFrames = 0, CancellationToken cancellation = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        MainThreadContext context = Runtime.Context;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);

        // The system clock is waited on directly; any other clock wakes the loop through its own timer, so a test
        // clock decides when a frame is due.
        ITimer? deadlineTimer = _clock == TimeProvider.System || TargetFrameRate == 0
            ? null
            : _clock.CreateTimer(static state => ((MainThreadContext)state!).Wake(), context, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        CancellationTokenRegistration cancelled = cancellation.Register(static state => ((MainThreadContext)state!).Wake(), context);
        long ran = 0;
        try
        {
            var period = new FramePeriod(_clock.TimestampFrequency, TargetFrameRate);
            long last = _clock.GetTimestamp();
            long nextDeadline = last + period.Next();
            bool first = true;
            while (!Runtime.QuitRequested && !cancellation.IsCancellationRequested)
            {
                long now = _clock.GetTimestamp();
                float delta = first && TargetFrameRate > 0 ? 1f / TargetFrameRate : (float)((now - last) / (double)_clock.TimestampFrequency);
                first = false;
                last = now;
                Runtime.RunFrame(delta);
                FramesRun++;
                ran++;
                if (maxFrames > 0 && ran >= maxFrames)
                {
                    Runtime.Quit();
                    break;
                }

                if (TargetFrameRate > 0)
                {
                    IdleUntil(nextDeadline, deadlineTimer, cancellation);

                    // Fall behind by at most one frame: after a stall the next frame runs at once and the grid restarts
                    // from it, instead of racing through the frames that were missed.
                    nextDeadline += period.Next();
                    long afterIdle = _clock.GetTimestamp();
                    if (nextDeadline < afterIdle)
                    {
                        period.Restart();
                        nextDeadline = afterIdle + period.Next();
                    }
                }
            }
        }
        finally
        {
            cancelled.Dispose();
            deadlineTimer?.Dispose();
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        return ran;
    }

    /// <summary>Sleeps until <paramref name="deadline"/>, running posted work whenever it arrives; returns early on quit or cancellation.</summary>
    private void IdleUntil(long deadline, ITimer? deadlineTimer, CancellationToken cancellation)
    {
        MainThreadContext context = Runtime.Context;
        while (true)
        {
            // Work posted during the frame or while asleep; it may request quit.
            context.Pump();
            if (Runtime.QuitRequested || cancellation.IsCancellationRequested)
            {
                return;
            }

            long remaining = deadline - _clock.GetTimestamp();
            if (remaining <= 0)
            {
                return;
            }

            if (deadlineTimer is null)
            {
                // Rounded up: waking a little late keeps the grid (the next deadline is fixed), waking early would spin.
                long milliseconds = ((remaining * 1000) + _clock.TimestampFrequency - 1) / _clock.TimestampFrequency;
                context.WaitForWork((int)Math.Min(milliseconds, int.MaxValue));
            }
            else
            {
                long ticks = ((remaining * TimeSpan.TicksPerSecond) + _clock.TimestampFrequency - 1) / _clock.TimestampFrequency;
                deadlineTimer.Change(TimeSpan.FromTicks(ticks), Timeout.InfiniteTimeSpan);
                context.WaitForWork(Timeout.Infinite);
            }
        }
    }

    /// <summary>
    /// Frame lengths in clock ticks that add up exactly: the remainder of frequency / rate is spread over the frames,
    /// so every <c>rate</c> frames span exactly one second of the clock.
    /// </summary>
    private struct FramePeriod(long frequency, int rate)
    {
        private readonly long _whole = rate == 0 ? 0 : frequency / rate;
        private readonly long _remainder = rate == 0 ? 0 : frequency % rate;
        private long _carried;

        public void Restart() => _carried = 0;

        public long Next()
        {
            _carried += _remainder;
            if (_carried < rate || rate == 0)
            {
                return _whole;
            }

            _carried -= rate;
            return _whole + 1;
        }
    }
}
