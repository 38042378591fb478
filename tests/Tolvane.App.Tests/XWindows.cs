using System.Diagnostics;

namespace Tolvane.App.Tests;

/// <summary>What window tests need of the X server: the environment a window process opens with, and xdotool.</summary>
internal static class XWindows
{
    /// <summary>What a window process needs to open on <paramref name="display"/>, with software OpenGL.</summary>
    public static Dictionary<string, string?> Environment(DisplayServer display)
    {
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        if (display.Display is not null)
        {
            environment["DISPLAY"] = display.Display;
        }

        return environment;
    }

    /// <summary>Runs xdotool on <paramref name="display"/> (installed by test.sh) and returns its output; fails the test when it fails.</summary>
    public static async Task<string> XDoTool(DisplayServer display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display.Display is not null)
        {
            start.Environment["DISPLAY"] = display.Display;
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (test.sh installs it).");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + errors);
        return await output;
    }
}
