using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Hosting.Server;

/// <summary>Receiving, parsing and routing one request per connection, on the runtime's pool threads.</summary>
public sealed partial class AutoServer
{
    private void StartConnection(Socket socket)
    {
        var state = new StateObject(socket, _settings) { Sequence = ++_acceptedCount };
        if (_connections.Count >= _settings.MaxConnections && !CloseOldestIdle())
        {
            state.Close();
            return;
        }

        _connections.TryAdd(state, 0);
        _ = Task.Run(() => ServeAsync(state));
    }

    /// <summary>
    /// Makes room at the cap: closes the connection that was accepted first among those that have not yet sent a
    /// whole request, so that idle connections held open by one client cannot keep out the next real request. False
    /// when every open connection is waiting for its answer. Listener thread.
    /// </summary>
    private bool CloseOldestIdle()
    {
        StateObject? oldest = null;
        foreach (StateObject connection in _connections.Keys)
        {
            if (!connection.RequestReceived && (oldest is null || connection.Sequence < oldest.Sequence))
            {
                oldest = connection;
            }
        }

        if (oldest is null)
        {
            return false;
        }

        _connections.TryRemove(oldest, out _);
        oldest.Abort();
        return true;
    }

    private async Task ServeAsync(StateObject state)
    {
        try
        {
            Request? request = await ReceiveRequestAsync(state);
            if (request is not null)
            {
                await RouteAsync(state, request);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Timed out, closed by the peer or by Stop: nothing is owed to this connection.
        }
        catch (Exception e)
        {
            await TrySendFailure(state, e);
        }
        finally
        {
            state.Close();
            _connections.TryRemove(state, out _);
        }
    }

    private async Task TrySendFailure(StateObject state, Exception failure)
    {
        try
        {
            await SendResponseAsync(state, 500, FailureAnswer(state.Path, failure), "text/plain");
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Receives and parses one request; null when it was refused (and answered) or the connection ended.</summary>
    private async Task<Request?> ReceiveRequestAsync(StateObject state)
    {
        while (true)
        {
            if (state.BufLen == state.Buf.Length)
            {
                await SendResponseAsync(state, 431, null, null);
                return null;
            }

            int received = await ReceiveAsync(state, state.Buf.AsMemory(state.BufLen));
            if (received <= 0)
            {
                return null;
            }

            int searchFrom = Math.Max(0, state.BufLen - 3);
            state.BufLen += received;
            state.BodyStart = FindHeaderEnd(state.Buf, searchFrom, state.BufLen);
            if (state.BodyStart >= 0)
            {
                break;
            }
        }

        string head = Encoding.UTF8.GetString(state.Buf, 0, state.BodyStart - 2).Replace("\r", string.Empty, StringComparison.Ordinal);
        string[] lines = head.Split('\n');
        string requestLine = lines[0];
        RequestMethod method = MethodOf(requestLine);
        int firstSpace = requestLine.IndexOf(' ', StringComparison.Ordinal);
        int lastSpace = requestLine.LastIndexOf(' ');
        if (method == RequestMethod.Invalid || firstSpace == lastSpace)
        {
            await SendResponseAsync(state, 400, null, null);
            return null;
        }

        state.Path = requestLine[(firstSpace + 1)..lastSpace].Trim();
        if (method == RequestMethod.Get
            && string.Equals(HeaderValue(lines, "upgrade"), "websocket", StringComparison.OrdinalIgnoreCase)
            && string.Equals(HeaderValue(lines, "sec-websocket-version"), "13", StringComparison.OrdinalIgnoreCase))
        {
            await SendResponseAsync(state, 404, null, null);
            return null;
        }

        string body = string.Empty;
        if (method == RequestMethod.Post)
        {
            string? declared = HeaderValue(lines, "content-length");
            if (!int.TryParse(declared, NumberStyles.None, CultureInfo.InvariantCulture, out int length))
            {
                // Not a number, negative, or past 32 bits: a length the server cannot honour.
                bool tooLarge = declared is not null && declared.Length > 0 && declared.All(char.IsAsciiDigit);
                await SendResponseAsync(state, tooLarge ? 413 : 400, null, null);
                return null;
            }

            if (length > _settings.MaxBodyBytes)
            {
                await SendResponseAsync(state, 413, null, null);
                return null;
            }

            string? received = await ReceiveBodyAsync(state, length);
            if (received is null)
            {
                return null;
            }

            body = received;
        }

        state.RequestReceived = true;
        return new Request(method, state.Path, body)
        {
            Host = ExactHeaderValue(lines, "host"),
            Origin = ExactHeaderValue(lines, "origin"),
            FetchSite = ExactHeaderValue(lines, "sec-fetch-site"),
        };
    }

    /// <summary>
    /// The body of <paramref name="length"/> bytes: what came with the header block, then the rest as it arrives; null
    /// when the peer stopped sending half-way.
    /// </summary>
    private async Task<string?> ReceiveBodyAsync(StateObject state, int length)
    {
        int arrived = state.BufLen - state.BodyStart;
        if (arrived >= length)
        {
            return Encoding.UTF8.GetString(state.Buf, state.BodyStart, length);
        }

        state.ExpectedPostLength = length;
        state.PostBuffer = new byte[length];
        Buffer.BlockCopy(state.Buf, state.BodyStart, state.PostBuffer, 0, arrived);
        while (arrived < length)
        {
            int received = await ReceiveAsync(state, state.PostBuffer.AsMemory(arrived));
            if (received <= 0)
            {
                return null;
            }

            arrived += received;
        }

        return Encoding.UTF8.GetString(state.PostBuffer, 0, length);
    }

    /// <summary>
    /// One receive, cancelled when the connection has sent nothing for the idle time-out (counted from its last bytes)
    /// or its request time runs out (counted from its accept).
    /// </summary>
    private async Task<int> ReceiveAsync(StateObject state, Memory<byte> into)
    {
        TimeProvider clock = _settings.TimeProvider;
        TimeSpan idleLeft = _settings.IdleTimeout - clock.GetElapsedTime(state.LastActivity);
        TimeSpan requestLeft = _settings.RequestTimeout - clock.GetElapsedTime(state.Started);
        TimeSpan wait = idleLeft < requestLeft ? idleLeft : requestLeft;
        if (wait <= TimeSpan.Zero)
        {
            throw new OperationCanceledException("The connection was idle or its request took too long.");
        }

        state.CancelAfter(wait);
        int received = await state.Socket.ReceiveAsync(into, SocketFlags.None, state.Cancel.Token);
        state.LastActivity = clock.GetTimestamp();
        Interlocked.Add(ref _bytesReceived, Math.Max(received, 0));
        return received;
    }

    private async Task RouteAsync(StateObject state, Request request)
    {
        // From here the connection waits for its answer, not for the peer: it gets the whole request time again.
        state.CancelAfter(_settings.RequestTimeout);
        var local = (IPEndPoint)state.Socket.LocalEndPoint!;
        string? refusal = RequestGuard.CheckHost(request.Host, local);
        if (refusal is not null)
        {
            await SendResponseAsync(state, 403, Encoding.UTF8.GetBytes(refusal), "text/plain");
            return;
        }

        for (int i = 0; i < _handlers.Count; i++)
        {
            Handler handler = _handlers[i];
            if (!handler.Match(request.Method, request.Path))
            {
                continue;
            }

            refusal = handler.ChangesState ? RequestGuard.CheckSite(request.FetchSite, request.Origin, local) : null;
            if (refusal is not null)
            {
                await SendResponseAsync(state, 403, Encoding.UTF8.GetBytes(refusal), "text/plain");
                return;
            }

            Response response;
            if (handler.Async)
            {
                var answered = new TaskCompletionSource<Response>(TaskCreationOptions.RunContinuationsAsynchronously);
                QueueJob(() => answered.TrySetResult(RunHandler(handler, request)));
                response = await answered.Task.WaitAsync(state.Cancel.Token);
            }
            else
            {
                response = RunHandler(handler, request);
            }

            await SendAsync(state, response);
            return;
        }

        await ServeFileAsync(state, request);
    }

    private static Response RunHandler(Handler handler, Request request)
    {
        try
        {
            if (handler.HandleStream is not null)
            {
                Stream stream = handler.HandleStream(request.Path, request.Body, out long size);
                return Response.OfStream(200, stream, size, handler.ContentType);
            }

            byte[] content = handler.Handle is null ? [] : handler.Handle(request.Path, request.Body);
            return new Response(200, content, handler.ContentType);
        }
        catch (HttpStatusException e)
        {
            return new Response(e.StatusCode, Encoding.UTF8.GetBytes(e.Message), "text/plain");
        }
        catch (Exception e)
        {
            return new Response(500, FailureAnswer(request.Path, e), "text/plain");
        }
    }

    /// <summary>
    /// The body of a 500 answer: "Internal server error", then the failure's type and message. The stack trace, which
    /// names files of this machine, goes to the log, not to whoever asked.
    /// </summary>
    private static byte[] FailureAnswer(string path, Exception failure)
    {
        Log.Error("[AutoServer] The request for '" + path + "' failed: " + failure);
        return Encoding.UTF8.GetBytes("Internal server error\n" + failure.GetType().FullName + ": " + failure.Message);
    }

    private async Task ServeFileAsync(StateObject state, Request request)
    {
        string path = request.Path;
        if (string.IsNullOrWhiteSpace(path) || path == "/")
        {
            path = "/index.html";
        }

        path = path.Replace("..", ".", StringComparison.Ordinal);
        string? file = DocRoot is not null && path.StartsWith('/') ? FileBelowRoot(DocRoot, path) : null;
        if (file is null)
        {
            await SendNotFoundAsync(state, path);
            return;
        }

        if (request.Method == RequestMethod.Head)
        {
            await SendResponseAsync(state, 200, null, GuessMime(file));
            return;
        }

        Stream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure's message names the file's folder: it goes to the log, the asker gets the plain answer.
            Log.Warning("[AutoServer] The file for '" + path + "' could not be opened: " + e.Message);
            await SendNotFoundAsync(state, path);
            return;
        }

        await SendAsync(state, Response.OfStream(200, stream, stream.Length, GuessMime(file)));
    }

    // Plain text, so that a browser never reads the echoed path as a page; no folder of this machine is named.
    private static Task SendNotFoundAsync(StateObject state, string path) =>
        SendResponseAsync(state, 404, Encoding.UTF8.GetBytes("File not found " + path), "text/plain");

    /// <summary>The existing file <paramref name="path"/> names below <paramref name="root"/>, or null; nothing outside the root is ever named.</summary>
    private static string? FileBelowRoot(string root, string path)
    {
        try
        {
            string fullRoot = Path.GetFullPath(root);
            string full = Path.GetFullPath(Path.Combine(fullRoot, path.TrimStart('/')));
            string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
            return full.StartsWith(prefix, StringComparison.Ordinal) && File.Exists(full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static RequestMethod MethodOf(string requestLine)
    {
        if (requestLine.StartsWith("GET ", StringComparison.Ordinal))
        {
            return RequestMethod.Get;
        }

        if (requestLine.StartsWith("POST ", StringComparison.Ordinal))
        {
            return RequestMethod.Post;
        }

        return requestLine.StartsWith("HEAD ", StringComparison.Ordinal) ? RequestMethod.Head : RequestMethod.Invalid;
    }

    /// <summary>
    /// The value of the first header line after the request line whose lower-cased text begins with
    /// <paramref name="name"/> and has a colon after its first character; null when there is none.
    /// </summary>
    private static string? HeaderValue(string[] lines, string name)
    {
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            int colon = line.IndexOf(':', 1);
            if (colon > 0 && line.ToLowerInvariant().StartsWith(name, StringComparison.Ordinal))
            {
                return line[(colon + 1)..].Trim();
            }
        }

        return null;
    }

    /// <summary>The value of the first header line named exactly <paramref name="name"/> (ignoring case); null when there is none.</summary>
    private static string? ExactHeaderValue(string[] lines, string name)
    {
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line.AsSpan(0, colon).Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                return line[(colon + 1)..].Trim();
            }
        }

        return null;
    }

    /// <summary>The index just after the first LF LF or CR LF CR LF at or after <paramref name="from"/>, or -1.</summary>
    private static int FindHeaderEnd(byte[] buf, int from, int length)
    {
        for (int i = from; i < length; i++)
        {
            if (buf[i] != (byte)'\n')
            {
                continue;
            }

            if (i + 1 < length && buf[i + 1] == (byte)'\n')
            {
                return i + 2;
            }

            if (i + 2 < length && buf[i + 1] == (byte)'\r' && buf[i + 2] == (byte)'\n' && i > 0 && buf[i - 1] == (byte)'\r')
            {
                return i + 3;
            }
        }

        return -1;
    }

    /// <summary>A parsed request.</summary>
    private sealed record Request(RequestMethod Method, string Path, string Body)
    {
        /// <summary>The "Host" header; null when the request has none.</summary>
        public string? Host { get; init; }

        /// <summary>The "Origin" header; null when the request has none.</summary>
        public string? Origin { get; init; }

        /// <summary>The "Sec-Fetch-Site" header; null when the request has none.</summary>
        public string? FetchSite { get; init; }
    }

    /// <summary>One connection: its socket, the header buffer and what parsing found.</summary>
    internal sealed class StateObject
    {
        private readonly ITimer _deadline;
        private int _closed;
        private bool _requestReceived;

        public StateObject(Socket socket, AutoServerSettings settings)
        {
            Socket = socket;
            Buf = new byte[settings.MaxHeaderBytes];
            Started = settings.TimeProvider.GetTimestamp();
            LastActivity = Started;
            Cancel = new CancellationTokenSource();
            _deadline = settings.TimeProvider.CreateTimer(static source => ((StateObject)source!).CancelSafely(), this, settings.IdleTimeout, Timeout.InfiniteTimeSpan);
        }

        public Socket Socket { get; }

        public byte[] Buf { get; }

        public int BufLen { get; set; }

        public int BodyStart { get; set; } = -1;

        public int ExpectedPostLength { get; set; }

        public byte[]? PostBuffer { get; set; }

        public string Path { get; set; } = string.Empty;

        public long Started { get; }

        /// <summary>The order of acceptance: 1 for the server's first connection.</summary>
        public long Sequence { get; init; }

        public long LastActivity { get; set; }

        /// <summary>Whether the whole request has arrived; until then the connection is idle and may be closed to make room.</summary>
        public bool RequestReceived
        {
            get => Volatile.Read(ref _requestReceived);
            set => Volatile.Write(ref _requestReceived, value);
        }

        public CancellationTokenSource Cancel { get; }

        /// <summary>Cancels what the connection waits for once <paramref name="after"/> has passed on the server's clock, instead of any earlier deadline.</summary>
        public void CancelAfter(TimeSpan after) => _deadline.Change(after, Timeout.InfiniteTimeSpan);

        /// <summary>Ends whatever the connection waits for (Stop).</summary>
        public void Abort()
        {
            CancelSafely();
            Close();
        }

        private void CancelSafely()
        {
            try
            {
                Cancel.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }

        public void Close()
        {
            if (Interlocked.Exchange(ref _closed, 1) != 0)
            {
                return;
            }

            try
            {
                Socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }

            Socket.Close();
            _deadline.Dispose();
            Cancel.Dispose();
        }
    }
}
