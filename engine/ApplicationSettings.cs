namespace Tolvane.Engine;

/// <summary>
/// How the application wants to be run: frame rate, vertical sync, running while in the background, screen sleep.
/// Game code sets them; the frame driver applies them before each frame (a headless driver keeps its own fixed rate).
/// Main thread only.
/// </summary>
public sealed class ApplicationSettings
{
    /// <summary><see cref="SleepTimeout"/> value: the screen never sleeps while the application runs.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/> value: the system's own setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Frames per second the driver paces to; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>Vertical blanks to wait per frame: 0 is off, 1 waits for every blank.</summary>
    public int VSyncCount { get; set; }

    /// <summary>Whether the frames go on while the window is not focused; when false the runtime pauses instead.</summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>Seconds of inactivity before the screen may sleep, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;
}
