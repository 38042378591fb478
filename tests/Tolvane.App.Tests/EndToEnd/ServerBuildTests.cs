/*
 * Starts real builds of the app as child processes and judges them from outside, by their log
 * lines, exit codes, files and admin HTTP answers. The server tests first run a nested dotnet
 * build, start the program it produced, poll /stats until the match has the wanted state, then
 * signal the process and check its end. The player tests give each case a temporary data folder
 * through XDG_DATA_HOME, so that what they read there comes from their own runs, and delete it
 * afterwards. The server tests use fixed ports and share a test collection, which keeps xUnit from
 * running them in parallel.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// The server build (-p:ServerBuild=true) as its own process: it hosts match "0" on "TestScene" at UDP 2345 and the
/// admin HTTP on 14180; a player-build client joins over loopback and /stats lists it; SIGTERM ends it cleanly.
/// </summary>
[Collection(Game.GameWindowCollection.Name)]
public sealed class ServerBuildTests
{
    /// <summary>
    /// The short timeout turns a stalled request into a TaskCanceledException, which WaitForStats
    /// treats as one more failed poll instead of spending its whole 40 s on it.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(3) };

    [Fact]
    public async Task ServerBuild_HostsMatchZero_AndListsAJoiningClient()
    {
        string server = await BuildServerAsync();
        // A null value removes DISPLAY from the child's environment, so the server has to start
        // without a display.
        using var host = new RunningApp(server, new Dictionary<string, string?> { ["DISPLAY"] = null });
        // TryGetProperty lets an instance that has no "ready" yet count as not ready; GetProperty
        // would throw an exception that the polling does not catch.
        JsonElement match = await WaitForStats(s => s.TryGetProperty("ready", out JsonElement ready) && ready.GetBoolean(), host, "match 0 to be ready");
        Assert.Equal("0", match.GetProperty("name").GetString());
        Assert.EndsWith(":2345/", match.GetProperty("at").GetString(), StringComparison.Ordinal);
        Assert.Contains(host.ErrorLines, line => line == "[Multiverse] Match '0' runs on scene 'TestScene' at " + match.GetProperty("at").GetString() + ".");

        // The client has to join and be seen by a poll within its 8 s run. The block disposes it
        // before the server is told to stop, killing it if it still runs.
        using (var client = new RunningApp("--headless", "--uri", "korframe://127.0.0.1:2345?name=Joiner", "--seconds", "8"))
        {
            JsonElement joined = await WaitForStats(s => s.GetProperty("clients").GetInt32() >= 1, host, "the client to be listed");
            Assert.Equal("0", joined.GetProperty("name").GetString());
        }

        Assert.Contains(host.ErrorLines, line => line == "[ApplicationController] From LobbyState to ServerState");
        host.Terminate();
        Assert.True(await host.WaitForExit(TimeSpan.FromSeconds(20)), "the server did not stop on SIGTERM");
        Assert.Equal(0, host.ExitCode);
        Assert.Contains(host.ErrorLines, line => line.StartsWith("Stopped after ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ServerBuild_ListensForTheAdminWhereItIsTold()
    {
        string server = await BuildServerAsync();
        using var host = new RunningApp(server, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--admin-address", "127.0.0.2", "--admin-port", "14191");
        JsonElement match = await WaitForStats(s => s.TryGetProperty("ready", out JsonElement ready) && ready.GetBoolean(), host, "match 0 to be ready", "http://127.0.0.2:14191");
        Assert.Equal("0", match.GetProperty("name").GetString());
        Assert.Contains(host.ErrorLines, line => line == "[ServerState] Admin HTTP on http://127.0.0.2:14191/");
        // With the admin moved, the default address has to refuse the connection. ThrowsAsync
        // wants exactly this exception type, so a request that connects and then times out
        // (TaskCanceledException) fails the test too.
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetStringAsync("http://127.0.0.1:14180/stats"));

        host.Terminate();
        Assert.True(await host.WaitForExit(TimeSpan.FromSeconds(20)), "the server did not stop on SIGTERM");
        Assert.Equal(0, host.ExitCode);
    }

    /// <summary>Builds the server variant beside the player build's outputs and returns its program.</summary>
    private static async Task<string> BuildServerAsync()
    {
        // Five steps up from the test output: bin/Debug/net10.0 takes three to reach the test
        // project, then one to tests and one to the repository root.
        string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        // The folder above the framework folder names the configuration, as Debug in
        // bin/Debug/net10.0, so the server is built in the same one as the tests.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repo,
        };
        foreach (string arg in new[] { "build", Path.Combine("app", "Tolvane.App.csproj"), "-c", configuration, "-p:ServerBuild=true", "-nologo", "-v:q" })
        {
            start.ArgumentList.Add(arg);
        }

        using Process build = Process.Start(start)!;
        // Both pipes are read while the build runs, because a full pipe would block the build and
        // the wait below would not end. Only standard output is kept, for the failure message.
        Task<string> output = build.StandardOutput.ReadToEndAsync();
        _ = build.StandardError.ReadToEndAsync();
        // WaitAsync throws a TimeoutException after four minutes, which fails the calling test.
        await build.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(4));
        Assert.True(build.ExitCode == 0, "the server build failed:\n" + await output);
        // This path has to match where the project puts its output when ServerBuild is true; the
        // assertion below shows the path if the two drift apart.
        string program = Path.Combine(repo, "app", "bin", "server", configuration, "net10.0", "Tolvane.App.dll");
        Assert.True(File.Exists(program), program);
        return program;
    }

    /// <summary>Polls /stats of <paramref name="admin"/> until an instance satisfies <paramref name="match"/>; fails with the server's log after 40 s.</summary>
    private static async Task<JsonElement> WaitForStats(Func<JsonElement, bool> match, RunningApp host, string what, string admin = "http://127.0.0.1:14180")
    {
        var watch = Stopwatch.StartNew();
        // A server that has exited ends the polling at once, so a failed start is reported with
        // its log without waiting out the 40 s.
        while (watch.Elapsed < TimeSpan.FromSeconds(40) && !host.HasExited)
        {
            // Only connection failures and timeouts are retried; an answer that is not JSON or
            // lacks "instances" throws out of the method and fails the test immediately.
            try
            {
                using JsonDocument stats = JsonDocument.Parse(await Http.GetStringAsync(admin + "/stats"));
                foreach (JsonElement instance in stats.RootElement.GetProperty("instances").EnumerateArray())
                {
                    if (match(instance))
                    {
                        // The element reads from the document, which is disposed on return; the
                        // clone stays valid for the caller.
                        return instance.Clone();
                    }
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }

            await Task.Delay(200);
        }

        // Assert.Fail throws, so the return after it serves only the compiler.
        Assert.Fail("waited in vain for " + what + ". The server's log:\n" + host.ErrorTail);
        return default;
    }
}

/// <summary>The player build as a process, ended the way Ctrl+C or a session logout ends it.</summary>
public sealed class PlayerBuildProcessTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task Signal_InTheLobby_EndsCleanly_WithTheProfileSaved(string signal)
    {
        string data = Path.Combine(Path.GetTempPath(), "tolvane-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, the process is disposed before the finally block deletes
            // the folder it writes to.
            using var game = new RunningApp(
                new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["DISPLAY"] = null },
                "--headless", "--settings-uri", "http://127.0.0.1:9/game-settings.json");
            var watch = Stopwatch.StartNew();
            // The signal must not be sent before the lobby is reached, so the loop looks for the
            // whole log line and gives up on an exit or after 30 s.
            while (!game.ErrorLines.Contains("[ApplicationController] From SelectLobbyState to LobbyState") && !game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(50);
            }

            Assert.True(!game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30), "no lobby. The log:\n" + game.ErrorTail);
            game.Signal(signal);
            Assert.True(await game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop on SIG" + signal);
            Assert.Equal(0, game.ExitCode);
            Assert.Contains(game.ErrorLines, l => l.StartsWith("Stopped after ", StringComparison.Ordinal));

            string preferences = Path.Combine(data, "Tolvane", "preferences.json");
            Assert.True(File.Exists(preferences), "no profile at " + preferences);
            using JsonDocument stored = JsonDocument.Parse(await File.ReadAllTextAsync(preferences));
            // The raw text is searched, so the test does not depend on where in the file the name
            // is stored.
            Assert.Contains("PlayerName", stored.RootElement.GetRawText(), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    [Fact]
    public async Task EveryRun_WritesItsOwnLogFile_InTheDataFolder()
    {
        string data = Path.Combine(Path.GetTempPath(), "tolvane-logs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both runs share this environment, so their logs land in one folder, where the count
            // of two shows that the second run did not reuse the first one's file.
            var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["DISPLAY"] = null };
            // The runs go one after the other, since the log files are told apart below by their
            // age.
            AppProcess.Result game = await AppProcess.RunAsync(["--headless", "--frames", "90", "--settings-uri", "http://127.0.0.1:9/game-settings.json"], environment);
            AppProcess.Result match = await AppProcess.RunAsync(["--headless", "--uri", "korframe:l?listen=-1&name=A", "--map", "TestScene", "--frames", "5"], environment);
            Assert.True(game.ExitCode == 0 && match.ExitCode == 0, game.Errors + match.Errors);

            string folder = Path.Combine(data, "Tolvane");
            string[] files = Directory.GetFiles(folder, "Tolvane_*.log");
            Assert.Equal(2, files.Length);
            // Index 0 is the newest log and 1 the one before it: the "90 frames" line is expected
            // at 1, from the first run.
            string first = await File.ReadAllTextAsync(Tolvane.App.Common.Logs.LogFilesManager.GetLogFilePath(folder, 1)!);
            string second = await File.ReadAllTextAsync(Tolvane.App.Common.Logs.LogFilesManager.GetLogFilePath(folder, 0)!);
            Assert.Contains("[Info] TOLVANE AWAKE", first, StringComparison.Ordinal);
            Assert.Contains("[Error] Can't get game settings with uri: http://127.0.0.1:9/game-settings.json", first, StringComparison.Ordinal);
            Assert.Contains("[Info] Stopped after 90 frames.", first, StringComparison.Ordinal);
            Assert.Contains("[Info] Stopped after", second, StringComparison.Ordinal);
            // Only the run without --uri is expected to log this line, so its absence shows that
            // the two logs are not mixed.
            Assert.DoesNotContain("TOLVANE AWAKE", second, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    [Fact]
    public async Task StartupThatFails_ExitsWithFailure_AndSaysWhyInOneLine()
    {
        // The build as shipped, but with a shipped settings copy that does not read and no download to fall back on.
        string app = Path.Combine(Path.GetTempPath(), "tolvane-broken-" + Guid.NewGuid().ToString("N"));
        string data = app + "-data";
        try
        {
            CopyBuild(AppContext.BaseDirectory, app);
            var result = await AppProcess.RunAsync(
                ["--headless", "--seconds", "30", "--settings-uri", "http://127.0.0.1:9/game-settings.json"],
                new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["DISPLAY"] = null },
                Path.Combine(app, "Tolvane.App.dll"));

            Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Errors}");
            // Trimming matters for the last check: an indented stack trace line such as "   at
            // Foo()" becomes "at Foo()" and is then caught by its start.
            string[] errors = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Contains(errors, l => l.StartsWith("[Error]", StringComparison.Ordinal) && l.Contains("No usable game settings", StringComparison.Ordinal));
            Assert.DoesNotContain(errors, l => l.StartsWith("at ", StringComparison.Ordinal));
        }
        finally
        {
            // Either folder may be missing if the test failed early. The recursive delete removes
            // the symbolic links in the copy without following them, so the linked build folders
            // stay intact.
            foreach (string folder in new[] { app, data })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, true);
                }
            }
        }
    }

    /// <summary>
    /// A copy of the build in <paramref name="built"/> whose shipped game settings are not JSON: its files copied (the
    /// runtime finds the assets beside the real path of the program), its folders linked.
    /// </summary>
    private static void CopyBuild(string built, string copy)
    {
        // Creates the copy's root and its assets folder on the way, which the file copies and
        // links below need.
        Directory.CreateDirectory(Path.Combine(copy, "assets", "settings"));
        foreach (string file in Directory.EnumerateFiles(built))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.EnumerateDirectories(built))
        {
            // "assets" already exists in the copy as a real folder, so a link of that name would
            // fail; its subfolders are linked one by one below.
            if (Path.GetFileName(folder) != "assets")
            {
                Directory.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(folder)), folder);
            }
        }

        string assets = Path.Combine(built, "assets");
        foreach (string folder in Directory.EnumerateDirectories(assets))
        {
            string name = Path.GetFileName(folder);
            // "settings" stays a real folder, so that the broken file is written into the copy and
            // not through a link into the build under test.
            if (name != "settings")
            {
                Directory.CreateSymbolicLink(Path.Combine(copy, "assets", name), folder);
            }
        }

        // The text stops after the colon, so the file exists but parsing it fails.
        File.WriteAllText(Path.Combine(copy, "assets", "settings", "game-settings.json"), "{ \"Version\": ");
    }
}
