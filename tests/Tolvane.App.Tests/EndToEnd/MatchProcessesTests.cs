using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// An authority process hosting the release map with five bots and a separate headless client process joining it over
/// loopback UDP, checked from the outside through their status lines.
/// </summary>
public sealed class MatchProcessesTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(15);

    private static readonly Lazy<List<(float X, float Z)>> Spawns = new(ReleaseMapSpawns);

    // How long a joined player may take to be seen walking. Starting a process, joining and (in a window) loading the
    // match view's controls take a moment that a loaded machine stretches to many seconds, so the tests wait for what
    // they check instead of giving the processes a fixed run time, and ask a client to leave once they have seen it.
    private static readonly TimeSpan Play = TimeSpan.FromSeconds(45);

    [Fact]
    public async Task ClientProcess_JoinsMirrorsAndMovesItsHero_ThenLeavesOnlyItsOwnObjects()
    {
        int port = FreeUdpPort();
        using var server = new RunningApp("--headless", "--uri", $"korframe:l?listen={port}&name=A&botcount=5", "--seconds", "120");
        string? listening = await server.WaitForLine(l => l == $"Match listening on port {port}", Startup);
        Assert.True(listening is not null, "the authority never listened. Its log:\n" + server.ErrorTail);
        _ = await WaitForStatus(server, s => s.Get("connections") == 5 && s.Get("users") == 6, "the five bots to join");

        Status joined;
        long user;
        using (var client = new RunningApp("--headless", "--uri", $"korframe://127.0.0.1:{port}?name=B", "--seconds", "90", "--move", "1,0"))
        {
            joined = await WaitForStatus(server, s => s.Get("connections") == 6 && s.Get("users") == 7, "the client to join");

            // Two joined states (a second apart), by the later one its held input has walked its hero; then it leaves.
            _ = await WaitForStatus(
                client,
                s => IsJoinedClient(s) && s.Text("hero") != "none" && NotWalkedAlongX("the client's view", s.Hero) is null && Statuses(client).FindAll(IsJoinedClient).Count >= 2,
                "the client's hero to walk",
                Play);
            client.Terminate();
            Assert.True(await client.WaitForExit(TimeSpan.FromSeconds(20)), "the client did not quit");
            Assert.True(client.ExitCode == 0, "the client failed. Its log:\n" + client.ErrorTail);

            List<Status> active = Statuses(client).FindAll(IsJoinedClient);
            Assert.True(active.Count >= 2, "the client reported too few joined states:\n" + string.Join("\n", client.Lines));

            // The client sees the authority's match: every user and hero, and the authority's objects.
            Status last = active[^1];
            user = last.Get("local");
            Assert.Equal(7, last.Get("users"));
            Assert.Equal(7, last.Get("heroes"));
            Assert.InRange(last.Get("instances"), joined.Get("instances") - 10, joined.Get("instances") + 10);
            Assert.InRange(last.Get("tick") - last.Get("snapshot"), -15, 15);

            // In its own view its held input walked its hero along +x from where it spawned.
            AssertWalkedAlongX("the client's view", last.Hero);
            Assert.Contains("Match stopped.", client.Lines);
        }

        // The leaver's user, hero and anchor ring go; everyone else stays.
        Status left = await WaitForStatus(server, s => s.Get("frame") > joined.Get("frame") && s.Get("connections") == 5, "the client to leave");
        Assert.Equal(6, left.Get("users"));
        Assert.Equal(6, left.Get("heroes"));

        // On the authority itself, the client's held input walked the client's hero along +x; the leaver's hero is gone.
        List<(float X, float Z)> seen = Statuses(server).FindAll(s => s.Role == "server" && s.Get("frame") < left.Get("frame"))
            .ConvertAll(s => s.PositionOf(user))
            .FindAll(p => p is not null)
            .ConvertAll(p => p!.Value);
        Assert.True(seen.Count >= 1, $"the authority reported the hero of user {user} in {seen.Count} status lines:\n" + string.Join("\n", server.Lines));
        AssertWalkedAlongX("the authority's view of user " + user, seen[^1]);
        Assert.Null(left.PositionOf(user));
        Assert.Equal(6, left.Text("positions").Split(';').Length);
        Assert.False(server.HasExited, "the authority stopped with the client. Its log:\n" + server.ErrorTail);
    }

    [Fact]
    public async Task TwoWindows_OverLoopback_SeeOneMatch_AndBothHeroesMove()
    {
        using DisplayServer display = await DisplayServer.AcquireAsync();
        Dictionary<string, string?> environment = XWindows.Environment(display);

        int port = FreeUdpPort();
        using var server = new RunningApp(environment, "--uri", $"korframe:l?listen={port}&name=Me&botcount=2", "--frames", "900", "--move", "1,0");
        string? listening = await server.WaitForLine(l => l == $"Match listening on port {port}", Startup);
        Assert.True(listening is not null, "the window's match never listened. Its log:\n" + server.ErrorTail);

        using var client = new RunningApp(environment, "--uri", $"korframe://127.0.0.1:{port}?name=You", "--frames", "1800", "--move", "1,0");
        Status joined = await WaitForStatus(client, s => IsJoinedClient(s) && s.Text("hero") != "none", "the second window to join");
        long you = joined.Get("local");

        // Both windows show one match: the second one sees the first one's users and heroes, and its held input walks its
        // hero along +x. The walk is measured from the spawn point, not from the first status that shows the hero: on a
        // loaded machine that one may come after the hero has walked into an obstacle, and then no later one shows it farther.
        Status later = await WaitForStatus(
            client,
            s => s.Get("local") == you && s.Text("hero") != "none" && NotWalkedAlongX("the second window's view", s.Hero) is null,
            "the second window's hero to walk along +x",
            Play);
        Assert.Equal(4, later.Get("users"));

        // On the first window's match, both players' heroes walked along +x.
        _ = await WaitForStatus(
            server,
            s => s.Role == "server" && s.Text("hero") != "none" && NotWalkedAlongX("the first window's view", s.Hero) is null
                && s.PositionOf(you) is { } at && NotWalkedAlongX("the first window's view of user " + you, at) is null,
            "both heroes to walk along +x on the first window's match",
            Play);
        client.Terminate();
        Assert.True(await client.WaitForExit(TimeSpan.FromSeconds(60)), "the second window did not quit");
        Assert.True(client.ExitCode == 0, "the second window failed. Its log:\n" + client.ErrorTail);
    }

    [Fact]
    public async Task JoinedWindow_ShowsItsSquadsWithTheirUnits()
    {
        using DisplayServer display = await DisplayServer.AcquireAsync();
        Dictionary<string, string?> environment = XWindows.Environment(display);

        int port = FreeUdpPort();
        using var server = new RunningApp("--headless", "--uri", $"korframe:l?listen={port}&name=Me&botcount=2", "--seconds", "120");
        string? listening = await server.WaitForLine(l => l == $"Match listening on port {port}", Startup);
        Assert.True(listening is not null, "the authority never listened. Its log:\n" + server.ErrorTail);

        string shot = Path.Combine(AppContext.BaseDirectory, "artifacts", "joined-window-squads.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        using var client = new RunningApp(environment, "--uri", $"korframe://127.0.0.1:{port}?name=You", "--screenshot", shot);
        Status joined = await WaitForStatus(client, s => IsJoinedClient(s) && s.Text("hero") != "none", "the window to join", Play);

        // A few seconds in the match, with its controls loaded, the picture is taken as the window quits.
        _ = await WaitForStatus(client, s => IsJoinedClient(s) && s.Get("frame") >= joined.Get("frame") + (3 * 30), "three seconds of the joined match", Play);
        client.Terminate();
        Assert.True(await client.WaitForExit(TimeSpan.FromSeconds(60)), "the window did not quit");
        Assert.True(client.ExitCode == 0, "the window failed. Its log:\n" + client.ErrorTail);
        PngImage image = PngImage.Decode(await File.ReadAllBytesAsync(shot));

        // The joined player's second squad is drawn in its slot colour (teal), by its hero or chasing an enemy: its
        // units are there. The squad buttons in the bottom-right corner, which have that colour too, are left out.
        int teal = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                bool buttons = x > image.Width * 2 / 3 && y > image.Height * 4 / 5;
                if (!buttons && g > r + 60 && b > r + 60 && Math.Abs(g - b) < 60)
                {
                    teal++;
                }
            }
        }

        Assert.True(teal > 200, $"only {teal} pixels of the joined player's second squad in the picture ({shot})");
    }

    [Theory]
    [InlineData("korframe:l?listen=-1&name=A", "NoSuchMap", "No scene named 'NoSuchMap'")]
    [InlineData("korframe:l?listen=nope&name=A", "TestScene", "port [nope] is not a number")]
    [InlineData("korframe:l?listen=70000&name=A", "TestScene", "'port'")]
    [InlineData("korframe://[::1?name=B", "TestScene", "Can't parse Uri")]
    public async Task HeadlessMatch_ThatCannotStart_ExitsWithFailure_AndSaysWhyInOneLine(string uri, string map, string reason)
    {
        AppProcess.Result result = await AppProcess.RunAsync(["--headless", "--uri", uri, "--map", map, "--seconds", "10"]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Match could not be started", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Match status:", result.Output, StringComparison.Ordinal);
        string[] errors = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string line = Assert.Single(errors, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.DoesNotContain(errors, l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task HeadlessClient_ThatNeverConnects_ExitsWithFailure_AndSaysSo()
    {
        // Nothing listens on this port: the connect attempt runs out before or after the run's time does.
        int port = FreeUdpPort();
        AppProcess.Result result = await AppProcess.RunAsync(["--headless", "--uri", $"korframe://127.0.0.1:{port}?name=B", "--seconds", "2"]);

        Assert.Equal(1, result.ExitCode);
        string[] lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("Match could not be started", StringComparison.Ordinal)
            || l.StartsWith("Match connection never became active", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("0x0123456789abcdef0123456789abcd")]
    [InlineData("0123456789abcdef 123456789abcdef")]
    public async Task AnyRun_WithAMalformedTransportKey_RefusesToStart_AndNeverPrintsTheValue(string value)
    {
        AppProcess.Result result = await AppProcess.RunAsync(
            ["--headless", "--uri", "korframe:l?listen=-1&name=A", "--map", "TestScene", "--frames", "30"],
            new Dictionary<string, string?> { ["TOLVANE_TRANSPORT_KEY"] = value });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("TOLVANE_TRANSPORT_KEY is set but is not a transport key: it must be 32 hex digits", result.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Match status:", result.Output, StringComparison.Ordinal);
        if (value.Length > 0)
        {
            Assert.DoesNotContain(value, result.Output + result.Errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task ClientWithAnotherDeploymentsKey_CannotJoin_AndOneWithTheSameKeyCan()
    {
        const string Key = "00112233445566778899AABBCCDDEEFF";
        const string OtherKey = "ffeeddccbbaa99887766554433221100";
        int port = FreeUdpPort();
        var withKey = new Dictionary<string, string?> { ["TOLVANE_TRANSPORT_KEY"] = Key };
        using var server = new RunningApp(withKey, "--headless", "--uri", $"korframe:l?listen={port}&name=A&botcount=1", "--map", "TestScene", "--seconds", "120");
        Assert.True(await server.WaitForLine(l => l == $"Match listening on port {port}", Startup) is not null, "the authority never listened. Its log:\n" + server.ErrorTail);

        using var stranger = new RunningApp(
            new Dictionary<string, string?> { ["TOLVANE_TRANSPORT_KEY"] = OtherKey }, "--headless", "--uri", $"korframe://127.0.0.1:{port}?name=S", "--seconds", "8");
        using var builtIn = new RunningApp("--headless", "--uri", $"korframe://127.0.0.1:{port}?name=D", "--seconds", "8");
        using var member = new RunningApp(withKey, "--headless", "--uri", $"korframe://127.0.0.1:{port}?name=M", "--seconds", "90");
        _ = await WaitForStatus(member, IsJoinedClient, "the client with the deployment's key to join", Play);

        foreach (RunningApp outsider in new[] { stranger, builtIn })
        {
            Assert.True(await outsider.WaitForExit(TimeSpan.FromSeconds(60)), "a client with another key did not stop");
            Assert.Equal(1, outsider.ExitCode);
            Assert.DoesNotContain(Statuses(outsider), IsJoinedClient);
        }

        member.Terminate();
        Assert.True(await member.WaitForExit(TimeSpan.FromSeconds(20)), "the member did not quit");
        server.Terminate();
        Assert.True(await server.WaitForExit(TimeSpan.FromSeconds(20)), "the authority did not quit");
        foreach (RunningApp app in new[] { server, stranger, builtIn, member })
        {
            string everything = string.Join("\n", app.Lines) + string.Join("\n", app.ErrorLines);
            Assert.DoesNotContain(Key, everything, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(OtherKey, everything, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public async Task HeadlessClient_WhoseSnapshotsNeverDecode_ExitsWithFailure_AndSaysSoInOneLine()
    {
        // Between the client and a real authority, a relay spoils the tail of every large datagram from the authority:
        // the connection's own packets get through, the snapshots in them never decode.
        int port = FreeUdpPort();
        using var server = new RunningApp("--headless", "--uri", $"korframe:l?listen={port}&name=A", "--map", "TestScene", "--seconds", "60");
        Assert.NotNull(await server.WaitForLine(l => l == $"Match listening on port {port}", Startup));
        using var relay = new SpoilingRelay(port, largerThan: 200);

        AppProcess.Result client = await AppProcess.RunAsync(["--headless", "--uri", $"korframe://127.0.0.1:{relay.Port}?name=B", "--map", "TestScene", "--seconds", "8"]);

        Assert.True(relay.Spoiled > 0, "the relay saw no snapshot to spoil");
        Assert.Equal(1, client.ExitCode);
        string[] lines = client.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines, l => l.StartsWith("Match connection never", StringComparison.Ordinal));
        Assert.All(lines.Where(l => l.StartsWith("Match status:", StringComparison.Ordinal)), l => Assert.Contains(" snapshot=0 ", l, StringComparison.Ordinal));
        Assert.Equal("Match stopped.", lines[^1]);
    }

    [Fact]
    public async Task WindowThatCannotJoin_SaysWhyInTheWindow_AndQuitsWhenThePlayerSaysSo_WithOneLine()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // The click goes through a private virtual display.
        }

        // A display of its own: the click must reach this test's window.
        using DisplayServer display = await DisplayServer.StartPrivateAsync("1920x1080x24");
        int port = FreeUdpPort();
        string uri = $"korframe://127.0.0.1:{port}?name=You";
        string shot = Path.Combine(AppContext.BaseDirectory, "artifacts", "join-failed-notice.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        using var client = new RunningApp(XWindows.Environment(display), "--uri", uri, "--screenshot", shot);

        // Nothing listens there: once the connect attempt has run out the window says so, and waits for the player.
        string? failed = await client.WaitForLine(l => l.StartsWith("Match could not be started", StringComparison.Ordinal), Play);
        Assert.True(failed is not null, "the failed join was never reported. Output:\n" + string.Join("\n", client.Lines) + "\nLog:\n" + client.ErrorTail);
        Assert.Equal($"Match could not be started: Connection failed: Server did not respond to connection request ({uri}).", failed);
        await Task.Delay(TimeSpan.FromSeconds(2));
        Assert.False(client.HasExited, "the window closed without letting the player read why");

        // Quit, in the middle of the notice's lower edge.
        await XWindows.XDoTool(display, "search", "--name", "^Tolvane$", "mousemove", "--window", "%1", "640", "440", "mousedown", "1");
        await Task.Delay(200);
        await XWindows.XDoTool(display, "mouseup", "1");
        Assert.True(await client.WaitForExit(TimeSpan.FromSeconds(30)), "Quit did not end the run");
        Assert.Equal(1, client.ExitCode);
        Assert.Single(client.Lines, l => l.StartsWith("Match could not be started", StringComparison.Ordinal));
        Assert.DoesNotContain(client.Lines, l => l.StartsWith("Match status:", StringComparison.Ordinal));

        // The picture of the last frame holds the notice: its title in white over the dark panel, and the Quit button.
        PngImage image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        int titleWhite = Enumerable.Range(250, 40).Sum(y => Enumerable.Range(440, 400).Count(x => image[x, y] is { R: > 230, G: > 230, B: > 230 }));
        Assert.True(titleWhite > 200, $"no title over the notice ({titleWhite} white pixels) in {shot}");
        var (r, g, b, _) = image[580, 425];
        Assert.True(b > 120 && b > r + 60, $"no Quit button under the notice: ({r}, {g}, {b}) in {shot}");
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

    [Fact]
    public async Task HeadlessHost_OfAnIdleMatch_WritesOneStatusLineAboutEverySecond_OverAFiveSecondRun()
    {
        // The loop takes one turn per frame: a loop that turned as fast as it could wrote hundreds of thousands of
        // lines in this time and kept a core busy.
        AppProcess.Result result = await AppProcess.RunAsync(["--headless", "--uri", "korframe:l?listen=0&name=A", "--map", "TestScene", "--seconds", "5"]);

        Assert.True(result.ExitCode == 0, result.Errors);
        string[] lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        List<Status> statuses = lines.Select(l => Status.TryParse(l, out Status? s) ? s : null).OfType<Status>().ToList();

        // One at the first frame, one a second (fewer when a loaded machine slows the frames), one at the end.
        Assert.InRange(statuses.Count, 3, 8);
        for (int i = 1; i < statuses.Count - 1; i++)
        {
            Assert.Equal(Program.StatusInterval, statuses[i].Get("frame") - statuses[i - 1].Get("frame"));
        }

        Assert.Equal("Match stopped.", lines[^1]);
    }

    /// <summary>
    /// The hero went along +x from its spawn point, by more than the held input could fail to cover: every spawn point
    /// of the release map lies on its own line of z and has at least 7 m of open ground towards +x, so the spawn is
    /// the one on the hero's z and the distance since then is what the input walked (the map edge may have stopped it).
    /// </summary>
    private static void AssertWalkedAlongX(string view, (float X, float Z) hero)
    {
        string? failure = NotWalkedAlongX(view, hero);
        Assert.True(failure is null, failure);
    }

    /// <summary>Null when the hero walked along +x as <see cref="AssertWalkedAlongX"/> requires, else what is wrong.</summary>
    private static string? NotWalkedAlongX(string view, (float X, float Z) hero)
    {
        List<(float X, float Z)> spawns = Spawns.Value;
        int spawn = spawns.FindIndex(p => MathF.Abs(p.Z - hero.Z) < 1f);
        if (spawn < 0)
        {
            return $"in {view} the hero at ({hero.X}, {hero.Z}) left the line of z of every spawn point";
        }

        return hero.X - spawns[spawn].X > 3f ? null : $"in {view} the hero went from its spawn ({spawns[spawn].X}, {spawns[spawn].Z}) to ({hero.X}, {hero.Z})";
    }

    /// <summary>A client's status once it has joined: active, with its own user.</summary>
    private static bool IsJoinedClient(Status status) => status.Role == "client" && status.Text("status") == "Active" && status.Get("local") != 0;

    private static List<(float X, float Z)> ReleaseMapSpawns()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "maps", "Arena.json");
        using JsonDocument map = JsonDocument.Parse(File.ReadAllText(path));
        var spawns = new List<(float X, float Z)>();
        Collect(map.RootElement, spawns);
        Assert.True(spawns.Count >= 7, "the release map lists " + spawns.Count + " spawn points");
        return spawns;

        // Spawn points sit under parents at the origin, so their local positions are world positions.
        static void Collect(JsonElement element, List<(float X, float Z)> into)
        {
            if (element.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in element.EnumerateArray())
                {
                    Collect(item, into);
                }

                return;
            }

            if (element.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            if (element.TryGetProperty("components", out JsonElement components) && components.ValueKind == JsonValueKind.Array
                && components.EnumerateArray().Any(c => c.TryGetProperty("type", out JsonElement t) && t.GetString() == "SpawnPoint")
                && element.TryGetProperty("position", out JsonElement position))
            {
                into.Add((position[0].GetSingle(), position[2].GetSingle()));
            }

            foreach (JsonProperty property in element.EnumerateObject())
            {
                Collect(property.Value, into);
            }
        }
    }

    private static async Task<Status> WaitForStatus(RunningApp app, Func<Status, bool> match, string what, TimeSpan? timeout = null)
    {
        string? line = await app.WaitForLine(l => Status.TryParse(l, out Status? s) && match(s), timeout ?? Startup);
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

    internal static int FreeUdpPort()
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

        /// <summary>The hero position the "positions" key lists for <paramref name="user"/>; null when it lists none.</summary>
        public (float X, float Z)? PositionOf(long user)
        {
            string prefix = user.ToString(CultureInfo.InvariantCulture) + ":";
            foreach (string entry in Text("positions").Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                if (entry.StartsWith(prefix, StringComparison.Ordinal))
                {
                    string[] parts = entry[prefix.Length..].Split(',');
                    Assert.True(parts.Length == 2, "a malformed hero position: " + entry);
                    return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
                }
            }

            return null;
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

    /// <summary>A UDP relay on loopback to one authority port that garbles the last 40 bytes of large datagrams coming back.</summary>
    private sealed class SpoilingRelay : IDisposable
    {
        private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _toServer;
        private readonly Task _toClient;
        private IPEndPoint? _client;
        private int _spoiled;

        public SpoilingRelay(int serverPort, int largerThan)
        {
            var server = new IPEndPoint(IPAddress.Loopback, serverPort);
            _toServer = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    UdpReceiveResult datagram = await _front.ReceiveAsync(_stop.Token);
                    _client = datagram.RemoteEndPoint;
                    await _back.SendAsync(datagram.Buffer, server, _stop.Token);
                }
            });
            _toClient = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    UdpReceiveResult datagram = await _back.ReceiveAsync(_stop.Token);
                    byte[] bytes = datagram.Buffer;
                    if (bytes.Length > largerThan)
                    {
                        for (int i = bytes.Length - 40; i < bytes.Length; i++)
                        {
                            bytes[i] ^= 0x5A;
                        }

                        Interlocked.Increment(ref _spoiled);
                    }

                    if (_client is IPEndPoint client)
                    {
                        await _front.SendAsync(bytes, client, _stop.Token);
                    }
                }
            });
        }

        public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

        public int Spoiled => Volatile.Read(ref _spoiled);

        public void Dispose()
        {
            _stop.Cancel();
            _front.Dispose();
            _back.Dispose();
            try
            {
                Task.WaitAll([_toServer, _toClient], TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // The sockets were closed under the loops.
            }

            _stop.Dispose();
        }
    }
}
