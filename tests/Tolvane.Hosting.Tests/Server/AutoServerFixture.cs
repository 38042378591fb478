using System.Net;
using System.Net.Sockets;
using System.Text;
using Tolvane.Hosting.Server;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// An <see cref="AutoServer"/> on a port the system picks, on a manual clock, with a "main thread" of its own that
/// drains the job queue every millisecond (as the server state does once per frame), and raw and HttpClient access.
/// </summary>
internal sealed class AutoServerFixture : IDisposable
{
    public const int RealTimeBound = 10_000;

    private readonly Thread _main;
    private volatile bool _done;

    public AutoServerFixture(Action<AutoServer> addRoutes, Func<ManualClock, AutoServerSettings>? settings = null)
    {
        Clock = new ManualClock();
        Server = new AutoServer("Test", settings?.Invoke(Clock) ?? new AutoServerSettings { TimeProvider = Clock });
        addRoutes(Server);
        Server.Start(null);
        Assert.True(Server.Port > 0);
        _main = new Thread(Drain) { IsBackground = true, Name = "test main" };
        _main.Start();
        Http = NewClient(Server.Port, RealTimeBound);
    }

    public AutoServer Server { get; }

    public ManualClock Clock { get; }

    public HttpClient Http { get; }

    public int MainThreadId => _main.ManagedThreadId;

    /// <summary>
    /// An HTTP client of the server on <paramref name="port"/> that opens a new connection for every request, as the
    /// server serves one request per connection. The framework's client otherwise keeps the connection of an HTTP/1.0
    /// answer for the next request although the answer offered no keep-alive, and a request it sends there while the
    /// server closes that connection ends without an answer.
    /// </summary>
    public static HttpClient NewClient(int port, int timeoutMilliseconds) =>
        new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero })
        {
            BaseAddress = new System.Uri("http://127.0.0.1:" + port),
            Timeout = TimeSpan.FromMilliseconds(timeoutMilliseconds),
        };

    /// <summary>Sends <paramref name="request"/> on a new connection and returns everything the server sent until it closed.</summary>
    public Task<string> Raw(string request) => Raw(Encoding.UTF8.GetBytes(request));

    public async Task<string> Raw(byte[] request)
    {
        using Socket socket = await Connect();
        await socket.SendAsync(request);
        return await ReadToClose(socket);
    }

    /// <summary>An open connection to the server.</summary>
    public async Task<Socket> Connect()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Server.Port));
        return socket;
    }

    /// <summary>Everything the server sends on <paramref name="socket"/> until it closes it; fails after the real-time bound.</summary>
    public static async Task<string> ReadToClose(Socket socket)
    {
        using var bound = new CancellationTokenSource(RealTimeBound);
        var received = new MemoryStream();
        byte[] buffer = new byte[4096];
        while (true)
        {
            int read;
            try
            {
                read = await socket.ReceiveAsync(buffer, SocketFlags.None, bound.Token);
            }
            catch (SocketException)
            {
                break;
            }

            if (read == 0)
            {
                break;
            }

            received.Write(buffer, 0, read);
        }

        return Encoding.UTF8.GetString(received.ToArray());
    }

    /// <summary>Waits (bounded in real time) until <paramref name="done"/> holds; the server works on other threads meanwhile.</summary>
    public static bool WaitUntil(Func<bool> done)
    {
        return SpinWait.SpinUntil(done, RealTimeBound);
    }

    public void Dispose()
    {
        Http.Dispose();
        Server.Stop();
        _done = true;
        _main.Join();
    }

    private void Drain()
    {
        while (!_done)
        {
            Server.HandleRequestSynchronously();
            Thread.Sleep(1);
        }
    }
}
