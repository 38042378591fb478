using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// An authority process hosting the release map with five bots and a separate headless client process joining it over
/// loopback UDP, checked from the outside through their status lines.
/// </summary>
public sealed class MatchProcessesTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task ClientProcess_JoinsMirrorsAndMovesItsHero_ThenLeavesOnlyItsOwnObjects()
    {
        int port = FreeUdpPort();
        using var server = new RunningApp("--headless", "--uri", $"korframe:l?listen={port}&name=A&botcount=5", "--seconds", "40");
        string? listening = await server.WaitForLine(l => l == $"Match listening on port {port}", Startup);
        Assert.True(listening is not null, "the authority never listened. Its log:\n" + server.ErrorTail);
        _ = await WaitForStatus(server, s => s.Get("connections") == 5 && s.Get("users") == 6, "the five bots to join");

        Status joined;
        using (var client = new RunningApp("--headless", "--uri", $"korframe://127.0.0.1:{port}?name=B", "--seconds", "4", "--move", "1,0"))
        {
            joined = await WaitForStatus(server, s => s.Get("connections") == 6 && s.Get("users") == 7, "the client to join");
            Assert.True(await client.WaitForExit(TimeSpan.FromSeconds(20)), "the client did not quit");
            Assert.True(client.ExitCode == 0, "the client failed. Its log:\n" + client.ErrorTail);

            List<Status> active = Statuses(client).FindAll(s => s.Role == "client" && s.Text("status") == "Active" && s.Get("local") != 0);
            Assert.True(active.Count >= 2, "the client reported too few joined states:\n" + string.Join("\n", client.Lines));

            // The client sees the authority's match: every user and hero, and the authority's objects.
            Status last = active[^1];
            Assert.Equal(7, last.Get("users"));
            Assert.Equal(7, last.Get("heroes"));
            Assert.InRange(last.Get("instances"), joined.Get("instances") - 10, joined.Get("instances") + 10);
            Assert.InRange(last.Get("tick") - last.Get("snapshot"), -15, 15);

            // Its held input walked its hero along +x faster than prediction alone could carry it.
            (float x0, float z0) = active[0].Hero;
            (float x1, float z1) = last.Hero;
            float seconds = (last.Get("frame") - active[0].Get("frame")) / 30f;
            Assert.True(x1 - x0 > 2f * seconds && MathF.Abs(z1 - z0) < 1f, $"the hero went from ({x0}, {z0}) to ({x1}, {z1}) in {seconds} s");
            Assert.Contains("Match stopped.", client.Lines);
        }

        // The leaver's user, hero and anchor ring go; everyone else stays.
        Status left = await WaitForStatus(server, s => s.Get("frame") > joined.Get("frame") && s.Get("connections") == 5, "the client to leave");
        Assert.Equal(6, left.Get("users"));
        Assert.Equal(6, left.Get("heroes"));
        Assert.False(server.HasExited, "the authority stopped with the client. Its log:\n" + server.ErrorTail);
    }

    [Fact]
    public async Task HeadlessMatch_ThatCannotStart_ExitsWithFailure_AndSaysSo()
    {
        AppProcess.Result result = await AppProcess.RunAsync(["--headless", "--uri", "korframe:l?listen=-1&name=A", "--map", "NoSuchMap", "--seconds", "10"]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Match could not be started", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Match status:", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task HeadlessMatch_WithoutNetwork_RunsItsFrames_AndReportsTheTicks()
    {
        AppProcess.Result result = await AppProcess.RunAsync(["--headless", "--uri", "korframe:l?listen=-1&name=A&botcount=2", "--map", "TestScene", "--frames", "45"]);

        Assert.True(result.ExitCode == 0, result.Errors);
        string[] lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("Match listening", StringComparison.Ordinal));
        Assert.True(Status.TryParse(Array.FindLast(lines, l => l.StartsWith("Match status:", StringComparison.Ordinal))!, out Status? final));
        Assert.Equal("server", final.Role);
        Assert.Equal(3, final.Get("users"));
        Assert.InRange(final.Get("tick"), 30, 120);
        Assert.Equal("Match stopped.", lines[^1]);
    }

    private static async Task<Status> WaitForStatus(RunningApp app, Func<Status, bool> match, string what)
    {
        string? line = await app.WaitForLine(l => Status.TryParse(l, out Status? s) && match(s), Startup);
        Assert.True(line is not null, "timed out waiting for " + what + ". Output:\n" + string.Join("\n", app.Lines) + "\nLog:\n" + app.ErrorTail);
        Assert.True(Status.TryParse(line, out Status? status));
        return status;
    }

    private static List<Status> Statuses(RunningApp app)
    {
        var statuses = new List<Status>();
        foreach (string line in app.Lines)
        {
            if (Status.TryParse(line, out Status? status))
            {
                statuses.Add(status);
            }
        }

        return statuses;
    }

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>One "Match status:" line of key=value pairs.</summary>
    private sealed class Status
    {
        private const string Prefix = "Match status: ";
        private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

        public string Role => Text("role");

        public (float X, float Z) Hero
        {
            get
            {
                string[] parts = Text("hero").Split(',');
                Assert.True(parts.Length == 2, "the status names no hero position");
                return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        }

        public static bool TryParse(string line, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Status? status)
        {
            status = null;
            if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                return false;
            }

            var parsed = new Status();
            foreach (string pair in line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0)
                {
                    parsed._values[pair[..eq]] = pair[(eq + 1)..];
                }
            }

            status = parsed;
            return true;
        }

        public string Text(string key) => _values.TryGetValue(key, out string? value) ? value : string.Empty;

        public long Get(string key) => long.TryParse(Text(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : -1;
    }
}
