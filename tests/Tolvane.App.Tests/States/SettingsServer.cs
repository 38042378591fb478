using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvane.App.Tests.States;

/// <summary>
/// A real HTTP server on loopback that answers every GET with one scripted status and body (or a scripted handler), or
/// holds the request without answering until it is disposed.
/// </summary>
internal sealed class SettingsServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public SettingsServer(int status, string body, bool answer = true)
        : this(answer ? context => Answer(context, status, body) : null)
    {
    }

    /// <summary>A server whose every request is answered by <paramref name="handler"/> (null: held without an answer).</summary>
    public SettingsServer(Func<HttpListenerContext, Task>? handler)
    {
        Port = FreePort();
        _listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        _listener.Start();
        _loop = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                Requests++;
                if (handler is null)
                {
                    continue;
                }

                try
                {
                    await handler(context);
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The client went away mid-answer (it refused an endless body, say).
                }
            }
        });
    }

    /// <summary>Answers with <paramref name="status"/> and <paramref name="body"/> and closes the response.</summary>
    public static async Task Answer(HttpListenerContext context, int status, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    public int Port { get; }

    public int Requests { get; private set; }

    public string Uri => "http://127.0.0.1:" + Port + "/game-settings.json";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Abort();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
