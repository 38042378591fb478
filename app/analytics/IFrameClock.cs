namespace Tolvane.App.Analytics;

/// <summary>The frame facts the battle statistics read each frame.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds of this frame.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Real seconds since start-up.</summary>
    double RealtimeSinceStartup { get; }
}
