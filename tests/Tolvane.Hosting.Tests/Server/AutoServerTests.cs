/*
 * Drives AutoServer over loopback TCP and checks both the bytes it answers with and how it manages
 * its connections. Most tests go through an AutoServerFixture built afresh for each test case:
 * AddRoutes registers the handlers before the server starts, and the fixture's own thread drains
 * the job queue where those handlers run. Raw sends exact bytes and reads until the server closes,
 * while Http is used where the wire format is not at stake. Server timeouts follow the fixture's
 * manual clock, so a test moves them with Advance, whereas WaitUntil waits in real time for work
 * on the server's threads. Before advancing the clock, a test has to wait until the server has
 * seen the connection or byte in question.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tolvane.Engine;
using Tolvane.Hosting.Server;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// The HTTP/1.0 server over real loopback TCP: routing, the exact bytes of its answers, and what it does with requests
/// a client library would never send. After every bad request a normal one must still be answered.
/// </summary>
public sealed class AutoServerTests : IDisposable
{
    /// <summary>
    /// The full answer of the /hello route. Tests also send that request after a refused or cut-off
    /// one, so an equal answer shows that the server still accepts, routes and drains.
    /// </summary>
    private const string Hello = "HTTP/1.0 200 OK\r\nAccess-Control-Allow-Origin: *\r\nContent-Type: text/plain\r\nContent-Length: 5\r\n\r\nhello";

    private readonly AutoServerFixture _fixture;
    /// <summary>
    /// Written by the /hello handler on the draining thread, so it is meaningful only after an
    /// answer from /hello has arrived.
    /// </summary>
    private int _handlerThread;
    /// <summary>
    /// Counts the runs of the /change handler. A refused request must leave it as it was.
    /// </summary>
    private int _changes;

    public AutoServerTests()
    {
        _fixture = new AutoServerFixture(AddRoutes);
    }

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("/api/inst/5", 200, "star /api/inst/5")]
    [InlineData("/api/inst/", 200, "star /api/inst/")]
    [InlineData("/api/inst_start", 200, "start")]
    [InlineData("/hello", 200, "hello")]
    [InlineData("/empty", 200, "")]
    [InlineData("/teapot", 418, "short and stout")]
    public async Task Get_TakesTheFirstMatchingRoute(string path, int status, string body)
    {
        HttpResponseMessage response = await _fixture.Http.GetAsync(path);

        Assert.Equal(status, (int)response.StatusCode);
        // The reason phrase has only two forms here, so a 418 reads "418 ERROR".
        Assert.Equal(status == 200 ? "OK" : "ERROR", response.ReasonPhrase);
        Assert.Equal(new Version(1, 0), response.Version);
        Assert.Equal("*", Assert.Single(response.Headers.GetValues("Access-Control-Allow-Origin")));
        Assert.Equal("text/plain", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(Encoding.UTF8.GetByteCount(body), response.Content.Headers.ContentLength);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// "/api/inst" lacks the slash that the star route's prefix ends with, so it falls through to
    /// the 404. The query string stays in the path that the notice repeats.
    /// </summary>
    [Theory]
    [InlineData("/api/inst")]
    [InlineData("/stats?x=1")]
    [InlineData("/")]
    public async Task Get_WithoutRouteOrDocRoot_Is404WithThePlainTextNotice(string path)
    {
        string answer = await _fixture.Raw("GET " + path + " HTTP/1.0\r\n\r\n");

        // A bare "/" is turned into the index page before the lookup, and the notice names the
        // rewritten path.
        string expectedPath = path == "/" ? "/index.html" : path;
        string text = "File not found " + expectedPath;
        Assert.Equal(
            "HTTP/1.0 404 ERROR\r\nAccess-Control-Allow-Origin: *\r\nContent-Type: text/plain\r\nContent-Length: "
            + Encoding.UTF8.GetByteCount(text).ToString(CultureInfo.InvariantCulture) + "\r\n\r\n" + text,
            answer);
    }

    /// <summary>
    /// Covers bare line feeds as line ends, a lower-case header name and a length padded with
    /// spaces. HEAD on a route is answered with the body, just like GET, which only a raw socket
    /// shows, since a client library does not expect a body there.
    /// </summary>
    [Theory]
    [InlineData("GET /hello HTTP/1.0\r\n\r\n", Hello)]
    [InlineData("GET /hello HTTP/1.0\n\n", Hello)]
    [InlineData("HEAD /hello HTTP/1.0\r\nUser-Agent: x\r\n\r\n", Hello)]
    [InlineData("GET /empty HTTP/1.0\r\n\r\n", "HTTP/1.0 200 OK\r\nAccess-Control-Allow-Origin: *\r\nContent-Type: text/plain\r\nContent-Length: 0\r\n\r\n")]
    [InlineData("POST /echo HTTP/1.0\r\nContent-Length: 4\r\n\r\nabcd", "HTTP/1.0 200 OK\r\nAccess-Control-Allow-Origin: *\r\nContent-Type: text/plain\r\nContent-Length: 4\r\n\r\nabcd")]
    [InlineData("POST /echo HTTP/1.0\r\ncontent-length:  2 \r\n\r\nhi", "HTTP/1.0 200 OK\r\nAccess-Control-Allow-Origin: *\r\nContent-Type: text/plain\r\nContent-Length: 2\r\n\r\nhi")]
    public async Task Answer_HasTheExactBytes(string request, string expected)
    {
        Assert.Equal(expected, await _fixture.Raw(request));
    }

    /// <summary>
    /// A POST needs a length that is a non-negative number, otherwise it is a 400. 2147483648 is
    /// one more than an int holds and 2000000000 still fits, yet both give 413, so the answer does
    /// not depend on overflow. The upgrade request gets a 404 although /hello has a route.
    /// </summary>
    [Theory]
    [InlineData("PUT /hello HTTP/1.0\r\n\r\n", 400)]
    [InlineData("GARBAGE\r\n\r\n", 400)]
    [InlineData("GET /hello\r\n\r\n", 400)]
    [InlineData("\r\n\r\n", 400)]
    [InlineData("POST /echo HTTP/1.0\r\n\r\n", 400)]
    [InlineData("POST /echo HTTP/1.0\r\nContent-Length: ten\r\n\r\n", 400)]
    [InlineData("POST /echo HTTP/1.0\r\nContent-Length: -4\r\n\r\n", 400)]
    [InlineData("POST /echo HTTP/1.0\r\nContent-Length: 2147483648\r\n\r\n", 413)]
    [InlineData("POST /echo HTTP/1.0\r\nContent-Length: 2000000000\r\n\r\n", 413)]
    [InlineData("GET /hello HTTP/1.1\r\nUpgrade: websocket\r\nSec-WebSocket-Version: 13\r\n\r\n", 404)]
    public async Task BadRequest_GetsItsStatusAlone_AndTheServerKeepsServing(string request, int status)
    {
        string answer = await _fixture.Raw(request);

        // These answers end after the header block: there is no Content-Type, no Content-Length
        // and no text, unlike the 404 for a missing file.
        Assert.Equal("HTTP/1.0 " + status.ToString(CultureInfo.InvariantCulture) + " ERROR\r\nAccess-Control-Allow-Origin: *\r\n\r\n", answer);
        Assert.Equal(Hello, await _fixture.Raw("GET /hello HTTP/1.0\r\n\r\n"));
    }

    [Fact]
    public async Task HeaderPastTheCap_Is431_AndTheServerKeepsServing()
    {
        // The single long header line alone takes the request head past the server's limit.
        // Nothing else in the request is wrong, so the 431 can only come from its size.
        string request = "GET /hello HTTP/1.0\r\nX-Long: " + new string('a', 9000) + "\r\n\r\n";

        Assert.Equal("HTTP/1.0 431 ERROR\r\nAccess-Control-Allow-Origin: *\r\n\r\n", await _fixture.Raw(request));
        Assert.Equal(Hello, await _fixture.Raw("GET /hello HTTP/1.0\r\n\r\n"));
    }

    [Fact]
    public async Task RouteFailure_Is500WithTheFailureText()
    {
        HttpResponseMessage response = await _fixture.Http.GetAsync("/fail");

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        string text = await response.Content.ReadAsStringAsync();
        // The text is the exception's type and message without a stack trace.
        Assert.Equal("Internal server error\nSystem.InvalidOperationException: broken", text);
        // The failing handler ran on the draining thread. If its exception had escaped there, this
        // request would never be drained and would time out.
        Assert.Equal("hello", await _fixture.Http.GetStringAsync("/hello"));
    }

    [Fact]
    public async Task AsyncRoutes_RunOnTheDrainingThread_AndTheListenerThreadIsNamed()
    {
        // Awaiting the answer first guarantees that the handler has stored its thread id.
        await _fixture.Http.GetStringAsync("/hello");

        Assert.Equal(_fixture.MainThreadId, _handlerThread);
        Assert.Equal("AutoServer Test", _fixture.Server.ListenerThread!.Name);
    }

    [Fact]
    public async Task AsyncRoutes_QueuedWhileTheMainThreadSleepsBetweenFrames_AreAnsweredThereBeforeTheNextFrame()
    {
        // A runtime whose frame clock never moves: after its first frame the driver sleeps for a frame that never comes due.
        var clock = new ManualClock();
        var runtime = new EngineRuntime();
        // Built without the fixture, whose extra thread would drain the queue and hide whether the
        // sleeping driver does it.
        using var server = new AutoServer("Frames", new AutoServerSettings { TimeProvider = clock });
        // The thread that runs the handler is what is being tested, so the collection must
        // tolerate adds from several threads.
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        server.AddHandler("/frame", (_, _) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            return runtime.Time.FrameCount.ToString(CultureInfo.InvariantCulture);
        });
        server.Start(null);
        // The pump is in the scene before the driver thread starts, because the clock allows only
        // one frame.
        new SceneObject("pump", runtime.Scenes.PersistentScene).AddComponent<ServerFixture.FramePump>().Frame = server.HandleRequestSynchronously;
        using var stop = new CancellationTokenSource();
        var main = new Thread(() => new HeadlessDriver(runtime, 30, clock).Run(0, stop.Token)) { IsBackground = true };
        main.Start();
        using HttpClient http = AutoServerFixture.NewClient(server.Port, AutoServerFixture.RealTimeBound);
        // Requests go out only after the first frame, so that they are queued while the driver
        // sleeps.
        Assert.True(AutoServerFixture.WaitUntil(() => runtime.Time.FrameCount == 1));

        string[] answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => http.GetStringAsync("/frame")));
        // Cancelling is what ends the driver's sleep; the clock never will, and the Join below
        // would run into its bound.
        stop.Cancel();

        Assert.True(main.Join(AutoServerFixture.RealTimeBound));
        // Each handler returns the frame count it saw, so "1" means it ran before a second frame
        // began.
        Assert.All(answers, answer => Assert.Equal("1", answer));
        Assert.All(threads, thread => Assert.Equal(main.ManagedThreadId, thread));
        Assert.Equal(1, runtime.Time.FrameCount);
    }

    [Fact]
    public async Task PostBody_ArrivingInPieces_IsRoutedWhole()
    {
        using Socket socket = await _fixture.Connect();
        // The length of 11 is made up of "hel" (3), "lo " (3) and "world" (5). The answer must
        // come once those bytes are in, as the client does not close its side.
        foreach (string piece in new[] { "POST /echo HTTP/1.0\r\nContent-Length: 11\r\n\r\nhel", "lo ", "world" })
        {
            long before = _fixture.Server.BytesReceived;
            await socket.SendAsync(Encoding.UTF8.GetBytes(piece));
            // Waiting for the count keeps TCP from merging the pieces into one read. Characters
            // can stand for bytes here because the text is ASCII.
            Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.BytesReceived == before + piece.Length));
        }

        Assert.EndsWith("Content-Length: 11\r\n\r\nhello world", await AutoServerFixture.ReadToClose(socket), StringComparison.Ordinal);
    }

    [Fact]
    public async Task SilentConnection_IsClosedAfterTheIdleTimeout_WhileOthersAreServed()
    {
        using Socket silent = await _fixture.Connect();
        // The server must have accepted the connection before the clock moves, or its idle time
        // would start later than the test assumes.
        Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 1));

        Assert.Equal(Hello, await _fixture.Raw("GET /hello HTTP/1.0\r\n\r\n"));
        // The served connection also counts until it is closed, so this waits for the count to
        // fall back to the silent one.
        Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 1));
        _fixture.Clock.Advance(TimeSpan.FromSeconds(9));
        Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 1));
        // 9 + 1 seconds reaches the idle timeout of 10. The connection is then closed without any
        // answer.
        _fixture.Clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(string.Empty, await AutoServerFixture.ReadToClose(silent));
        Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 0));
    }

    /// <summary>
    /// One byte a second keeps the connection from ever being idle for 10 seconds, so only the
    /// limit on the whole request can end it. The loop takes the clock to 29 seconds, and the last
    /// byte and step take it to 30.
    /// </summary>
    [Fact]
    public async Task SlowClient_OneByteASecond_DoesNotHoldOthersUp_AndIsCutOffAtTheRequestTimeout()
    {
        using Socket slow = await _fixture.Connect();
        // The part before the run of "s" is 29 bytes long, so the 30 bytes sent end inside the
        // X-Slow value and the head is never complete.
        byte[] request = Encoding.UTF8.GetBytes("GET /hello HTTP/1.0\r\nX-Slow: " + new string('s', 40));
        for (int second = 0; second < 29; second++)
        {
            long before = _fixture.Server.BytesReceived;
            await slow.SendAsync(request.AsMemory(second, 1));
            // The byte has to be counted before the clock advances, otherwise the server could
            // measure the second as silence.
            Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.BytesReceived == before + 1), "byte " + second + " did not arrive");
            _fixture.Clock.Advance(TimeSpan.FromSeconds(1));
            // Holds at seconds 0, 10 and 20, so others are served early, midway and late in the
            // slow request.
            if (second % 10 == 0)
            {
                Assert.Equal(Hello, await _fixture.Raw("GET /hello HTTP/1.0\r\n\r\n"));
            }
        }

        long last = _fixture.Server.BytesReceived;
        await slow.SendAsync(request.AsMemory(29, 1));
        Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.BytesReceived == last + 1));
        _fixture.Clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(string.Empty, await AutoServerFixture.ReadToClose(slow));
        Assert.Equal(Hello, await _fixture.Raw("GET /hello HTTP/1.0\r\n\r\n"));
    }

    [Fact]
    public async Task FiveHundredIdleConnections_LeaveRoomForANormalRequest_AndAllTimeOut()
    {
        var idle = new List<Socket>();
        try
        {
            for (int i = 0; i < 500; i++)
            {
                idle.Add(await _fixture.Connect());
            }

            Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 500), "open: " + _fixture.Server.OpenConnectionCount);
            Assert.Equal("hello", await _fixture.Http.GetStringAsync("/hello"));

            // The clock has not moved since the connections were opened, so one step of 10 seconds
            // makes all 500 due together.
            _fixture.Clock.Advance(TimeSpan.FromSeconds(10));
            Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 0), "open: " + _fixture.Server.OpenConnectionCount);
            Assert.Equal("hello", await _fixture.Http.GetStringAsync("/hello"));
        }
        finally
        {
            foreach (Socket socket in idle)
            {
                socket.Dispose();
            }
        }
    }

    [Theory]
    // Clients that are not browsers send no site headers, or a Host naming the address they connected to.
    [InlineData("/change", "", 200)]
    [InlineData("/change", "Host: 127.0.0.1:{port}", 200)]
    [InlineData("/change", "Host: localhost:{port}", 200)]
    [InlineData("/change", "host:LocalHost:{port}", 200)]
    // The server's own page in a browser.
    [InlineData("/change", "Host: 127.0.0.1:{port}\r\nOrigin: http://127.0.0.1:{port}\r\nSec-Fetch-Site: same-origin", 200)]
    [InlineData("/change", "Host: localhost:{port}\r\nOrigin: http://localhost:{port}\r\nSec-Fetch-Site: same-origin", 200)]
    [InlineData("/change", "Sec-Fetch-Site: none", 200)]
    // Another site's page in the operator's browser.
    [InlineData("/change", "Host: 127.0.0.1:{port}\r\nSec-Fetch-Site: cross-site", 403)]
    [InlineData("/change", "Sec-Fetch-Site: same-site", 403)]
    [InlineData("/change", "Origin: http://evil.example", 403)]
    [InlineData("/change", "Origin: null", 403)]
    [InlineData("/change", "Origin: https://127.0.0.1:{port}", 403)]
    [InlineData("/change", "Origin: http://127.0.0.1:{port}.evil.example", 403)]
    [InlineData("/change", "Origin: http://127.0.0.1:1", 403)]
    // Reading is allowed from anywhere (a dashboard on another origin reads the status).
    [InlineData("/hello", "Origin: http://evil.example\r\nSec-Fetch-Site: cross-site", 200)]
    // A name rebound to this machine, or another port: refused for every route.
    [InlineData("/hello", "Host: evil.example:{port}", 403)]
    [InlineData("/hello", "Host: 127.0.0.1", 403)]
    [InlineData("/hello", "Host: 127.0.0.1:1", 403)]
    [InlineData("/hello", "Host: [::1]:{port}", 403)]
    [InlineData("/hello", "Host: localhost.evil.example:{port}", 403)]
    [InlineData("/nothing", "Host: evil.example:{port}", 403)]
    public async Task BrowserRequestsFromOtherSites_CannotChangeTheServer(string path, string headers, int status)
    {
        // With no headers nothing is added, not even a line end: a blank line would finish the
        // head before Content-Length, and the POST would be refused with 400.
        string head = headers.Length == 0 ? string.Empty : headers.Replace("{port}", _fixture.Server.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) + "\r\n";
        int before = _changes;

        string answer = await _fixture.Raw("POST " + path + " HTTP/1.0\r\n" + head + "Content-Length: 0\r\n\r\n");

        Assert.StartsWith("HTTP/1.0 " + status.ToString(CultureInfo.InvariantCulture) + (status == 200 ? " OK" : " ERROR") + "\r\nAccess-Control-Allow-Origin: *\r\n", answer, StringComparison.Ordinal);
        // The status alone is not enough: the count shows that a refused request never reached the
        // handler.
        Assert.Equal(path == "/change" && status == 200 ? before + 1 : before, _changes);
        if (status == 403)
        {
            // The body begins after the four characters of the blank line.
            string text = answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
            Assert.StartsWith("Refused: ", text, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', text);
            Assert.Contains("Content-Type: text/plain\r\n", answer, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task AtTheCap_TheOldestIdleConnectionMakesRoom_SoAStatusRequestIsAnswered()
    {
        var idle = new List<Socket>();
        try
        {
            // Fills the server up to its default limit. The clock stands still, so no connection
            // goes through the idle timeout and each closure seen here comes from the cap.
            for (int i = 0; i < 1024; i++)
            {
                idle.Add(await _fixture.Connect());
            }

            Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 1024), "open: " + _fixture.Server.OpenConnectionCount);

            Assert.Equal("hello", await _fixture.Http.GetStringAsync("/hello"));

            // The connection accepted first made room; the others are still open.
            Assert.Equal(string.Empty, await AutoServerFixture.ReadToClose(idle[0]));
            // Of 1024 idle connections the oldest was dropped, and the request that took its place
            // closed once answered, which leaves 1023.
            Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 1023), "open: " + _fixture.Server.OpenConnectionCount);
            // Poll reports readable for a closed connection as well as for waiting data, so false
            // means that this one is still open.
            Assert.False(idle[1].Poll(0, SelectMode.SelectRead));

            // At the cap again, the next oldest goes.
            idle.Add(await _fixture.Connect());
            Assert.True(AutoServerFixture.WaitUntil(() => _fixture.Server.OpenConnectionCount == 1024), "open: " + _fixture.Server.OpenConnectionCount);
            Assert.Equal("hello", await _fixture.Http.GetStringAsync("/hello"));
            Assert.Equal(string.Empty, await AutoServerFixture.ReadToClose(idle[1]));
            // Being open is not enough; this connection must still be able to send a request and
            // get the full answer.
            await idle[2].SendAsync(Encoding.UTF8.GetBytes("GET /hello HTTP/1.0\r\n\r\n"));
            Assert.Equal(Hello, await AutoServerFixture.ReadToClose(idle[2]));
        }
        finally
        {
            foreach (Socket socket in idle)
            {
                socket.Dispose();
            }
        }
    }

    [Fact]
    public async Task AtTheCap_ConnectionsWaitingForTheirAnswer_AreKept_AndTheNewOneIsClosed()
    {
        // Declared before the fixture so that it is disposed after it, since handlers may still be
        // waiting on it while the server stops.
        using var release = new ManualResetEventSlim();
        int entered = 0;
        // Both requests must be inside the handler at once, which the fixture's single draining
        // thread could not manage. The false argument therefore registers the route to run off
        // that thread.
        using var capped = new AutoServerFixture(
            server => server.AddHandler((_, path) => path == "/slow", (_, _) =>
            {
                Interlocked.Increment(ref entered);
                // The wait is bounded at 10 seconds, so a failed assertion does not leave handler
                // threads blocked for good.
                release.Wait(TimeSpan.FromSeconds(AutoServerFixture.RealTimeBound / 1000));
                return "done"u8.ToArray();
            }, false, "text/plain"),
            clock => new AutoServerSettings { TimeProvider = clock, MaxConnections = 2 });
        Task<string> first = capped.Raw("GET /slow HTTP/1.0\r\n\r\n");
        Task<string> second = capped.Raw("GET /slow HTTP/1.0\r\n\r\n");
        // Only when both handlers are running are both places taken by connections that await an
        // answer and so cannot be dropped as idle.
        Assert.True(AutoServerFixture.WaitUntil(() => Volatile.Read(ref entered) == 2));

        using (Socket third = await capped.Connect())
        {
            // The newcomer is closed without a byte, not even an error status.
            Assert.Equal(string.Empty, await AutoServerFixture.ReadToClose(third));
        }

        release.Set();
        Assert.EndsWith("\r\n\r\ndone", await first, StringComparison.Ordinal);
        Assert.EndsWith("\r\n\r\ndone", await second, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_OnATakenPort_LeavesPortZeroAndNoThread_AndStopOnlySetsTheFlag()
    {
        var other = new AutoServer("Other");
        // The fixture's server already listens on this port. The failed start does not throw;
        // callers learn of it from Port staying 0.
        other.Start([_fixture.Server.Port]);

        Assert.Equal(0, other.Port);
        Assert.Null(other.ListenerThread);
        other.Stop();
        Assert.Equal(0, other.Port);
    }

    [Fact]
    public void Start_ListensOnLoopbackUnlessToldOtherwise()
    {
        Assert.Equal(IPAddress.Loopback, _fixture.Server.LocalAddress);

        var anywhere = new AutoServer("Anywhere", new AutoServerSettings { BindAddress = IPAddress.Any });
        anywhere.Start(null);
        try
        {
            Assert.Equal(IPAddress.Any, anywhere.LocalAddress);
        }
        finally
        {
            anywhere.Stop();
        }

        // Stopping resets the port to 0, the same value as after a failed start.
        Assert.Equal(0, anywhere.Port);
    }

    [Fact]
    public async Task DocRoot_ServesItsFiles_AndNothingOutsideIt()
    {
        string root = Directory.CreateTempSubdirectory("autoserver").FullName;
        // A sibling whose name begins with the root's full name, so a check that only compares the
        // start of the path would wrongly take it for a file inside.
        string outside = Path.Combine(Path.GetDirectoryName(root)!, Path.GetFileName(root) + "-secret.txt");
        try
        {
            await File.WriteAllTextAsync(Path.Combine(root, "page.html"), "<p>hi</p>");
            await File.WriteAllTextAsync(outside, "secret");
            var server = new AutoServer("Files") { DocRoot = root };
            server.Start(null);
            try
            {
                // Goes through a raw socket because a client library would resolve ".." before
                // sending.
                string Request(string line) => RawTo(server.Port, line + "\r\n\r\n");
                // Files are answered without anyone draining the queue, and with a Connection
                // header that route answers lack.
                Assert.Equal(
                    "HTTP/1.0 200 OK\r\nAccess-Control-Allow-Origin: *\r\nConnection: close\r\nContent-Type: text/html\r\nContent-Length: 9\r\n\r\n<p>hi</p>",
                    Request("GET /page.html HTTP/1.0"));
                // For a file, HEAD gives the headers only and leaves out the length, unlike HEAD
                // on a route.
                Assert.Equal("HTTP/1.0 200 OK\r\nAccess-Control-Allow-Origin: *\r\nContent-Type: text/html\r\n\r\n", Request("HEAD /page.html HTTP/1.0"));
                Assert.StartsWith("HTTP/1.0 404 ERROR", Request("GET /../" + Path.GetFileName(outside) + " HTTP/1.0"), StringComparison.Ordinal);
                // After one slash is removed the rest is still an absolute path, which
                // Path.Combine would return in place of the root.
                Assert.StartsWith("HTTP/1.0 404 ERROR", Request("GET //" + outside.TrimStart('/') + " HTTP/1.0"), StringComparison.Ordinal);
            }
            finally
            {
                server.Stop();
            }
        }
        finally
        {
            // The secret lies beside the root, so deleting the root does not remove it.
            Directory.Delete(root, true);
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Only the last extension counts, whatever its case. A name without one, or with one that is
    /// not known, gets the general binary type.
    /// </summary>
    [Theory]
    [InlineData("page.HTML", "text/html")]
    [InlineData("a.b.json", "application/json")]
    [InlineData("logo.jpeg", "image/jpeg")]
    [InlineData("icon.svg", "image/svg+xml")]
    [InlineData("README", "application/octet-stream")]
    [InlineData("archive.tar", "application/octet-stream")]
    public void GuessMime_ByLowerCasedExtension(string file, string type) => Assert.Equal(type, AutoServer.GuessMime(file));

    /// <summary>
    /// A blocking counterpart of the fixture's Raw for a server that has no fixture. Reading is
    /// bounded by ReadToClose, which fails if the server does not close in time.
    /// </summary>
    private static string RawTo(int port, string request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        socket.Send(Encoding.UTF8.GetBytes(request));
        return AutoServerFixture.ReadToClose(socket).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Registration order is part of the test, as the star route has to come before
    /// "/api/inst_start" to show that it does not swallow it.
    /// </summary>
    private void AddRoutes(AutoServer server)
    {
        server.AddHandler("/api/inst/*", (path, _) => "star " + path);
        server.AddHandler("/api/inst_start", (_, _) => "start");
        server.AddHandler("/echo", (_, body) => body);
        server.AddHandler("/empty", (_, _) => string.Empty);
        server.AddHandler("/hello", (_, _) =>
        {
            _handlerThread = Environment.CurrentManagedThreadId;
            return "hello";
        });
        server.AddHandler("/fail", (_, _) => throw new InvalidOperationException("broken"));
        // This exception type sets the status and the text itself, so its answer lacks the
        // "Internal server error" line that other exceptions get.
        server.AddHandler("/teapot", (_, _) => throw new HttpStatusException(418, "short and stout"));
        // Marked as changing state, which is what makes the server refuse the cross-site requests
        // that /hello answers.
        server.AddHandler("/change", (_, _) =>
        {
            Interlocked.Increment(ref _changes);
            return "changed";
        }, changesState: true);
    }
}
