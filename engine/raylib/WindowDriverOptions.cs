using Raylib_cs;

namespace Tolvane.Engine.Raylib;

/// <summary>How the window driver opens its window and paces its loop. Read when the window opens.</summary>
public sealed class WindowDriverOptions
{
    /// <summary>The colour every frame is cleared to before the layers draw.</summary>
    public static readonly Color DefaultClearColor = new(24, 28, 38, 255);

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Tolvane";

    /// <summary>
    /// Client-area width in pixels; at least 1. With <see cref="FitToMonitor"/> the largest width the window opens
    /// at, else the width it opens at.
    /// </summary>
    public int Width { get; init; } = 1280;

    /// <summary>Client-area height in pixels; at least 1. See <see cref="Width"/>.</summary>
    public int Height { get; init; } = 720;

    /// <summary>
    /// Whether the window opens smaller on a small monitor: at the largest size of the <see cref="Width"/> to
    /// <see cref="Height"/> proportions that fits in <see cref="MonitorShare"/> of the monitor, at most
    /// <see cref="Width"/> x <see cref="Height"/>.
    /// </summary>
    public bool FitToMonitor { get; init; } = true;

    /// <summary>Whether the player can resize the window; everything drawn follows its size each frame.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>The share of the monitor's width and height a fitted window may take, in percent.</summary>
    public const int MonitorShare = 90;

    /// <summary>Frames per second the loop is paced to; the game runs at 30. 0 runs unpaced.</summary>
    public int TargetFrameRate { get; init; } = 30;

    /// <summary>Whether presenting waits for vertical sync; the game keeps it off.</summary>
    public bool VerticalSync { get; init; }

    /// <summary>Stop the loop (as a quit) after this many frames; 0 runs until quit. Useful for tests.</summary>
    public long MaxFrames { get; init; }

    /// <summary>The colour every frame is cleared to.</summary>
    public Color ClearColor { get; init; } = DefaultClearColor;

    /// <summary>Whether the driver draws its frame counter in the bottom-left corner, above all layers.</summary>
    public bool ShowFrameCounter { get; init; } = true;

    /// <summary>
    /// The client-area size the window opens at on a monitor of <paramref name="monitorWidth"/> x
    /// <paramref name="monitorHeight"/> pixels: the options' size, or with <see cref="FitToMonitor"/> the largest size
    /// of its proportions within <see cref="MonitorShare"/> of the monitor, never larger than the options' size. A
    /// monitor that reports no size keeps the options' size.
    /// </summary>
    public (int Width, int Height) SizeFor(int monitorWidth, int monitorHeight)
    {
        if (!FitToMonitor || monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (Width, Height);
        }

        int roomWidth = (int)((long)monitorWidth * MonitorShare / 100);
        int roomHeight = (int)((long)monitorHeight * MonitorShare / 100);
        if (Width <= roomWidth && Height <= roomHeight)
        {
            return (Width, Height);
        }

        // Whole steps of the smallest size with exactly these proportions (16 x 9 for 1280 x 720), as many as fit.
        int step = GreatestCommonDivisor(Width, Height);
        int stepWidth = Width / step;
        int stepHeight = Height / step;
        int steps = Math.Min(roomWidth / stepWidth, roomHeight / stepHeight);
        if (steps >= 1)
        {
            return (steps * stepWidth, steps * stepHeight);
        }

        // Proportions without a small whole step: as close as whole pixels allow.
        double scale = Math.Min((double)roomWidth / Width, (double)roomHeight / Height);
        return (Math.Max(1, (int)(Width * scale)), Math.Max(1, (int)(Height * scale)));
    }

    private static int GreatestCommonDivisor(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }

    internal void Validate()
    {
        if (Width < 1 || Height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(Width), $"Window size must be at least 1x1, was {Width}x{Height}.");
        }

        if (TargetFrameRate < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(TargetFrameRate), $"Target frame rate must be 0 or more, was {TargetFrameRate}.");
        }

        if (MaxFrames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxFrames), $"Max frames must be 0 or more, was {MaxFrames}.");
        }
    }
}
