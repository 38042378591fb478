using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// A match in the app's window (hosting it, or joined to a headless host over loopback) steered only by keys held
/// through X from outside: every hold must move the hero the match reports, and the first picture that shows the
/// move is timed from the moment the key went down (a sequence of screenshots read back from the display server).
/// </summary>
[Collection(Game.GameWindowCollection.Name)]
public sealed class SteeringThroughXTests(ITestOutputHelper output)
{
    private const int Holds = 20;
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Hold = TimeSpan.FromSeconds(2);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task HeldKey_MovesTheHeroEveryTime_AndThePictureFollowsWithinAFewFrames(bool joined)
    {
        string role = joined ? "client" : "host";
        using XDesk desk = await XDesk.StartAsync();
        int port = MatchProcessesTests.FreeUdpPort();
        string home = Path.Combine(Path.GetTempPath(), "tolvane-steer-" + Guid.NewGuid().ToString("N"));
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = desk.Display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = home,
        };
        // Two heroes from the first tick on, or the only one would win at once: a window joined to a headless host (whose
        // own hero stands idle), or a window that hosts with one bot.
        using RunningApp? host = joined ? new RunningApp(environment, "--headless", "--uri", $"korframe:l?listen={port}&name=Host&botcount=0") : null;
        if (host is not null)
        {
            Assert.True(await host.WaitForLine(l => l == $"Match listening on port {port}", Startup) is not null, "the host never listened:\n" + host.ErrorTail);
        }

        string uri = joined ? $"korframe://127.0.0.1:{port}?name=You" : $"korframe:l?listen={port}&name=Me&botcount=1";
        using var app = new RunningApp(environment, "--uri", uri);
        await desk.FindWindow("Tolvane", Startup);
        (float X, float Z)? spawned = await NextHeroPosition(app, 0, Startup);
        Assert.True(spawned is not null, "no local hero in the status lines:\n" + app.ErrorTail);
        // The view settles (the camera finds the hero, the squads gather) before the first hold.
        await Task.Delay(3000);
        await desk.FindWindow("Tolvane", Startup);

        var latencies = new List<double>();
        var missed = new List<string>();
        for (int i = 0; i < Holds; i++)
        {
            // Back and forth, so that a wall stops no hold for long.
            string key = i % 2 == 0 ? "d" : "a";
            int linesBefore = app.Lines.Count;
            (float X, float Z) before = (await NextHeroPosition(app, linesBefore, TimeSpan.FromSeconds(10)))!.Value;
            double? firstMoved = await HoldAndWatch(desk, key, i == 0 ? $"steer-{role}" : null);
            (float X, float Z) after = (await NextHeroPosition(app, app.Lines.Count, TimeSpan.FromSeconds(10)))!.Value;
            float distance = MathF.Sqrt(((after.X - before.X) * (after.X - before.X)) + ((after.Z - before.Z) * (after.Z - before.Z)));
            if (distance < 1f)
            {
                missed.Add($"hold {i + 1} ({key}): {before} -> {after}");
            }

            if (firstMoved is { } ms)
            {
                latencies.Add(ms);
            }
            else
            {
                missed.Add($"hold {i + 1} ({key}): no moved picture within {Hold.TotalSeconds} s");
            }
        }

