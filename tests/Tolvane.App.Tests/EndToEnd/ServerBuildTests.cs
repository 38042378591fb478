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
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(3) };

    [Fact]
    public async Task ServerBuild_HostsMatchZero_AndListsAJoiningClient()
    {
        string server = await BuildServerAsync();
        using var host = new RunningApp(server, new Dictionary<string, string?> { ["DISPLAY"] = null });
        JsonElement match = await WaitForStats(s => s.TryGetProperty("ready", out JsonElement ready) && ready.GetBoolean(), host, "match 0 to be ready");
        Assert.Equal("0", match.GetProperty("name").GetString());
        Assert.EndsWith(":2345/", match.GetProperty("at").GetString(), StringComparison.Ordinal);
        Assert.Contains(host.ErrorLines, line => line == "[Multiverse] Match '0' runs on scene 'TestScene' at " + match.GetProperty("at").GetString() + ".");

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
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetStringAsync("http://127.0.0.1:14180/stats"));

        host.Terminate();
        Assert.True(await host.WaitForExit(TimeSpan.FromSeconds(20)), "the server did not stop on SIGTERM");
        Assert.Equal(0, host.ExitCode);
    }

    /// <summary>Builds the server variant beside the player build's outputs and returns its program.</summary>
    private static async Task<string> BuildServerAsync()
    {
        string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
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
        Task<string> output = build.StandardOutput.ReadToEndAsync();
        _ = build.StandardError.ReadToEndAsync();
        await build.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(4));
        Assert.True(build.ExitCode == 0, "the server build failed:\n" + await output);
        string program = Path.Combine(repo, "app", "bin", "server", configuration, "net10.0", "Tolvane.App.dll");
        Assert.True(File.Exists(program), program);
        return program;
    }

    /// <summary>Polls /stats of <paramref name="admin"/> until an instance satisfies <paramref name="match"/>; fails with the server's log after 40 s.</summary>
    private static async Task<JsonElement> WaitForStats(Func<JsonElement, bool> match, RunningApp host, string what, string admin = "http://127.0.0.1:14180")
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(40) && !host.HasExited)
        {
            try
            {
                using JsonDocument stats = JsonDocument.Parse(await Http.GetStringAsync(admin + "/stats"));
                foreach (JsonElement instance in stats.RootElement.GetProperty("instances").EnumerateArray())
                {
                    if (match(instance))
                    {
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

        Assert.Fail("waited in vain for " + what + ". The server's log:\n" + host.ErrorTail);
        return default;
    }
}

/// <summary>The player build as a process, ended the way Ctrl+C or a session logout ends it.</summary>
public sealed class PlayerBuildProcessTests
{
    [Fact]
    public async Task Sigterm_InTheLobby_EndsCleanly_WithTheProfileSaved()
    {
        string data = Path.Combine(Path.GetTempPath(), "tolvane-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new RunningApp(
                new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["DISPLAY"] = null },
                "--headless", "--settings-uri", "http://127.0.0.1:9/game-settings.json");
            var watch = Stopwatch.StartNew();
            while (!game.ErrorLines.Contains("[ApplicationController] From SelectLobbyState to LobbyState") && !game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(50);
            }

            Assert.True(!game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30), "no lobby. The log:\n" + game.ErrorTail);
            game.Terminate();
            Assert.True(await game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop on SIGTERM");
            Assert.Equal(0, game.ExitCode);

            string preferences = Path.Combine(data, "Tolvane", "preferences.json");
            Assert.True(File.Exists(preferences), "no profile at " + preferences);
            using JsonDocument stored = JsonDocument.Parse(await File.ReadAllTextAsync(preferences));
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
}
