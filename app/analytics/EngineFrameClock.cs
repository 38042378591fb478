using Tolvane.Engine;

namespace Tolvane.App.Analytics;

/// <summary>The frame facts of an engine runtime's clock.</summary>
public sealed class EngineFrameClock : IFrameClock
{
    private readonly Time _time;

    /// <summary>Reads <paramref name="time"/>.</summary>
    public EngineFrameClock(Time time) => _time = time ?? throw new ArgumentNullException(nameof(time));

    /// <inheritdoc />
    public float UnscaledDeltaTime => _time.UnscaledDeltaTime;

    /// <inheritdoc />
    public double RealtimeSinceStartup => _time.UnscaledTimeSinceStart;
}
