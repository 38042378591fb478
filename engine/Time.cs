namespace Tolvane.Engine;

/// <summary>
/// The clock of one runtime, advanced once at the start of every frame. Read it on the main thread; values stay
/// fixed for the whole frame.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (<see cref="UnscaledDeltaTime"/> × <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, as the driver measured or stepped them.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started (sum of <see cref="DeltaTime"/>).</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the runtime started (sum of <see cref="UnscaledDeltaTime"/>).</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Factor from real to scaled time, 0 or more (0 freezes scaled time). Takes effect from the next frame.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of 0 or more.");
            }

            _timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTimeSinceStart += unscaledDelta;
        TimeSinceStart += DeltaTime;
    }
}
