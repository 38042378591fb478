namespace Tolvane.Simulation;

/// <summary>Conversion of seconds to simulation ticks.</summary>
public static class TimeExtensions
{
    /// <summary>
    /// <paramref name="seconds"/> times <see cref="GameConstants.TickRate"/>, multiplied in single
    /// precision and truncated toward zero (2.99 ticks give 2). Allocates nothing.
    /// </summary>
    public static int GetTimeInTicks(this float seconds)
    {
        // Kept in a float local so the product is rounded to single precision before truncation.
        float ticks = seconds * GameConstants.TickRate;
        return (int)ticks;
    }
}
