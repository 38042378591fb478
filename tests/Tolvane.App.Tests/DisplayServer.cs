using System.Diagnostics;

namespace Tolvane.App.Tests;

/// <summary>
/// The display a window test runs on: the one in the environment, or on Linux without one, a private
/// Xvfb started for the test (it picks a free display number itself) and stopped on dispose.
/// </summary>
internal sealed class DisplayServer : IDisposable
{
    private readonly Process? _xvfb;

    private DisplayServer(string? display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
    }

    /// <summary>The X display name to give the app, or null when the platform needs none.</summary>
    public string? Display { get; }

    /// <summary>Finds or starts a display; throws with a clear reason when neither is possible.</summary>
    public static async Task<DisplayServer> AcquireAsync()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayServer(null, null);
        }

        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing))
        {
            return new DisplayServer(existing, null);
        }

        return await StartPrivateAsync();
    }

    /// <summary>
    /// Starts a private Xvfb whose one screen is <paramref name="screen"/> ("WIDTHxHEIGHTxDEPTH"), whatever display
    /// the environment names: for tests that move the pointer, need the screen alone or meet a screen of that size.
    /// Linux only.
    /// </summary>
    public static async Task<DisplayServer> StartPrivateAsync(string screen = "1920x1080x24")
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window test needs a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb, or run .ci/run).");

        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: Xvfb picks a free display and writes its number to stdout once it accepts clients.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            string? number = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            if (string.IsNullOrWhiteSpace(number))
            {
                throw new InvalidOperationException("Xvfb exited without reporting a display number.");
            }

            return new DisplayServer(":" + number.Trim(), process);
        }
        catch
        {
            Stop(process);
            throw;
        }
    }

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