        latencies.Sort();
        double median = latencies.Count > 0 ? latencies[latencies.Count / 2] : double.NaN;
        output.WriteLine(
            $"{role}: first moved picture after the key went down, ms (frames at 30 fps): median {median:0} ({median / 33.3:0.0}), " +
            $"min {latencies.FirstOrDefault():0}, max {latencies.LastOrDefault():0}; all: {string.Join(", ", latencies.Select(l => l.ToString("0", CultureInfo.InvariantCulture)))}");
        Assert.True(missed.Count == 0, $"{role}: {missed.Count} of {Holds} holds went wrong:\n{string.Join('\n', missed)}");
        // Generous for a loaded machine; the figures above are what to read.
        Assert.True(median <= 200, $"{role}: the picture followed the key only after {median:0} ms (median)");
        if (Directory.Exists(home))
        {
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Holds <paramref name="key"/> for <see cref="Hold"/> while capturing the window as fast as it can; returns the
    /// milliseconds from the key going down to the first picture whose view differs from the one before it.
    /// With <paramref name="saveAs"/>, the sequence of pictures presented from then on (the first ten) is saved.
    /// </summary>
    private static async Task<double?> HoldAndWatch(XDesk desk, string key, string? saveAs)
    {
        // The hero's figure in the middle of the view (not its bar: the mana in it fills up by itself): the camera
        // follows the hero a little behind, so a step shows there first as a turn and a shift. Small enough to read
        // back several times a frame.
        int w = desk.Window.Width, h = desk.Window.Height;
        var part = new XDesk.Region((w / 2) - (w * 80 / 1280), (h / 2) - (h * 62 / 720), w * 160 / 1280, h * 95 / 720);
        byte[] still = desk.CaptureRgb(part);
        int noise = 0;
        for (int i = 0; i < 3; i++)
        {
            await Task.Delay(60);
            noise = Math.Max(noise, Changed(still, desk.CaptureRgb(part)));
        }

        var sequence = new List<(double At, byte[] Picture)> { (0, still) };
        var watch = Stopwatch.StartNew();
        desk.KeyDown(key);
        double? moved = null;
        try
        {
            while (watch.Elapsed < Hold)
            {
                byte[] picture = desk.CaptureRgb(part);
                double at = watch.Elapsed.TotalMilliseconds;
                // Each newly presented picture, up to a few past the first moved one.
                if (sequence.Count < 10 && Changed(sequence[^1].Picture, picture) > 0)
                {
                    sequence.Add((at, picture));
                }

                if (moved is null && Changed(still, picture) > noise + 6)
                {
                    moved = at;
                }
            }
        }
        finally
        {
            desk.KeyUp(key);
        }

        if (saveAs is not null)
        {
            for (int i = 0; i < sequence.Count; i++)
            {
                desk.Save($"{saveAs}-{i:00}-{sequence[i].At:0000}ms.png", part, sequence[i].Picture);
            }
        }

        // Let the hero and its squads come to rest before the next hold.
        await Task.Delay(1200);
        return moved;
    }

    /// <summary>Sampled pixels that differ clearly between two pictures of the same part.</summary>
    private static int Changed(byte[] a, byte[] b)
    {
        int changed = 0;
        for (int o = 0; o + 2 < a.Length; o += 3 * 2)
        {
            if (Math.Abs(a[o] - b[o]) + Math.Abs(a[o + 1] - b[o + 1]) + Math.Abs(a[o + 2] - b[o + 2]) > 60)
            {
                changed++;
            }
        }

        return changed;
    }

    /// <summary>The local hero's position from the first "Match status:" line after line <paramref name="after"/>.</summary>
    private static async Task<(float X, float Z)?> NextHeroPosition(RunningApp app, int after, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            IReadOnlyList<string> lines = app.Lines;
            for (int i = after; i < lines.Count; i++)
            {
                if (TryHero(lines[i], out (float X, float Z) position))
                {
                    return position;
                }
            }

            if (app.HasExited)
            {
                return null;
            }

            await Task.Delay(50);
        }

        return null;
    }

    private static bool TryHero(string line, out (float X, float Z) position)
    {
        position = default;
        if (!line.StartsWith("Match status: ", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (string part in line.Split(' '))
        {
            if (part.StartsWith("hero=", StringComparison.Ordinal))
            {
                string[] xz = part["hero=".Length..].Split(',');
                return xz.Length == 2
                    && float.TryParse(xz[0], NumberStyles.Float, CultureInfo.InvariantCulture, out position.X)
                    && float.TryParse(xz[1], NumberStyles.Float, CultureInfo.InvariantCulture, out position.Z);
            }
        }

        return false;
    }
}
