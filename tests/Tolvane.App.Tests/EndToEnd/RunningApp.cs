using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// The built app as a child process whose standard output lines are collected as they come, so a test can wait for
/// one. Disposing kills the process tree if it still runs.
/// </summary>
internal sealed class RunningApp : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();

    public RunningApp(params string[] args)
        : this(null, args)
    {
    }

    /// <summary>Starts the app with <paramref name="args"/> and, when given, these environment variables set or removed.</summary>
    public RunningApp(IReadOnlyDictionary<string, string?>? environment, params string[] args)
        : this(Path.Combine(AppContext.BaseDirectory, "Tolvane.App.dll"), environment, args)
    {
    }

    /// <summary>Starts the app built at <paramref name="appPath"/> (another build of it) with <paramref name="args"/>.</summary>
    public RunningApp(string appPath, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(appPath)!,
        };
        foreach (KeyValuePair<string, string?> variable in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[variable.Key] = variable.Value;
        }

        start.ArgumentList.Add(appPath);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                _lines.Enqueue(e.Data);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                _errors.Enqueue(e.Data);
            }
        };
        if (!_process.Start())
        {
            throw new InvalidOperationException("The app process did not start.");
        }

        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Standard output lines so far.</summary>
    public IReadOnlyList<string> Lines => _lines.ToArray();

    /// <summary>The last standard error lines, for failure messages.</summary>
    public string ErrorTail => string.Join("\n", _errors.ToArray().TakeLast(20));

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits (real time, bounded) until an output line satisfies <paramref name="match"/>; returns it or null.</summary>
    public Task<string?> WaitForLine(Func<string, bool> match, TimeSpan timeout) => WaitFor(_lines, match, timeout);

    /// <summary>The same for the log, which the app writes to standard error.</summary>
    public Task<string?> WaitForLogLine(Func<string, bool> match, TimeSpan timeout) => WaitFor(_errors, match, timeout);

    private async Task<string?> WaitFor(ConcurrentQueue<string> lines, Func<string, bool> match, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            foreach (string line in lines)
            {
                if (match(line))
                {
                    return line;
                }
            }

            if (_process.HasExited)
            {
                // Output read events may trail the exit by a moment.
                _process.WaitForExit();
                return lines.FirstOrDefault(match);
            }

            await Task.Delay(50);
        }

        return null;
    }

    /// <summary>Waits (bounded) for the process to exit; false on time-out.</summary>
    public async Task<bool> WaitForExit(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Asks the process to quit as Ctrl+C or a service manager would (SIGTERM).</summary>
    public void Terminate() => Signal("TERM");

    /// <summary>Sends the signal <paramref name="name"/> ("TERM", "HUP", ...) to the process, as a terminal or service manager would.</summary>
    public void Signal(string name)
    {
        if (!OperatingSystem.IsWindows() && !_process.HasExited)
        {
            using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
    }

    /// <summary>Every standard error line so far.</summary>
    public IReadOnlyList<string> ErrorLines => _errors.ToArray();

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It exited meanwhile.
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return current;
        }

        return "dotnet";
    }
}
