using System.Text;
using Tolvane.App.Common.Utils;
using Tolvane.Engine;

namespace Tolvane.App.Common.Net;

/// <summary>
/// One HTTP request over the process's shared <see cref="HttpClient"/>: a download ("GET") when there is no body,
/// otherwise an upload of the body with the request's method. <see cref="SendData"/> returns at once; the completion
/// calls <see cref="OnSuccessful"/> or <see cref="OnError"/>, and download progress <see cref="OnProgress"/>, each
/// through the synchronisation context of the thread that called <see cref="SendData"/> (the main thread's, for a
/// call from the frame loop) and each subscriber safely (<see cref="ActionExtensions.InvokeSafe{T}"/>). A transport
/// failure, an HTTP error status or the time-out (<see cref="Timeout"/>, 5000 ms) is an error; nothing is retried.
/// </summary>
public class NetClient
{
    /// <summary>The most connections the shared client opens to one endpoint at a time.</summary>
    public const int MaxConnectionsPerEndpoint = 20;

    private const int DefaultTimeoutMilliseconds = 5000;
    private const int ReadChunkBytes = 16 * 1024;

    // One handler for the process: connections are pooled per endpoint, the system proxy applies, no credentials.
    private static readonly HttpClient _shared = new(
        new SocketsHttpHandler
        {
            MaxConnectionsPerServer = MaxConnectionsPerEndpoint,
            PreAuthenticate = false,
            Credentials = null,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
    {
        // Each request has its own time-out (Timeout); the shared client never cuts one short.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>A "POST" of <paramref name="form"/> to <paramref name="urlRequest"/>, or a "GET" without a form; time-out 5000 ms.</summary>
    /// <exception cref="UriFormatException">When <paramref name="urlRequest"/> is not an absolute URI.</exception>
    public NetClient(string urlRequest, MultipartForm? form)
    {
        RequestData = NetRequestData.Post(urlRequest, form);
        Uri = new NetUri(urlRequest);
    }

    /// <summary>Milliseconds the whole request (connection, headers and body) may take before it fails.</summary>
    public int Timeout { get; set; } = DefaultTimeoutMilliseconds;

    /// <summary>Whether credentials are sent before the server asks; always false (no credentials are sent).</summary>
    public bool PreAuthenticate => false;

    /// <summary>The user agent sent, or null for none.</summary>
    public string? UserAgent { get; set; }

    /// <summary>What the request sends.</summary>
    public NetRequestData RequestData { get; }

    /// <summary>The request's method.</summary>
    public string Method => RequestData.Method;

    /// <summary>The address.</summary>
    public NetUri Uri { get; }

    /// <summary>The request of the last attempt, or null before <see cref="SendData"/>.</summary>
    public HttpRequestMessage? Request { get; private set; }

    /// <summary>The response, or null when none arrived.</summary>
    public HttpResponseMessage? Response { get; private set; }

    /// <summary>Called with this client when the request completed with a success status.</summary>
    public Action<NetClient>? OnSuccessful { get; set; } = static _ => { };

    /// <summary>Called with this client when the request failed; <see cref="Error"/> says why.</summary>
    public Action<NetClient>? OnError { get; set; } = static _ => { };

    /// <summary>Called with this client as a download's body arrives; <see cref="Progress"/> says how far.</summary>
    public Action<NetClient>? OnProgress { get; set; } = static _ => { };

    /// <summary>The response body of a completed request, or null.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary><see cref="Bytes"/> as UTF-8 text, or "" without a body.</summary>
    public string Text => Bytes is null ? string.Empty : Encoding.UTF8.GetString(Bytes);

    /// <summary>Why the request failed, or null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Percentage of a download's body received at the last progress notice; 0 before any.</summary>
    public int Progress { get; private set; }

    /// <summary>True once the request has completed, successfully or not, and its completion callback was called or posted to the sender's context.</summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// Starts the request and returns at once; the transfer runs in the background. <paramref name="userToken"/> is
    /// not used by the request. Call once per client.
    /// </summary>
    /// <exception cref="InvalidOperationException">When the request was already sent.</exception>
    public virtual void SendData(object? userToken = null)
    {
        if (Request is not null)
        {
            throw new InvalidOperationException($"The request to {Uri} was already sent.");
        }

        Request = CreateRequest();
        SynchronizationContext? caller = SynchronizationContext.Current;
        _ = Task.Run(() => TransferAsync(Request, caller));
    }

    /// <summary>The HTTP request for <see cref="RequestData"/>: every given header, the body when there is one.</summary>
    protected virtual HttpRequestMessage CreateRequest()
    {
        var request = new HttpRequestMessage(new HttpMethod(RequestData.Method), Uri.Uri);
        if (RequestData.PostData is not null)
        {
            request.Content = new ByteArrayContent(RequestData.PostData);
        }

        foreach (KeyValuePair<string, string> header in RequestData.Headers)
        {
            // The user agent comes from UserAgent alone; empty values of the request's dedicated headers are not sent.
            if (header.Key.Equals("User-Agent", StringComparison.OrdinalIgnoreCase) || header.Value.Length == 0)
            {
                continue;
            }

            if (!request.Headers.TryAddWithoutValidation(header.Key, header.Value) && request.Content is not null)
            {
                // Content headers ("Content-Type" of a multipart form) belong to the body.
                request.Content.Headers.Remove(header.Key);
                request.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        if (!string.IsNullOrEmpty(UserAgent))
        {
            request.Headers.UserAgent.Clear();
            request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        }

        return request;
    }

    private static void Raise(SynchronizationContext? caller, Action<NetClient>? callback, NetClient client)
    {
        if (caller is null)
        {
            callback.InvokeSafe(client);
            return;
        }

        caller.Post(static state => ((Notice)state!).Run(), new Notice(callback, client));
    }

    private async Task TransferAsync(HttpRequestMessage request, SynchronizationContext? caller)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        Exception? error = null;
        byte[]? body = null;
        try
        {
            HttpResponseMessage response = await _shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            Response = response;
            using (response)
            {
                if (!response.IsSuccessStatusCode)
                {
                    throw new HttpRequestException($"{Method} {Uri.Uri} answered {(int)response.StatusCode} {response.ReasonPhrase}.", null, response.StatusCode);
                }

                body = await ReadBodyAsync(response, caller, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            error = new TimeoutException($"{Method} {Uri.Uri} took longer than {Timeout} ms.");
        }
        catch (Exception exception)
        {
            // Whatever ends the transfer is the request's error: the background task must always report back.
            error = exception;
        }

        Bytes = body;
        Error = error;
        Action<NetClient>? completion = error is null ? OnSuccessful : OnError;
        if (caller is null)
        {
            IsDone = true;
            completion.InvokeSafe(this);
            return;
        }

        Raise(caller, completion, this);
        IsDone = true;
    }

    private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, SynchronizationContext? caller, CancellationToken cancellation)
    {
        long? length = response.Content.Headers.ContentLength;
        bool reportProgress = RequestData.PostData is null;
        using var body = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length.Value : ReadChunkBytes);
        await using Stream stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var chunk = new byte[ReadChunkBytes];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            body.Write(chunk, 0, read);
            if (reportProgress && length is > 0)
            {
                Progress = (int)Math.Min(100, body.Length * 100 / length.Value);
                Raise(caller, OnProgress, this);
            }
        }

        return body.ToArray();
    }

    private sealed class Notice(Action<NetClient>? callback, NetClient client)
    {
        public void Run() => callback.InvokeSafe(client);
    }
}
