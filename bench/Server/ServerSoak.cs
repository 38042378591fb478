/*
 * Runs a loopback load test in which the main thread only directs: it starts the server thread,
 * waits for the match ports, starts the clients on threads or in a second process, then opens and
 * closes measuring windows. Matches and timers belong to the server thread, so the main thread
 * reaches them through Call, which posts work into a frame and blocks for the answer. Samples
 * gather in fixed buffers and become percentiles when a window ends. Order matters: matches exist
 * before clients join, warm-up precedes the first window, the HTTP load gets a second one, and
 * clients leave before the server stops.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Hosting;
using Tolvane.Hosting.Server;
using Tolvane.Simulation;

namespace Tolvane.Bench.Server;

/// <summary>
/// The dedicated server's load and soak run, outside BenchmarkDotNet: one server runtime on its own thread at 30 frames a
/// second hosting several matches through the multiverse, each joined by real UDP clients (client matches in a few
/// client runtimes of their own, walking at random), measured for a while; then a steady rate of "/stats" requests over
/// loopback TCP while the matches run. Prints per-match host step times and tick rates, memory after warm-up and at the
/// end, error lines, and the HTTP latencies.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench -- soak [--minutes 10] [--matches 8] [--clients 10] [--http-seconds 60]
/// [--rate 1000] [--warmup 30] [--fps 30] [--clients-process]</c>. With <c>--clients-process</c> the clients run in a
/// second process of this program ("soak-clients"), so that the server's figures (frames, heap, collections) are its own.
/// Every address used is on loopback; every loop is bounded in count and time.
/// </remarks>
internal static partial class ServerSoak
{
    /// <summary>
    /// Also the stride with which ClientGroups deals out the joins, so group numbers 0 to 3
    /// together cover each join exactly once.
    /// </summary>
    private const int ClientThreads = 4;

    /// <summary>The first word of the second process's command line.</summary>
    public const string ClientsCommand = "soak-clients";

    /// <summary>
    /// Blocks for the whole run: with the defaults, 30 s of warm-up, 10 min of soak and 60 s of
    /// HTTP load on top of the start-up time. Matches that are not created within 60 s end the run
    /// with a TimeoutException, whereas missing clients only show in the printed count.
    /// </summary>
    public static int Run(string[] args)
    {
        double minutes = Option(args, "--minutes", 10);
        // Options are parsed as doubles, and counts are cut to whole numbers by the cast, so 8.7
        // becomes 8.
        int matches = (int)Option(args, "--matches", 8);
        int clientsPerMatch = (int)Option(args, "--clients", 10);
        double httpSeconds = Option(args, "--http-seconds", 60);
        int rate = (int)Option(args, "--rate", 1000);
        double warmup = Option(args, "--warmup", 30);
        int fps = (int)Option(args, "--fps", 30);
        bool clientsProcess = Array.IndexOf(args, "--clients-process") >= 0;

        // A concurrent queue because log lines can come from the server thread and the client
        // threads while the main thread reads the count.
        var problems = new ConcurrentQueue<string>();
        Log.WriteToConsole = false;
        // Subscribed before the server is built, so errors during start-up count as well. With a
        // second process, that process has its own log and its errors do not reach this queue.
        Log.MessageLogged += (type, text) =>
        {
            if (type is LogType.Error or LogType.Exception)
            {
                problems.Enqueue(type + ": " + text);
            }
        };

        Console.WriteLine($"soak: {matches} matches x {clientsPerMatch} UDP clients ({(clientsProcess ? "in a second process" : "in this process")}), server at {fps} frames/s, {minutes} min after {warmup} s warm-up; then {rate} /stats requests a second for {httpSeconds} s");
        Console.WriteLine($"GC: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}, {(System.Runtime.GCSettings.LatencyMode)}, {Environment.ProcessorCount} processors");
        // Declared before the clients, because they need its ports and because using declarations
        // are disposed in reverse order, which takes the clients down first.
        using var server = new SoakServer(matches, fps);
        int[] ports = server.WaitForMatches(TimeSpan.FromSeconds(60));
        // One entry per client, holding the port of its match: 2 matches with 3 clients give A, A,
        // A, B, B, B. The length is therefore also the number of clients expected to play.
        var joins = new List<int>();
        for (int m = 0; m < matches; m++)
        {
            for (int c = 0; c < clientsPerMatch; c++)
            {
                joins.Add(ports[m]);
            }
        }

        using IClients clients = clientsProcess ? new ClientProcess(joins) : new ClientGroups(joins);
        var ready = Stopwatch.StartNew();
        // Gives up after 120 s and carries on with whoever has joined, so read the "clients
        // playing" line before comparing two runs.
        while (clients.PlayingCount < joins.Count && ready.Elapsed < TimeSpan.FromSeconds(120))
        {
            Thread.Sleep(100);
        }

        Console.WriteLine($"clients playing: {clients.PlayingCount} of {joins.Count} after {ready.Elapsed.TotalSeconds:F1} s; connections per match: {string.Join(' ', server.Call(s => s.ConnectionCounts()))}");
        Thread.Sleep(TimeSpan.FromSeconds(warmup));

        // Passing true forces a collection, so the figure is close to live memory. It has to come
        // before the collection counters are read and before BeginMeasure, or the pause and the
        // collections it causes would be charged to the window.
        long memoryStart = GC.GetTotalMemory(true);
        long workingSetStart = Environment.WorkingSet;
        int problemsAtStart = problems.Count;
        var collections = GcFigures.Now();
        server.Call(s => s.BeginMeasure());
        var window = Stopwatch.StartNew();
        // The clock is looked at about once a second, so the window can overrun by about that
        // much; the report prints the real length.
        while (window.Elapsed < TimeSpan.FromMinutes(minutes))
        {
            Thread.Sleep(1000);
            if ((int)window.Elapsed.TotalSeconds % 60 == 0)
            {
                Console.WriteLine($"  {window.Elapsed.TotalMinutes:F0} min: managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB");
            }
        }

        // The window is closed and the collection figures are taken before the forced collection
        // below, which would otherwise appear as the last pause and add to the counts.
        SoakReport soak = server.Call(s => s.EndMeasure());
        GcFigures.Now().Since(collections).Print(window.Elapsed);
        long memoryEnd = GC.GetTotalMemory(true);
        long workingSetEnd = Environment.WorkingSet;
        Console.WriteLine($"soak window {window.Elapsed.TotalSeconds:F0} s:");
        soak.Print();
        Console.WriteLine($"{(clientsProcess ? "server process alone" : "server and clients")}: managed heap after warm-up {memoryStart / 1048576.0:F1} MiB, at the end {memoryEnd / 1048576.0:F1} MiB; working set {workingSetStart / 1048576.0:F0} -> {workingSetEnd / 1048576.0:F0} MiB");
        Console.WriteLine($"error or exception lines in the window: {problems.Count - problemsAtStart}");

        if (httpSeconds > 0)
        {
            // Starts a fresh window, so the match figures printed after the load cover only the
            // time in which it ran. RunHttpLoad blocks this thread while the server and clients go
            // on by themselves.
            server.Call(s => s.BeginMeasure());
            collections = GcFigures.Now();
            string httpLine = clients.RunHttpLoad(server.HttpPort, rate, httpSeconds);
            SoakReport during = server.Call(s => s.EndMeasure());
            Console.WriteLine(httpLine);
            GcFigures.Now().Since(collections).Print(TimeSpan.FromSeconds(httpSeconds));
            Console.WriteLine("matches while HTTP ran:");
            during.Print();
        }

        // Disposed here, ahead of the using, so that errors logged in this process while the
        // clients leave are part of the total below. The using disposes a second time, which is
        // why both client classes must tolerate a repeated Dispose.
        clients.Dispose();
        foreach (string problem in problems.Take(10))
        {
            // Only the first line of each problem is shown, which leaves out stack traces.
            Console.WriteLine("  " + problem.Split('\n')[0]);
        }

        Console.WriteLine($"error or exception lines in the whole run: {problems.Count}");
        return 0;
    }

    /// <summary>
    /// The second process: <c>soak-clients --ports P1,P2,...</c> joins one client per port listed (a port listed ten
    /// times gets ten clients), prints "playing N" once a second and ends when its standard input closes.
    /// </summary>
    public static int RunClients(string[] args)
    {
        int at = Array.IndexOf(args, "--ports");
        List<int> joins = args[at + 1].Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToList();
        // Standard output carries the "playing" and "http" lines the parent parses, so log text is
        // kept off it.
        Log.WriteToConsole = false;
        using IClients clients = new ClientGroups(joins);

        // "http PORT RATE SECONDS" runs the /stats load from here and answers with its result line.
        var stdinClosed = Task.Run(() =>
        {
            // ReadLine gives null once the parent closes the pipe; that ends this task, and with
            // it the loop below and the process.
            while (Console.In.ReadLine() is string line)
            {
                string[] words = line.Split(' ');
                if (words.Length == 4 && words[0] == "http")
                {
                    // Runs on the reading task, so a further command waits until this load is
                    // done, while the loop below keeps reporting the playing count.
                    string result = clients.RunHttpLoad(int.Parse(words[1], CultureInfo.InvariantCulture), int.Parse(words[2], CultureInfo.InvariantCulture), double.Parse(words[3], CultureInfo.InvariantCulture));
                    Console.WriteLine("http " + result);
                }
            }
        });
        // Wait serves as the one-second timer and as the exit test: it returns false on each
        // timeout and true once the input has closed. Returning then disposes the clients.
        while (!stdinClosed.Wait(1000))
        {
            Console.WriteLine("playing " + clients.PlayingCount.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }

    /// <summary>
    /// Uses the fallback when the name is absent or is the last word. A value that is present but
    /// not a number throws, and the invariant culture means a decimal point whatever the machine's
    /// locale.
    /// </summary>
    private static double Option(string[] args, string name, double fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>Percentile of a sorted array (0..1), by nearest rank.</summary>
    internal static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>A loopback /stats load at a steady rate, each request on a new connection from a rotating loopback source address.</summary>
    private sealed class HttpLoad
    {
        /// <summary>
        /// One slot per request, indexed by its number. The tasks write at the same time without a
        /// lock because each touches only its own slot, and the array is sorted once they have
        /// ended.
        /// </summary>
        private double[] _latencies = [];

        public int Sent { get; private set; }

        /// <summary>
        /// A field and not a property because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Failed;

        public double Seconds { get; private set; }

        /// <summary>
        /// Sends on a fixed timetable and does not wait for answers, so a slow server faces a
        /// growing number of open requests instead of a falling rate. The calling thread is blocked
        /// until the load is over.
        /// </summary>
        public static HttpLoad Run(int port, int rate, TimeSpan duration)
        {
            var load = new HttpLoad();
            int total = (int)(rate * duration.TotalSeconds);
            load._latencies = new double[total];
            var pending = new Task[total];
            long start = Stopwatch.GetTimestamp();
            int next = 0;
            while (next < total)
            {
                long now = Stopwatch.GetTimestamp();
                // Number of requests that should have started by now; the extra one lets request 0
                // go at once. At 1000 a second, 5 ms after the start gives 5 + 1 = 6, so requests
                // 0 to 5 are out. After a late wake-up the inner loop sends the whole backlog.
                int due = (int)Math.Min(total, ((now - start) * rate / Stopwatch.Frequency) + 1);
                for (; next < due; next++)
                {
                    int index = next;
                    // The time the request was due, not the time it was sent: at 1000 a second,
                    // request 250 is due 250 ms after the start. Latency counts from here, so a
                    // delay in this sender is included and not hidden.
                    long scheduled = start + (index * Stopwatch.Frequency / rate);
                    pending[index] = load.One(port, index, scheduled);
                }

                Thread.Sleep(1);
            }

            // Each request cancels itself after 10 s, so 30 s leaves room for the last ones.
            // Sorting must come after this, since it moves values between slots that running
            // requests still write by index.
            Task.WaitAll(pending, TimeSpan.FromSeconds(30));
            load.Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            load.Sent = total;
            Array.Sort(load._latencies);
            return load;
        }

        /// <summary>
        /// Needs the sorted array, so it is meaningful only on the instance that Run returns.
        /// </summary>
        public double Percentile(double p) => ServerSoak.Percentile(_latencies, p);

        private async Task One(int port, int index, long scheduled)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                // Spreads the requests over 200 x 250 = 50,000 loopback source addresses, with
                // port 0 letting the system pick the port. Request 0 uses 1 and 2 as the last two
                // octets, request 249 uses 1 and 251, request 250 uses 2 and 2, and request 50,000
                // starts over.
                socket.Bind(new IPEndPoint(new IPAddress(new byte[] { 127, 0, (byte)(1 + (index / 250 % 200)), (byte)(2 + (index % 250)) }), 0));
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), bound.Token);
                await socket.SendAsync("GET /stats HTTP/1.0\r\n\r\n"u8.ToArray(), bound.Token);
                byte[] buffer = new byte[8192];
                int total = 0;
                int read;
                // The answer's end is the server closing the connection, which a receive reports
                // as 0 bytes; no content length is read.
                while ((read = await socket.ReceiveAsync(buffer.AsMemory(total), SocketFlags.None, bound.Token)) > 0)
                {
                    total += read;
                }

                // Recorded before the status is checked, so an answer other than 200 counts as
                // failed but keeps its real latency.
                _latencies[index] = Stopwatch.GetElapsedTime(scheduled).TotalMilliseconds;
                // The expected status text is exactly 15 characters, hence the 15 bytes decoded; a
                // shorter answer cannot match.
                if (!Encoding.ASCII.GetString(buffer, 0, Math.Min(total, 15)).StartsWith("HTTP/1.0 200 OK", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref Failed);
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // Infinity sorts to the end, so failed connections and timeouts push up the high
                // percentiles instead of vanishing from them or looking fast.
                _latencies[index] = double.PositiveInfinity;
                Interlocked.Increment(ref Failed);
            }
        }
    }

    /// <summary>What the server measured over one window, per match.</summary>
    internal sealed class SoakReport
    {
        public List<(string Id, double P50, double P99, double Max, double TicksPerSecond, int CatchUpFrames, int Clients)> Matches { get; } = new();

        public double FrameP99 { get; set; }

        public double FrameMax { get; set; }

        /// <summary>
        /// Frames whose period exceeded 50 ms. The three late counts overlap: a frame of 120 ms is
        /// in this one, in Over40 and in Over100.
        /// </summary>
        public int LateFrames { get; set; }

        public int Over40 { get; set; }

        public (double P50, double P99, double Max) Work { get; set; }

        public (double P50, double P99, double Max) WorkCpu { get; set; }

        public int Over100 { get; set; }

        /// <summary>
        /// Number of periods recorded, which is one less than the frame starts seen since the
        /// reset.
        /// </summary>
        public int Frames { get; set; }

        public void Print()
        {
            // Many matches: the spread over them, not one line each.
            if (Matches.Count > 8)
            {
                // The p50 shown is the average of the matches' own medians, not the median of all
                // steps together, while p99 and max come from the worst match.
                Console.WriteLine(
                    $"  {Matches.Count} matches: host step p50 {Matches.Average(m => m.P50):F3} ms (mean), p99 {Matches.Max(m => m.P99):F3} ms (worst), max {Matches.Max(m => m.Max):F2} ms; "
                    + $"{Matches.Min(m => m.TicksPerSecond):F2} to {Matches.Max(m => m.TicksPerSecond):F2} ticks/s; frames with catch-up ticks {Matches.Min(m => m.CatchUpFrames)} to {Matches.Max(m => m.CatchUpFrames)}; "
                    + $"clients {Matches.Sum(m => m.Clients)}");
            }
            else
            {
                foreach (var m in Matches)
                {
                    Console.WriteLine($"  match {m.Id}: host step p50 {m.P50:F3} ms, p99 {m.P99:F3} ms, max {m.Max:F2} ms; {m.TicksPerSecond:F2} ticks/s; frames with catch-up ticks {m.CatchUpFrames}; clients {m.Clients}");
                }
            }

            Console.WriteLine($"  server frames {Frames}: period p99 {FrameP99:F1} ms, max {FrameMax:F1} ms, later than 40 ms: {Over40}, than 50 ms: {LateFrames}, than 100 ms: {Over100}");
            Console.WriteLine($"  frame work: wall p50 {Work.P50:F1} ms, p99 {Work.P99:F1} ms, max {Work.Max:F1} ms; the thread's own CPU p50 {WorkCpu.P50:F1} ms, p99 {WorkCpu.P99:F1} ms, max {WorkCpu.Max:F1} ms");
        }
    }

    /// <summary>The server runtime on its own thread: multiverse, admin server, matches with timed host steps.</summary>
    private sealed class SoakServer : IDisposable
    {
        private readonly EngineRuntime _runtime = new();
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;
        private readonly int _matchCount;
        private readonly int _fps;
        /// <summary>
        /// Completed on the server thread. Asynchronous continuations keep whatever waits on it
        /// from running inside a server frame.
        /// </summary>
        private readonly TaskCompletionSource<int[]> _matchesReady = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private Multiverse? _multiverse;
        private HttpServer? _http;
        private FramePeriod? _period;
        /// <summary>
        /// One entry per match of the current window, replaced by BeginMeasure and read by
        /// EndMeasure. Both run on the server thread through Call, so there is no lock.
        /// </summary>
        private readonly List<(string Id, GameHostWrapper Match, HostStepTimer Timer, int[] CatchUp, int StartTick, long StartTime)> _measured = new();

        public SoakServer(int matchCount, int fps)
        {
            _matchCount = matchCount;
            _fps = fps;
            // Started last, because Main reads the fields set above. A background thread does not
            // keep the process alive if the run ends early.
            _thread = new Thread(Main) { Name = "soak server", IsBackground = true };
            _thread.Start();
        }

        /// <summary>
        /// Set on the server thread before the first frame. The matches are created in a later
        /// step, so the value is in place once WaitForMatches has returned.
        /// </summary>
        public int HttpPort { get; private set; }

        public int[] WaitForMatches(TimeSpan timeout)
        {
            if (!_matchesReady.Task.Wait(timeout))
            {
                throw new TimeoutException("the matches were not created");
            }

            return _matchesReady.Task.Result;
        }

        /// <summary>Runs <paramref name="call"/> in a server frame and returns its result.</summary>
        public T Call<T>(Func<SoakServer, T> call)
        {
            // Never use Call from the server thread: it would block the very loop that has to run
            // the posted work, and end in the 30 s timeout. An exception thrown by the work is
            // handed over and rethrown to the caller. A timeout does not withdraw the work, which
            // may still run later.
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            _runtime.Context.Post(_ =>
            {
                try
                {
                    done.SetResult(call(this));
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }, null);
            return done.Task.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        }

        public string[] ConnectionCounts() =>
            _multiverse!.Instances.Values.Select(m => m.GameInstance!.GetConnectionsCount().ToString(CultureInfo.InvariantCulture)).ToArray();

        /// <summary>
        /// Call this through Call, since it touches live matches and timers. The result is always
        /// true and exists only because Call needs something to return.
        /// </summary>
        public bool BeginMeasure()
        {
            _measured.Clear();
            _period!.Reset();
            foreach ((string id, GameHostWrapper match) in _multiverse!.Instances)
            {
                HostStepTimer timer = match.GameHost.SceneObject.GetComponent<HostStepTimer>()!;
                timer.Reset();
                // An array of one, so that the handler below and the entry in the list share the
                // same counter; an int in the tuple would be a copy. Each window makes its own
                // array and so counts from zero.
                int[] catchUp = new int[1];
                match.GameInstance!.OnFrameStats += stats =>
                {
                    if (stats.WorldIterations > 1)
                    {
                        catchUp[0]++;
                    }
                };
                // The tick and the time are noted together because EndMeasure divides their
                // differences.
                _measured.Add((id, match, timer, catchUp, match.WorldState!.Tick, Stopwatch.GetTimestamp()));
            }

            return true;
        }

        /// <summary>
        /// Reads the figures without stopping the timers, which keep recording until the next
        /// BeginMeasure resets them. Like BeginMeasure, it must run on the server thread.
        /// </summary>
        public SoakReport EndMeasure()
        {
            var report = new SoakReport();
            foreach (var m in _measured)
            {
                // Sorted once and used for three percentiles, of which 1 is the last element, the
                // maximum. For 5 samples, 0.5 gives ceil(2.5) - 1 = 2, the middle one.
                double[] steps = m.Timer.Sorted();
                double seconds = Stopwatch.GetElapsedTime(m.StartTime).TotalSeconds;
                // The tick rate is ticks gained over time passed: from tick 900 to tick 18,900 in
                // 600 s is 30 a second.
                report.Matches.Add((m.Id, Percentile(steps, 0.5), Percentile(steps, 0.99), Percentile(steps, 1), (m.Match.WorldState!.Tick - m.StartTick) / seconds, m.CatchUp[0], m.Match.GameInstance!.GetConnectionsCount()));
            }

            double[] periods = _period!.Sorted();
            report.Frames = periods.Length;
            report.FrameP99 = Percentile(periods, 0.99);
            report.FrameMax = Percentile(periods, 1);
            double[] work = _period.SortedWork();
            double[] workCpu = _period.SortedWorkCpu();
            report.Work = (Percentile(work, 0.5), Percentile(work, 0.99), Percentile(work, 1));
            report.WorkCpu = (Percentile(workCpu, 0.5), Percentile(workCpu, 0.99), Percentile(workCpu, 1));
            // Periods are in milliseconds; at 30 frames a second a punctual frame takes about 33.
            report.LateFrames = periods.Count(p => p > 50);
            report.Over40 = periods.Count(p => p > 40);
            report.Over100 = periods.Count(p => p > 100);
            return report;
        }

        public void Dispose()
        {
            // Has to come before the cancel, because the posted shutdown runs only while the frame
            // loop is still turning. The join then makes sure the thread has ended.
            Call(s =>
            {
                s._http?.Terminate();
                s._multiverse?.TerminateAll();
                return true;
            });
            _stop.Cancel();
            _thread.Join();
        }

        private void Main()
        {
            // The host template with a timer around the host's own step.
            var template = new Template(GameHost.TemplateName);
            // The order of these three is the measurement: the first notes the time, the host does
            // its step, the last takes the difference. It holds as long as components on one
            // object update in the order they were added.
            template.Root.AddComponent<HostStepStart>();
            template.Root.AddComponent<GameHost>();
            template.Root.AddComponent<HostStepTimer>();
            _runtime.Templates.Register(template);
            GameFactory factory = HeadlessMatchLauncher.CreateFactory(_runtime) ?? throw new InvalidOperationException("no settings");
            _multiverse = new Multiverse(factory);
            // Port 0 asks the system for a free port, so the real number can be read only after
            // Init.
            _http = new HttpServer(_multiverse) { Port = 0 };
            _http.Init();
            HttpPort = _http.Server!.Port;
            var pump = new SceneObject("HttpPump", _runtime.Scenes.PersistentScene);
            _period = pump.AddComponent<FramePeriod>();
            // Set before the driver starts, so the very first frame already calls Frame, which
            // creates the matches.
            _period.Frame = Frame;
            new HeadlessDriver(_runtime, _fps).Run(0, _stop.Token);
        }

        /// <summary>
        /// Called from FramePeriod's update on the server thread, so this work is part of the frame
        /// work that is measured.
        /// </summary>
        private void Frame()
        {
            _http!.Update();
            // FramePeriod counts the frame before it calls this, so 1 is the first frame and the
            // matches are created just once.
            if (_period!.FrameCount == 1)
            {
                for (int i = 0; i < _matchCount; i++)
                {
                    _multiverse!.CreateWorld("m" + i.ToString(CultureInfo.InvariantCulture), "TestScene", 0);
                }
            }

            // Checked each frame until the number of instances reaches the number asked for. The
            // completed test comes first because a second SetResult would throw.
            if (!_matchesReady.Task.IsCompleted && _multiverse!.Instances.Count == _matchCount)
            {
                _matchesReady.SetResult(_multiverse.Instances.Values.Select(m => m.GameInstance!.HostUri!.Port).ToArray());
            }
        }
    }

    /// <summary>The soak's clients, wherever they run.</summary>
    private interface IClients : IDisposable
    {
        /// <summary>
        /// Read by polling from another thread than the one that updates it, so it may lag a little
        /// behind.
        /// </summary>
        int PlayingCount { get; }

        /// <summary>Runs the /stats load against <paramref name="port"/> where the clients run; its result line.</summary>
        string RunHttpLoad(int port, int rate, double seconds)
        {
            // A default body, used by ClientGroups and replaced by ClientProcess. It can be called
            // only through a variable of the interface type, which is why the callers declare
            // their clients as IClients.
            HttpLoad load = HttpLoad.Run(port, rate, TimeSpan.FromSeconds(seconds));
            return $"HTTP: {load.Sent} requests in {load.Seconds:F1} s ({load.Sent / load.Seconds:F0}/s), {load.Failed} failed; latency p50 {load.Percentile(0.5):F2} ms, p99 {load.Percentile(0.99):F2} ms, max {load.Percentile(1):F2} ms";
        }
    }

    /// <summary>The clients in this process: a few client runtimes, each on its own thread.</summary>
    private sealed class ClientGroups : IClients
    {
        private readonly List<ClientGroup> _groups = new();

        public ClientGroups(List<int> joins)
        {
            for (int g = 0; g < ClientThreads; g++)
            {
                var mine = new List<int>();
                // Takes every fourth join starting at the group's own number. As the list runs
                // match by match, a match of 10 clients is spread 3, 3, 2 and 2 over the groups.
                for (int i = g; i < joins.Count; i += ClientThreads)
                {
                    mine.Add(joins[i]);
                }

                _groups.Add(new ClientGroup(g, mine));
            }
        }

        public int PlayingCount => _groups.Sum(g => g.PlayingCount);

        public void Dispose()
        {
            foreach (ClientGroup group in _groups)
            {
                group.Dispose();
            }

            // Emptied so that a second Dispose finds nothing left to do.
            _groups.Clear();
        }
    }

    /// <summary>The clients in a second process of this program, which reports how many play; ended by closing its input.</summary>
    private sealed class ClientProcess : IClients
    {
        private readonly Process _process;
        /// <summary>
        /// Written by the output callback and polled by the main thread, hence volatile.
        /// </summary>
        private volatile int _playing;
        private bool _disposed;
        private TaskCompletionSource<string>? _httpResult;

        public ClientProcess(List<int> joins)
        {
            string host = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the program's assembly must be the first argument; a program
            // started through its own executable is already named by the path.
            if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            {
                start.ArgumentList.Add(typeof(ServerSoak).Assembly.Location);
            }

            start.ArgumentList.Add(ClientsCommand);
            start.ArgumentList.Add("--ports");
            start.ArgumentList.Add(string.Join(',', joins));
            _process = Process.Start(start) ?? throw new InvalidOperationException("the clients' process did not start");
            // Attached before reading begins, so no line is missed. Only lines starting with
            // "playing " or "http " count, and others are ignored; "playing 40" sets the count to
            // 40.
            _process.OutputDataReceived += (_, line) =>
            {
                if (line.Data is string text && text.StartsWith("playing ", StringComparison.Ordinal))
                {
                    _playing = int.Parse(text["playing ".Length..], CultureInfo.InvariantCulture);
                }
                else if (line.Data is string http && http.StartsWith("http ", StringComparison.Ordinal))
                {
                    _httpResult?.TrySetResult(http["http ".Length..]);
                }
            };
            _process.BeginOutputReadLine();
        }

        public int PlayingCount => _playing;

        public string RunHttpLoad(int port, int rate, double seconds)
        {
            // Created before the command is written, or a quick answer could arrive with nothing
            // to receive it.
            _httpResult = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            // The other side expects exactly four words, such as "http 5000 1000 60", and parses
            // them with the invariant culture, so the numbers are written with it too.
            _process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"http {port} {rate} {seconds}"));
            _process.StandardInput.Flush();
            // The 60 s on top of the load's length cover the up to 30 s that HttpLoad.Run waits
            // for its last requests.
            return _httpResult.Task.WaitAsync(TimeSpan.FromSeconds(seconds + 60)).GetAwaiter().GetResult() + " (from the clients' process)";
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (!_process.HasExited)
            {
                // Closing the input is the signal to finish. The process gets 30 s to let its
                // clients leave and is killed after that.
                _process.StandardInput.Close();
                if (!_process.WaitForExit(30_000))
                {
                    _process.Kill();
                }
            }

            _process.Dispose();
        }
    }

    /// <summary>Collections and pauses of this process's runtime.</summary>
    private readonly record struct GcFigures(int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated)
    {
        /// <summary>
        /// Running totals since the process began, meaningful only as the difference of two
        /// readings, which Since takes.
        /// </summary>
        public static GcFigures Now() =>
            new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes());

        public GcFigures Since(GcFigures start) =>
            new(Gen0 - start.Gen0, Gen1 - start.Gen1, Gen2 - start.Gen2, Paused - start.Paused, Allocated - start.Allocated);

        public void Print(TimeSpan window)
        {
            // These describe the latest collections at the moment of printing, which may lie
            // before the window, unlike the counts, pause total and allocation, which are
            // differences.
            GCMemoryInfo last = GC.GetGCMemoryInfo(GCKind.Any);
            GCMemoryInfo full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            Console.WriteLine(
                $"  collections gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}; paused {Paused.TotalMilliseconds:F0} ms in all; allocated {Allocated / 1048576.0 / window.TotalSeconds:F1} MiB/s; "
                + $"last pause {Pause(last)} ms (gen{last.Generation}), last full blocking pause {Pause(full)} ms; promoted by the last {last.PromotedBytes / 1048576.0:F1} MiB");
        }

        private static string Pause(GCMemoryInfo info) =>
            info.PauseDurations.Length == 0 ? "-" : info.PauseDurations[0].TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>A client runtime on its own thread: joins its matches, then walks each client's hero at random.</summary>
    private sealed class ClientGroup : IDisposable
    {
        private readonly EngineRuntime _runtime = new();
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;
        private readonly List<int> _ports;
        private readonly List<Task<GameHostWrapper?>> _joins = new();
        private readonly Random _random;
        private volatile int _playing;

        public ClientGroup(int index, List<int> ports)
        {
            _ports = ports;
            // Seeded by group number, so groups differ from one another and each draws the same
            // sequence in every run. Only the group's own thread draws from it.
            _random = new Random(2600 + index);
            _thread = new Thread(Main) { Name = "soak clients " + index, IsBackground = true };
            _thread.Start();
        }

        public int PlayingCount => _playing;

        public bool AllPlaying => _playing == _ports.Count;

        public void Dispose()
        {
            _stop.Cancel();
            _thread.Join();
        }

        private void Main()
        {
            HeadlessMatchLauncher.PrepareRuntime(_runtime);
            var pump = new SceneObject("ClientPump", _runtime.Scenes.PersistentScene);
            FramePeriod frame = pump.AddComponent<FramePeriod>();
            frame.Frame = () => Frame(frame.FrameCount);
            // Returns once the stop token is cancelled, so the clients below are disposed on the
            // thread that ran them, after the last frame.
            new HeadlessDriver(_runtime, 30).Run(0, _stop.Token);
            foreach (Task<GameHostWrapper?> join in _joins)
            {
                if (join.IsCompletedSuccessfully)
                {
                    // The result is null when a launch completed without giving a client.
                    join.Result?.Dispose();
                }
            }
        }

        private void Frame(long frame)
        {
            if (frame == 1)
            {
                for (int i = 0; i < _ports.Count; i++)
                {
                    // All of the group's joins are started in the first frame and left to finish
                    // during later ones, so joining does not block the loop.
                    _joins.Add(HeadlessMatchLauncher.LaunchAsync(_runtime, "korframe://127.0.0.1:" + _ports[i] + "?name=S" + i, "TestScene"));
                }
            }

            int playing = 0;
            foreach (Task<GameHostWrapper?> join in _joins)
            {
                // Asking for Result here cannot block, because only successfully completed tasks
                // get that far. Joins that are pending, failed or without a running game are
                // passed over.
                if (!join.IsCompletedSuccessfully || join.Result is not GameHostWrapper client || client.GameInstance is not GameInstance game)
                {
                    continue;
                }

                if (game.IsReady)
                {
                    playing++;
                }

                // A new direction every two seconds or so, held in between.
                if (frame % 60 == 0 || _random.Next(60) == 0)
                {
                    // A uniform angle turned into a vector of length 1, so the direction varies
                    // but not the strength of the input. At 30 frames a second the 60th-frame rule
                    // changes a direction at least every two seconds.
                    float angle = (float)(_random.NextDouble() * Math.PI * 2);
                    client.SetInput(new InputSample { MoveDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) });
                }
            }

            // Published once, after counting in a local, so readers on other threads do not see a
            // half-finished count.
            _playing = playing;
        }
    }

    /// <summary>Marks the start of the host's step on its object.</summary>
    internal sealed class HostStepStart : SceneComponent
    {
        public long Started { get; private set; }

        protected override void OnUpdate() => Started = Stopwatch.GetTimestamp();
    }

    /// <summary>Records how long the host's step took (from <see cref="HostStepStart"/> on the same object) every frame.</summary>
    internal sealed class HostStepTimer : SceneComponent
    {
        private readonly SampleBuffer _samples = new();

        public void Reset() => _samples.Reset();

        public double[] Sorted() => _samples.Sorted();

        protected override void OnUpdate()
        {
            // Without a HostStepStart on the same object nothing is recorded.
            if (SceneObject.GetComponent<HostStepStart>() is HostStepStart start)
            {
                _samples.Add(Stopwatch.GetElapsedTime(start.Started).TotalMilliseconds);
            }
        }
    }

    /// <summary>Milliseconds recorded into a preallocated buffer (enough for 20 minutes at 30 frames a second).</summary>
    internal sealed class SampleBuffer
    {
        /// <summary>
        /// Allocated in advance, so recording adds no garbage to the run being measured. It fills
        /// after about 22 minutes at 30 frames a second, or 11 at 60.
        /// </summary>
        private readonly double[] _samples = new double[40_000];
        private int _count;

        public void Add(double sample)
        {
            // Samples beyond the capacity are dropped, so a full buffer describes the first part
            // of the window.
            if (_count < _samples.Length)
            {
                _samples[_count++] = sample;
            }
        }

        public void Reset() => _count = 0;

        public double[] Sorted()
        {
            // The range makes a new array of just the recorded samples, so sorting disturbs
            // neither the buffer nor later additions.
            double[] copy = _samples[.._count];
            Array.Sort(copy);
            return copy;
        }
    }

    /// <summary>
    /// Calls <see cref="Frame"/> every frame and records the period between frames, and how long the frame's updates
    /// took: in wall time, and in CPU time of the thread (what the thread itself used, without the time the machine's
    /// other work kept it waiting).
    /// </summary>
    internal sealed partial class FramePeriod : SceneComponent
    {
        /// <summary>
        /// The clock number that Linux gives to the calling thread's CPU time; it is used only
        /// there.
        /// </summary>
        private const int ThreadCpuClock = 3;

        private readonly SampleBuffer _periods = new();
        private readonly SampleBuffer _work = new();
        private readonly SampleBuffer _workCpu = new();
        /// <summary>
        /// Timestamp of the current frame's start, with 0 meaning that no frame has been seen since
        /// the reset.
        /// </summary>
        private long _last;
        private long _cpuStart;

        public Action? Frame { get; set; }

        public long FrameCount { get; private set; }

        /// <summary>
        /// Forgets every sample, and the start of the frame in progress: the first period counted is the next whole one,
        /// so a pause from before the reset (the full collection the heap figure makes, say) is not laid on the window.
        /// </summary>
        public void Reset()
        {
            _periods.Reset();
            _work.Reset();
            _workCpu.Reset();
            _last = 0;
        }

        public double[] Sorted() => _periods.Sorted();

        public double[] SortedWork() => _work.Sorted();

        public double[] SortedWorkCpu() => _workCpu.Sorted();

        protected override void OnUpdate()
        {
            // Taken before Frame is invoked, so the callback's time falls in this frame's work and
            // not between frames.
            long now = Stopwatch.GetTimestamp();
            if (_last != 0)
            {
                _periods.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            }

            _last = now;
            _cpuStart = ThreadCpuNanoseconds();
            FrameCount++;
            Frame?.Invoke();
        }

        protected override void OnLateUpdate()
        {
            // A reset can land between a frame's update and its late update. The start is then
            // gone, and the rest of that frame is skipped.
            if (_last == 0)
            {
                return;
            }

            // Covers the stretch from this component's update to its late update; updates that ran
            // earlier in the same frame are not in it.
            _work.Add(Stopwatch.GetElapsedTime(_last).TotalMilliseconds);
            _workCpu.Add((ThreadCpuNanoseconds() - _cpuStart) / 1e6);
        }

        /// <summary>
        /// Gives 0 when not on Linux or when the call fails, and the CPU figures then print as 0.
        /// Start and end must be read on the same thread, as the clock belongs to the caller.
        /// </summary>
        private static long ThreadCpuNanoseconds() =>
            OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out ClockReading time) == 0 ? (time.Seconds * 1_000_000_000L) + time.Nanoseconds : 0;

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
        private static partial int ClockGetTime(int clock, out ClockReading time);

        private struct ClockReading
        {
            /// <summary>
            /// Filled by native code, so the order and size of the two fields must match the
            /// system's structure of seconds followed by nanoseconds.
            /// </summary>
            public long Seconds;
            public long Nanoseconds;
        }
    }
}
