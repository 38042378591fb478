using System.Diagnostics;

namespace Tolvane.App.Tests;

/// <summary>Runs the built executable as a child process, so a native crash cannot take the test host down.</summary>
internal static class AppProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    internal sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the app (the one built beside the tests, or the one at <paramref name="appPath"/>) with <paramref name="args"/>;
    /// <paramref name="environment"/> entries with a null value are removed.
    /// </summary>
    public static async Task<Result> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? appPath = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(appPath ?? Path.Combine(AppContext.BaseDirectory, "Tolvane.App.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (environment is not null)
        {
            foreach ((string key, string? value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The app process did not start.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not exit within {Timeout.TotalSeconds} s. Errors so far: {await errors}");
        }

        return new Result(process.ExitCode, await output, await errors);
    }

    private static string DotnetHost()
    {
        // The SDK names its own host while tests run; the test host itself usually runs under it too.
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
