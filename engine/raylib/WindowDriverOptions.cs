using Raylib_cs;

namespace Tolvane.Engine.Raylib;

/// <summary>How the window driver opens its window and paces its loop. Read when the window opens.</summary>
public sealed class WindowDriverOptions
{
    /// <summary>The colour every frame is cleared to before the layers draw.</summary>
    public static readonly Color DefaultClearColor = new(24, 28, 38, 255);

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Tolvane";

    /// <summary>Client-area width in pixels; at least 1.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Client-area height in pixels; at least 1.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Frames per second the loop is paced to; the game runs at 30. 0 runs unpaced.</summary>
    public int TargetFrameRate { get; init; } = 30;

    /// <summary>Whether presenting waits for vertical sync; the game keeps it off.</summary>
    public bool VerticalSync { get; init; }

    /// <summary>Stop the loop (as a quit) after this many frames; 0 runs until quit. Useful for tests.</summary>
    public long MaxFrames { get; init; }

    /// <summary>The colour every frame is cleared to.</summary>
    public Color ClearColor { get; init; } = DefaultClearColor;

    /// <summary>Whether the driver draws its frame counter in the top-left corner, above all layers.</summary>
    public bool ShowFrameCounter { get; init; } = true;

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
