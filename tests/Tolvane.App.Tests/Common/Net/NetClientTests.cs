/*
 * Runs NetClient against a local RawHttpServer and checks both ends: the request the server
 * received and the callbacks the client raised. SendData returns before the answer arrives, so the
 * callbacks are set first and most tests wait on a TaskCompletionSource that they complete.
 * Covered are plain downloads, error statuses, time-outs, form posts and the synchronization
 * context on which callbacks run.
 */
using System.Text;
using Tolvane.App.Common.Net;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Common.Net;

public sealed class NetClientTests
{
    [Fact]
    public async Task WithoutAForm_DownloadsWithGet_SendsNoBody_AndReportsProgressAndSuccess()
    {
        using var server = new RawHttpServer(body: "settings-v7");
        var client = new NetClient(server.Url("/settings.json"), null);
        // Continuations run asynchronously so that the rest of the test does not execute inside
        // the client's callback.
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The test's own context may run posted notices out of order: wait for the progress notice as well.
        int progressCalls = 0;
        var progressed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnProgress = _ =>
        {
            Interlocked.Increment(ref progressCalls);
            progressed.TrySetResult();
        };
        client.OnSuccessful = c => done.TrySetResult("ok:" + c.Text);
        // Success and failure complete the same source with different prefixes, so an unexpected
        // error fails the comparison at once instead of running into the time limit.
        client.OnError = c => done.TrySetResult("error:" + c.Error);

        client.SendData();
        RawHttpServer.Request request = await server.ReceivedAsync();

        Assert.Equal("ok:settings-v7", await done.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        await progressed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("GET /settings.json HTTP/1.1", request.RequestLine);
        Assert.Empty(request.Body);
        Assert.Null(request.Header("Content-Length"));
        Assert.Equal("GET", client.Method);
        Assert.Equal(100, client.Progress);
        // The number of progress notices is not fixed; only at least one is required.
        Assert.True(progressCalls >= 1);
        Assert.Equal(200, (int)client.Response!.StatusCode);
    }

    [Fact]
    public async Task AnErrorStatus_ReachesOnError_WithTheStatus()
    {
        using var server = new RawHttpServer(status: 503, body: "busy");
        var client = new NetClient(server.Url("/Logs/upload.php"), null);
        var done = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnSuccessful = _ => done.TrySetResult(null);
        client.OnError = c => done.TrySetResult(c.Error);

        client.SendData();

        var error = Assert.IsType<HttpRequestException>(await done.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(503, (int)error.StatusCode!);
        // The body "busy" is not kept after an error status: the bytes are null and the text is
        // empty.
        Assert.Null(client.Bytes);
        Assert.Equal(string.Empty, client.Text);
    }

    [Fact]
    public async Task AServerThatNeverAnswers_FailsAtTheTimeOut()
    {
        using var server = new RawHttpServer(silent: true);
        // The time-out is in milliseconds, and 300 keeps the test short; the default of 5000 is
        // checked at the end.
        var client = new NetClient(server.Url("/slow"), null) { Timeout = 300 };
        var done = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnSuccessful = _ => done.TrySetResult(null);
        client.OnError = c => done.TrySetResult(c.Error);

        client.SendData();

        // Here the TimeoutException must arrive through OnError as a value. If WaitAsync itself
        // ran out after 10 seconds, it would throw and fail the test.
        Assert.IsType<TimeoutException>(await done.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(5000, new NetClient(server.Url("/"), null).Timeout);
    }

    [Fact]
    public async Task Callbacks_RunOnTheSendersContext_WhenItPumps()
    {
        using var server = new RawHttpServer(body: "x");
        var context = new MainThreadContext();
        var client = new NetClient(server.Url("/"), null);
        // Managed thread ids are positive, so -1 means that the callback has not run.
        int callbackThread = -1;
        client.OnSuccessful = _ => callbackThread = Environment.CurrentManagedThreadId;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            client.SendData();
        }
        finally
        {
            // The context is needed only while SendData is called. Left in place, it would receive
            // the continuations of the awaits below, and nothing pumps it until later.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        await server.ReceivedAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Progress notices may be queued before the completion; once the client is done, the completion is queued too.
        while (!client.IsDone)
        {
            await Task.Delay(5, deadline.Token);
        }

        // The client is done, yet the callback must still be waiting in the queue; it runs only
        // inside Pump, on the pumping thread.
        Assert.Equal(-1, callbackThread);
        context.Pump();
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
    }

    [Fact]
    public async Task APostSendsEveryGivenHeader_AndTheBody()
    {
        using var server = new RawHttpServer();
        var form = new MultipartForm();
        form.AddField("a", "b");
        var client = new NetClient(server.Url("/up"), form) { UserAgent = "Tolvane-Test" };

        client.SendData();
        RawHttpServer.Request request = await server.ReceivedAsync();

        Assert.Equal("POST /up HTTP/1.1", request.RequestLine);
        Assert.Equal("multipart/form-data; boundary=" + form.Boundary, request.Header("Content-Type"));
        Assert.Equal("Tolvane-Test", request.Header("User-Agent"));
        Assert.Equal(form.GetData(), request.Body);
        // A client sends once. A second SendData throws directly from the call rather than through
        // OnError, so each request needs a new client.
        Assert.Throws<InvalidOperationException>(() => client.SendData());
    }
}
