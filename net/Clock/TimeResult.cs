namespace Korframe.Net;

/// <summary>The tick clock's answer for the current frame.</summary>
public struct TimeResult
{
    /// <summary>The last whole tick the clock has reached; never negative.</summary>
    public int BaseTick;

    /// <summary>The engine time in seconds at which the tick after <see cref="BaseTick"/> begins.</summary>
    public float NextTickTime;
}
