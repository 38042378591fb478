/*
 * Launches a chromium process in a temporary profile and sends it DevTools commands as JSON over
 * one WebSocket. Start runs the process, learns the port from a file in the profile, finds the
 * page's socket address over HTTP and connects, and only then hands out an instance. Navigate,
 * WaitForPage, Evaluate and Screenshot all go through Call, which pairs an answer with its request
 * by id. The socket and the id counter are shared, so one call must be awaited to its end before
 * the next begins. Dispose ends the process before it deletes the profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// Debian's headless chromium in a fresh profile, driven over its DevTools protocol (a WebSocket on loopback): navigate,
/// evaluate script in the page, take a screenshot. Every call is a task; the caller keeps its server's frames running
/// while it waits.
/// </summary>
internal sealed class HeadlessBrowser : IDisposable
{
    private readonly Process _process;
    private readonly string _profile;
    /// <summary>
    /// Read only inside Call. A ClientWebSocket allows one receive at a time, and Call drops
    /// messages with other ids, so overlapping calls would lose each other's answers.
    /// </summary>
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Last request id used; it is raised before use, so the first request has id 1.
    /// </summary>
    private int _nextId;

    private HeadlessBrowser(Process process, string profile)
    {
        _process = process;
        _profile = profile;
    }

    /// <summary>The chromium executable on PATH, or null when it is not installed.</summary>
    public static string? FindExecutable()
    {
        // Folders are tried in PATH order and the first hit wins.
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, "chromium");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Starts chromium on about:blank and connects to its page; bounded by <paramref name="timeout"/>.</summary>
    public static async Task<HeadlessBrowser> Start(string executable, TimeSpan timeout)
    {
        // A new directory per start also means that the port file awaited below can only come from
        // this process.
        string profile = Directory.CreateTempSubdirectory("tolvane-chromium").FullName;
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Port 0 lets chromium pick a free debugging port, so parallel runs do not collide; the
        // chosen port is read back from the profile.
        foreach (string argument in new[]
        {
            "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--user-data-dir=" + profile, "--remote-debugging-port=0", "--window-size=1000,700",
        })
        {
            start.ArgumentList.Add(argument);
        }

        // Chromium refuses to start as root while its sandbox is on.
        if (Environment.UserName == "root")
        {
            start.ArgumentList.Add("--no-sandbox");
        }

        start.ArgumentList.Add("about:blank");
        Process process = Process.Start(start)!;
        // Both redirected pipes must be drained even though the text is unwanted: a full pipe
        // would block chromium.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Made before anything below can fail, so that the catch can end the process and remove
        // the profile through Dispose.
        var browser = new HeadlessBrowser(process, profile);
        try
        {
            // One time limit covers the port file, the target list and the connection together;
            // the Call at the end has its own limit.
            using var bound = new CancellationTokenSource(timeout);
            string portFile = Path.Combine(profile, "DevToolsActivePort");
            // The file can be seen before it is fully written, so its presence is not enough: two
            // lines are awaited, and the first is the port.
            while (!File.Exists(portFile) || File.ReadAllLines(portFile).Length < 2)
            {
                await Task.Delay(20, bound.Token);
            }

            string port = File.ReadAllLines(portFile)[0].Trim();
            using var http = new HttpClient();
            string? page = null;
            // The HTTP endpoint may answer before the page target is listed, hence the retry.
            while (page is null)
            {
                JsonArray targets = JsonNode.Parse(await http.GetStringAsync("http://127.0.0.1:" + port + "/json/list", bound.Token))!.AsArray();
                page = targets.FirstOrDefault(t => (string?)t!["type"] == "page")?["webSocketDebuggerUrl"]?.GetValue<string>();
                if (page is null)
                {
                    await Task.Delay(20, bound.Token);
                }
            }

            await browser._socket.ConnectAsync(new System.Uri(page), bound.Token);
            // Pins the viewport to 1000 by 700 at scale 1, so that screenshots do not depend on
            // the machine's display scale.
            await browser.Call("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = 1000, ["height"] = 700, ["deviceScaleFactor"] = 1, ["mobile"] = false });
            return browser;
        }
        catch
        {
            browser.Dispose();
            throw;
        }
    }

    /// <summary>Opens <paramref name="url"/> and waits until its document has loaded.</summary>
    public async Task Navigate(string url)
    {
        await Call("Page.navigate", new JsonObject { ["url"] = url });
        // The answer to Page.navigate does not mean that the document has loaded, so the state is
        // polled from inside the page.
        await WaitForPage(url);
    }

    /// <summary>Waits until the page shows <paramref name="urlStart"/> and has finished loading.</summary>
    public async Task WaitForPage(string urlStart)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (true)
        {
            // Serializing the prefix gives a quoted, escaped script literal. The address is tested
            // along with readyState because the previous document may still be there and complete.
            string state = await Evaluate("location.href.startsWith(" + JsonSerializer.Serialize(urlStart) + ") && document.readyState === 'complete' ? 'ready' : 'no'");
            if (state == "ready")
            {
                return;
            }

            // Once 15 seconds have passed, this delay throws a cancellation exception, which ends
            // the loop.
            await Task.Delay(20, bound.Token);
        }
    }

    /// <summary>The value of <paramref name="expression"/> in the page (a promise: what it resolves to), as text.</summary>
    public async Task<string> Evaluate(string expression)
    {
        JsonNode result = await Call("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = true });
        JsonNode? value = result["result"]?["value"];
        // A string comes back without quotes and other values as JSON text: 'a' gives a, 3 gives
        // 3, true gives true. A result with no value, such as undefined, gives an empty string.
        return value is null ? string.Empty : value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
    }

    /// <summary>A PNG of the page's viewport.</summary>
    public async Task<byte[]> Screenshot()
    {
        JsonNode result = await Call("Page.captureScreenshot", new JsonObject { ["format"] = "png" });
        return Convert.FromBase64String(result["data"]!.GetValue<string>());
    }

    public void Dispose()
    {
        _socket.Dispose();
        try
        {
            if (!_process.HasExited)
            {
                // The whole tree is killed because chromium runs helper processes, and the wait
                // lets them release the profile's files before the delete below.
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        // A profile that cannot be deleted because of an IOException stays in the temp folder and
        // does not fail the test.
        try
        {
            Directory.Delete(_profile, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Sends one protocol call and returns its result, skipping the events that arrive meanwhile.</summary>
    private async Task<JsonNode> Call(string method, JsonObject parameters)
    {
        int id = ++_nextId;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        await _socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, bound.Token);
        byte[] buffer = new byte[1 << 16];
        while (true)
        {
            using var received = new MemoryStream();
            WebSocketReceiveResult part;
            // One message can span several receives, as a large screenshot does with this 64 KiB
            // buffer, so parts are collected until EndOfMessage before parsing.
            do
            {
                part = await _socket.ReceiveAsync(buffer, bound.Token);
                received.Write(buffer, 0, part.Count);
            }
            while (!part.EndOfMessage);

            JsonNode answer = JsonNode.Parse(received.ToArray())!;
            // Events carry no id, so the cast gives null, which differs from the id, and they are
            // skipped.
            if ((int?)answer["id"] != id)
            {
                continue;
            }

            if (answer["error"] is JsonNode error)
            {
                throw new InvalidOperationException(method + " failed: " + error.ToJsonString());
            }

            return answer["result"]!;
        }
    }
}
