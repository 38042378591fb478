namespace Tolvane.App.Common.Utils;

/// <summary>The engine's frame counter and real time since start-up, copied every frame so any thread can read them.</summary>
public sealed class EngineTimeSingletoneBehavior : SingletonBehavior<EngineTimeSingletoneBehavior>
{
    private static int _frameCount;
    private static float _realTimeSinceStartup;

    /// <summary>The frame counter at the last update; any thread.</summary>
    public static int FrameCount => Volatile.Read(ref _frameCount);

    /// <summary>Real seconds since start-up at the last update; any thread.</summary>
    public static float RealTimeSinceStartup => Volatile.Read(ref _realTimeSinceStartup);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Runtime is { } runtime)
        {
            Volatile.Write(ref _frameCount, (int)runtime.Time.FrameCount);
            Volatile.Write(ref _realTimeSinceStartup, (float)runtime.Time.UnscaledTimeSinceStart);
        }
    }
}
