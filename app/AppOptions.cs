using System.Globalization;

namespace Tolvane.App;

/// <summary>The command line of the executable.</summary>
internal sealed class AppOptions
{
    internal const string Usage =
        "Usage: Tolvane.App [--headless] [--frames N] [--screenshot PATH]\n" +
        "  --headless         run without a window\n" +
        "  --frames N         quit after N frames (N >= 1)\n" +
        "  --screenshot PATH  save a PNG of the window at exit (window mode only)";

    /// <summary>Run without a window.</summary>
    public bool Headless { get; private init; }

    /// <summary>Quit after this many frames; 0 runs until quit.</summary>
    public long Frames { get; private init; }

    /// <summary>Where to save a screenshot of the last frame at exit, or null.</summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary>Parses <paramref name="args"/>; on failure returns false with the reason in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = string.Empty;
        bool headless = false;
        long frames = 0;
        string? screenshot = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    if (!TryTakeValue(args, ref i, arg, out string framesText, out error))
                    {
                        return false;
                    }

                    if (!long.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, got '{framesText}'.";
                        return false;
                    }

                    break;
                case "--screenshot":
                    if (!TryTakeValue(args, ref i, arg, out string path, out error))
                    {
                        return false;
                    }

                    if (string.IsNullOrWhiteSpace(path))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }

                    screenshot = path;
                    break;
                default:
                    error = $"Unknown argument '{arg}'.";
                    return false;
            }
        }

        if (headless && screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return false;
        }

        options = new AppOptions { Headless = headless, Frames = frames, ScreenshotPath = screenshot };
        return true;
    }

    private static bool TryTakeValue(IReadOnlyList<string> args, ref int index, string name, out string value, out string error)
    {
        if (index + 1 >= args.Count)
        {
            value = string.Empty;
            error = $"{name} needs a value.";
            return false;
        }

        index++;
        value = args[index];
        error = string.Empty;
        return true;
    }
}
