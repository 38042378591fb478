using System.Diagnostics;
using System.Globalization;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// The mouse of an X display, driven from outside the app with xdotool: a player's clicks on the game's window. Only
/// for a display of the test's own, so no other window can take the click.
/// </summary>
internal sealed class XPointer
{
    private readonly string _display;

    public XPointer(string display) => _display = display;

    /// <summary>Whether xdotool is installed (test.sh installs it).</summary>
    public static bool IsAvailable => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Waits (bounded) for the window titled <paramref name="title"/>; its id and size, or null.</summary>
    public async Task<(string Id, int Width, int Height)?> WaitForWindow(string title, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            string id = (await Run("search", "--onlyvisible", "--name", "^" + title + "$")).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? string.Empty;
            if (id.Length > 0)
            {
                string geometry = await Run("getwindowgeometry", "--shell", id);
                int width = Value(geometry, "WIDTH"), height = Value(geometry, "HEIGHT");
                if (width > 0 && height > 0)
                {
                    return (id, width, height);
                }
            }

            await Task.Delay(200);
        }

        return null;
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of the window, top-left origin, and clicks the left button.</summary>
    public async Task Click(string window, float x, float y)
    {
        await Run("mousemove", "--window", window, Text(x), Text(y));
        await Task.Delay(150);
        await Run("mousedown", "1");
        await Task.Delay(120);
        await Run("mouseup", "1");
    }

    private static string Text(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static int Value(string shell, string key)
    {
        foreach (string line in shell.Split('\n'))
        {
            if (line.StartsWith(key + "=", StringComparison.Ordinal) && int.TryParse(line.AsSpan(key.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                return value;
            }
        }

        return 0;
    }

    private async Task<string> Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = _display;
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await process.WaitForExitAsync(cancel.Token);
        return await output;
    }
}
