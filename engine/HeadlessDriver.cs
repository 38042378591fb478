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
    /// real time since the previous one; the loop sleeps to keep the target rate. The runtime's main-thread
    /// context is installed on the calling thread for the whole loop. Returns the frames run.
    /// </summary>
    public long Run(long maxFrames = 0, CancellationToken cancellation = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        long ran = 0;
        try
        {
            long frameTicks = TargetFrameRate == 0 ? 0 : _clock.TimestampFrequency / TargetFrameRate;
            long last = _clock.GetTimestamp();
            long nextDeadline = last + frameTicks;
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

                if (frameTicks > 0)
                {
                    long remaining = nextDeadline - _clock.GetTimestamp();
                    if (remaining > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(remaining / (double)_clock.TimestampFrequency));
                    }

                    // Fall behind by at most one frame: after a stall the loop resumes its rate instead of racing.
                    nextDeadline = Math.Max(nextDeadline + frameTicks, _clock.GetTimestamp());
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        return ran;
    }
}
