namespace Korframe.Net;

/// <summary>
/// The time of one rendered frame. Passed by reference through the match loop so that every step of a frame sees the
/// same values.
/// </summary>
public struct TimeData
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime;

    /// <summary>Seconds since the application started (the engine's frame time).</summary>
    public float AbsTime;

    /// <summary>A frame time of <paramref name="deltaTime"/> seconds ending at <paramref name="absTime"/>.</summary>
    public TimeData(float deltaTime, float absTime)
    {
        DeltaTime = deltaTime;
        AbsTime = absTime;
    }
}
