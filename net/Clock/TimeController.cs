namespace Korframe.Net;

/// <summary>
/// Turns the engine's frame time into the tick a match should have reached. The authority counts ticks from the moment
/// the match started; a client shifts the clock so that it runs <see cref="InterpolationDelay"/> behind the newest tick
/// received from the authority and keeps it there by small corrections. Main thread only; allocates nothing.
/// </summary>
public sealed class TimeController
{
    private const float TimeDriftDangerous = 0.6f;
    private const float TimeDriftBlend = 0.05f;

    private float _lastAbsTime;
    private float _tickRate;
    private float _tickLength;
    private float _startTime;
    private float _timeOffset;
    private int _tickOffset;
    private bool _paused;
    private TimeResult _result;

    /// <summary>A clock at rest: result 0/0, every offset 0, not paused.</summary>
    public TimeController()
    {
        InterpolationDelay = 0.06f;
    }

    /// <summary>How far a client's clock runs behind the newest received tick, in seconds (0.06).</summary>
    public float InterpolationDelay { get; set; }

    /// <summary>Ticks per second.</summary>
    public float TickRate => _tickRate;

    /// <summary>Engine time of tick 0; match time = engine time − start time.</summary>
    public float StartTime => _startTime;

    /// <summary>Seconds per tick.</summary>
    public float TickLength => _tickLength;

    /// <summary>The last computed result.</summary>
    public TimeResult Result => _result;

    /// <summary>True once <see cref="Pause"/> was called; nothing clears it.</summary>
    public bool IsPaused => _paused;

    /// <summary>Starts the clock at <paramref name="rtm"/>'s frame time with <paramref name="frames"/> ticks per second.</summary>
    public void SetTickrate(ref TimeData rtm, float frames)
    {
        _tickRate = frames;
        _tickLength = 1f / frames;
        _startTime = rtm.AbsTime;
        _timeOffset = rtm.AbsTime;
        _tickOffset = 0;
    }

    /// <summary>Restarts counting from <paramref name="td"/>'s frame time.</summary>
    public void Start(ref TimeData td)
    {
        _startTime = td.AbsTime;
        _timeOffset = td.AbsTime;
        _tickOffset = 0;
    }

    /// <summary>Takes the frame time and, unless paused, recomputes <see cref="Result"/>.</summary>
    public void UpdateTime(ref TimeData td)
    {
        _lastAbsTime = td.AbsTime;
        if (!_paused)
        {
            Recompute();
        }
    }

    /// <summary>Freezes the result for good.</summary>
    public void Pause() => _paused = true;

    /// <summary>Stands the clock at <paramref name="frame"/> as if the match had run from tick 0 until the last frame time.</summary>
    public void SetFrame(int frame)
    {
        _tickOffset = frame;
        _startTime = _lastAbsTime - _tickLength * frame;
        _timeOffset = _lastAbsTime;
        Recompute();
    }

    /// <summary>
    /// Sets the clock from the first authority snapshot so that <paramref name="serverTick"/> lies
    /// <see cref="InterpolationDelay"/> in the past. <paramref name="serverTime"/> is not used.
    /// </summary>
    public void SetServerTime(float serverTime, int serverTick)
    {
        _tickOffset = 0;
        _timeOffset = _lastAbsTime - _tickLength * serverTick + InterpolationDelay;
    }

    /// <summary>
    /// Keeps the clock in step with the newest authority tick: removes 5 % of the drift, or resets outright when it
    /// exceeds 0.6 s. <paramref name="serverTime"/> is not used.
    /// </summary>
    public void AdjustServerTime(float serverTime, int serverTick)
    {
        float error = _lastAbsTime + InterpolationDelay - _tickLength * serverTick - _timeOffset;
        if (MathF.Abs(error) > TimeDriftDangerous)
        {
            _tickOffset = 0;
            _timeOffset = _lastAbsTime + InterpolationDelay - _tickLength * serverTick;
        }
        else
        {
            _timeOffset += error * TimeDriftBlend;
        }
    }

    private void Recompute()
    {
        float elapsed = (_lastAbsTime - _timeOffset) * _tickRate;
        int n = (int)MathF.Floor(elapsed);
        _result.BaseTick = Math.Max(0, n + _tickOffset);
        _result.NextTickTime = _timeOffset + (n + 1) * _tickLength;
    }
}
