using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Korframe.Net.Sockets;
using Tolvane.Engine;

namespace Tolvane.Hosting.Server;

/// <summary>
/// A small in-process HTTP/1.0 server: one TCP port, a listener thread of its own ("AutoServer " + name) that accepts
/// with blocking calls, asynchronous receive, parse and send per connection on the runtime's pool threads, one
/// response per connection, and ordered routes. Asynchronous routes are queued and run on the thread that calls
/// <see cref="HandleRequestSynchronously"/> (the main thread, once per frame, and between frames as soon as they are
/// queued when that thread runs a runtime's main-thread context), so they may touch matches without locks. It can serve files below <see cref="DocRoot"/>. Requests are bounded (<see cref="AutoServerSettings"/>):
/// header and body sizes, idle and whole-request time-outs, open connections; a bad request gets its error status
/// and never affects another connection.
/// </summary>
public sealed partial class AutoServer : IDisposable
{
    /// <summary>The size of a file-serving chunk.</summary>
    public const int StreamChunkSize = 16384;

    private static readonly Dictionary<string, string> MimeTable = new(StringComparer.Ordinal)
    {
        [string.Empty] = "application/octet-stream",
        [".html"] = "text/html",
        [".js"] = "application/javascript",
        [".json"] = "application/json",
        [".css"] = "text/css",
        [".txt"] = "text/plain",
        [".xml"] = "application/xml",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".png"] = "image/png",
        [".gif"] = "image/gif",
        [".svg"] = "image/svg+xml",
    };

    private readonly List<Handler> _handlers = new();
    private readonly AutoServerSettings _settings;
    private readonly ConcurrentDictionary<StateObject, byte> _connections = new();
    private ThreadSafeQueue<Action> _jobs = new();
    private volatile bool _stop;
    private volatile MainThreadContext? _mainThread;
    private int _drainPosted;
    private long _bytesReceived;
    private long _acceptedCount;
    private volatile int _port;
    private Socket? _listeningSocket;
    private Socket? _acceptedSocket;
    private Thread? _serverThread;

    /// <summary>A stopped server named <paramref name="name"/> with no routes and the default limits.</summary>
    public AutoServer(string name)
        : this(name, null)
    {
    }

    /// <summary>A stopped server named <paramref name="name"/> with no routes and <paramref name="settings"/> (null: defaults).</summary>
    public AutoServer(string name, AutoServerSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _settings = settings ?? new AutoServerSettings();
    }

    /// <summary>A byte route: (path, body) to the answer's bytes.</summary>
    public delegate byte[] ResponseByteDelegate(string path, string body);

    /// <summary>A stream route: (path, body) to a readable stream and its size.</summary>
    public delegate Stream ResponseStreamDelegate(string path, string body, out long size);

    /// <summary>A text route: (path, body) to the answer's text.</summary>
    public delegate string ResponseDelegate(string path, string body);

    /// <summary>The method of a request.</summary>
    public enum RequestMethod
    {
        /// <summary>Not a method the server answers.</summary>
        Invalid = 0,

        /// <summary>"GET".</summary>
        Get = 1,

        /// <summary>"POST".</summary>
        Post = 2,

        /// <summary>"HEAD".</summary>
        Head = 3,
    }

    /// <summary>The content types of served files by lower-case extension with its dot; the empty key is the fallback.</summary>
    public static IReadOnlyDictionary<string, string> Mime => MimeTable;

    /// <summary>The bound TCP port; 0 while not listening.</summary>
    public int Port => _port;

    /// <summary>The server's name, part of the listener thread's name.</summary>
    public string Name { get; }

    /// <summary>The folder files are served from; none by default, and then no file is served.</summary>
    public string? DocRoot { get; set; }

    /// <summary>The listener thread's name.</summary>
    public string ThreadName => "AutoServer " + Name;

    /// <summary>Connections open now (accepted and not yet closed).</summary>
    public int OpenConnectionCount => _connections.Count;

    /// <summary>Asynchronous jobs waiting for <see cref="HandleRequestSynchronously"/>.</summary>
    public int PendingJobCount => _jobs.Count;

    /// <summary>Request bytes received over all connections; for tests that must know a byte has arrived.</summary>
    internal long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>The listener thread while listening; for tests.</summary>
    internal Thread? ListenerThread => _serverThread;

    /// <summary>The address the listening socket is bound to, or null while not listening.</summary>
    internal IPAddress? LocalAddress => (_listeningSocket?.LocalEndPoint as IPEndPoint)?.Address;

    /// <summary>The content type of a file name by its lower-cased extension; "application/octet-stream" when none is listed.</summary>
    public static string GuessMime(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        string lower = fileName.ToLowerInvariant();
        int dot = lower.LastIndexOf('.');
        return dot >= 0 && MimeTable.TryGetValue(lower[dot..], out string? type) ? type : MimeTable[string.Empty];
    }

    /// <summary>
    /// Binds to the first of <paramref name="ports"/> that can be bound on <see cref="AutoServerSettings.BindAddress"/>
    /// (none given: a port the system picks), listens and starts the listener thread. When no port binds,
    /// <see cref="Port"/> stays 0 and nothing else happens. Main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">When the server is already listening.</exception>
    public void Start(IEnumerable<int>? ports)
    {
        if (_port > 0)
        {
            throw new InvalidOperationException("The server '" + Name + "' is already listening on port " + _port + ".");
        }

        _jobs = new ThreadSafeQueue<Action>();
        _stop = false;
        var socket = new Socket(_settings.BindAddress.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        int bound = 0;
        foreach (int port in ports ?? [0])
        {
            if (port is < 0 or > IPEndPoint.MaxPort)
            {
                continue;
            }

            try
            {
                socket.Bind(new IPEndPoint(_settings.BindAddress, port));
                bound = ((IPEndPoint)socket.LocalEndPoint!).Port;
                break;
            }
            catch (SocketException)
            {
            }
        }

        if (bound < 1)
        {
            socket.Dispose();
            return;
        }

        socket.Listen(_settings.Backlog);
        _listeningSocket = socket;
        _port = bound;
        _serverThread = new Thread(ListenerLoop) { IsBackground = true, Name = ThreadName };
        _serverThread.Start();
    }

    /// <summary>
    /// Stops listening: closes the listening socket, waits for the listener thread, and closes every open connection
    /// (their requests go unanswered). Only sets the stop flag when the server is not listening. Main thread.
    /// </summary>
    public void Stop()
    {
        _stop = true;
        Thread.MemoryBarrier();
        if (_port < 1)
        {
            return;
        }

        _listeningSocket?.Close();
        _acceptedSocket?.Close();
        _serverThread?.Join();
        _serverThread = null;
        foreach (StateObject connection in _connections.Keys)
        {
            connection.Abort();
        }
    }

    /// <summary>Stops the server.</summary>
    public void Dispose() => Stop();

    /// <summary>
    /// Appends a route with a byte handler; <paramref name="async"/> routes run in <see cref="HandleRequestSynchronously"/>.
    /// A route that <paramref name="changesState"/> is refused to requests a browser sends on behalf of another site
    /// (see <see cref="RequestGuard"/>).
    /// </summary>
    public void AddHandler(Func<RequestMethod, string, bool> match, ResponseByteDelegate handler, bool async, string? contentType, bool changesState = false)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(new Handler { Match = match, Handle = handler, Async = async, ContentType = contentType, ChangesState = changesState });
    }

    /// <summary>
    /// Appends an asynchronous "text/plain" route for any method: with a star in <paramref name="path"/> it matches
    /// every request path that begins with the text before the star, else only the equal path (ordinal). The text is
    /// sent as UTF-8.
    /// </summary>
    public void AddHandler(string path, ResponseDelegate handler, bool changesState = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(handler);
        int star = path.IndexOf('*', StringComparison.Ordinal);
        Func<RequestMethod, string, bool> match = star >= 0
            ? (_, requested) => requested.StartsWith(path[..star], StringComparison.Ordinal)
            : (_, requested) => string.Equals(requested, path, StringComparison.Ordinal);
        AddHandler(match, (requestPath, body) => Encoding.UTF8.GetBytes(handler(requestPath, body)), true, "text/plain", changesState);
    }

    /// <summary>
    /// Runs every queued asynchronous route on the calling thread, in queue order, until the queue is empty. When the
    /// caller runs on a runtime's main thread (its <see cref="MainThreadContext"/> is current), requests queued from
    /// then on also post a drain to that context, so a main thread idling between frames answers them at once
    /// instead of at its next call; they still run only on that thread.
    /// </summary>
    public void HandleRequestSynchronously()
    {
        if (SynchronizationContext.Current is MainThreadContext main && !ReferenceEquals(main, _mainThread))
        {
            _mainThread = main;
        }

        while (_jobs.TryTake(out Action? job))
        {
            job();
        }
    }

    private static void DrainPosted(object? state)
    {
        var server = (AutoServer)state!;
        Volatile.Write(ref server._drainPosted, 0);

        // A stopped server's requests were abandoned with their connections; their routes must not run any more.
        if (!server._stop)
        {
            server.HandleRequestSynchronously();
        }
    }

    /// <summary>Queues an asynchronous route and, once per batch, asks the main thread to drain the queue.</summary>
    private void QueueJob(Action job)
    {
        _jobs.Add(job);
        MainThreadContext? main = _mainThread;
        if (main is not null && Interlocked.Exchange(ref _drainPosted, 1) == 0)
        {
            main.Post(DrainPosted, this);
        }
    }

    private void ListenerLoop()
    {
        Socket listening = _listeningSocket!;
        while (!_stop)
        {
            try
            {
                Socket accepted = listening.Accept();
                _acceptedSocket = accepted;
                Thread.MemoryBarrier();
                if (_stop)
                {
                    accepted.Close();
                    break;
                }

                StartConnection(accepted);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // A failed accept is the client's loss; the listener goes on (or sees the stop flag).
            }
        }

        listening.Close();
        _listeningSocket = null;
        _port = 0;
    }

    /// <summary>One route.</summary>
    public sealed class Handler
    {
        /// <summary>Whether the route answers a request of this method and path.</summary>
        public Func<RequestMethod, string, bool> Match { get; init; } = static (_, _) => false;

        /// <summary>The byte handler.</summary>
        public ResponseByteDelegate? Handle { get; init; }

        /// <summary>The stream handler, used instead of <see cref="Handle"/> when set.</summary>
        public ResponseStreamDelegate? HandleStream { get; init; }

        /// <summary>The answer's content type.</summary>
        public string? ContentType { get; init; }

        /// <summary>Whether the route runs in <see cref="HandleRequestSynchronously"/>.</summary>
        public bool Async { get; init; }

        /// <summary>Whether the route changes the server's state, so that only its own pages and non-browser clients may call it.</summary>
        public bool ChangesState { get; init; }
    }
}
