using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvane.App.Tests.Common.Net;

/// <summary>
/// A one-request HTTP server on a loopback TCP port that keeps the exact bytes it received: the request head and the
/// body (by Content-Length). It answers with the given status and body, or never answers when told to stay silent.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly TaskCompletionSource<Request> _received = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();

    public RawHttpServer(int status = 200, string body = "ok", bool silent = false)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = ServeAsync(status, Encoding.UTF8.GetBytes(body), silent);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The request as it arrived; fails the test after 10 s without one.</summary>
    public async Task<Request> ReceivedAsync() => await _received.Task.WaitAsync(TimeSpan.FromSeconds(10));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task ServeAsync(int status, byte[] body, bool silent)
    {
        try
        {
            using TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
            NetworkStream stream = client.GetStream();
            var received = new MemoryStream();
            var buffer = new byte[8192];
            int headEnd;
            while ((headEnd = IndexOf(received.GetBuffer(), (int)received.Length, "\r\n\r\n"u8)) < 0)
            {
                int read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                {
                    throw new IOException("The client closed before the request head ended.");
                }

                received.Write(buffer, 0, read);
            }

            string head = Encoding.ASCII.GetString(received.GetBuffer(), 0, headEnd);
            int length = ContentLength(head);
            int bodyStart = headEnd + 4;
            while (received.Length < bodyStart + length)
            {
                int read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                {
                    throw new IOException("The client closed before the body ended.");
                }

                received.Write(buffer, 0, read);
            }

            byte[] all = received.ToArray();
            _received.TrySetResult(new Request(head, all[bodyStart..(bodyStart + length)]));
            if (silent)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }

            byte[] answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(answer, _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
            _received.TrySetException(exception);
        }
    }

    private static int ContentLength(string head)
    {
        foreach (string line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                return int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    private static int IndexOf(byte[] data, int length, ReadOnlySpan<byte> pattern) => data.AsSpan(0, length).IndexOf(pattern);

    /// <summary>One received request: its head (request line and headers, without the blank line) and its body bytes.</summary>
    public sealed record Request(string Head, byte[] Body)
    {
        public string RequestLine => Head.Split("\r\n")[0];

        public string? Header(string name)
        {
            foreach (string line in Head.Split("\r\n").Skip(1))
            {
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0 && line[..colon].Equals(name, StringComparison.OrdinalIgnoreCase))
                {
                    return line[(colon + 1)..].Trim();
                }
            }

            return null;
        }
    }
}
