/*
 * Drives TravelManager.Travel with local, malformed, demo-file and remote addresses, and checks
 * the TravelResult or the exact TravelException text that comes back. Local addresses need no
 * network; the remote cases use a silent loopback socket and an unresolvable name with short
 * time-outs, so each ends by itself. The last test skips the manager and checks who owns the
 * client once it has been taken out of a result.
 */
using System.Net;
using System.Net.Sockets;

namespace Korframe.Net.Tests.Travel;

public class TravelManagerTests
{
    /// <summary>
    /// A missing listen parameter gives port -1, the same as an explicit -1, while 0 is kept as 0.
    /// The third address has no scheme, yet its content address must come back with korframe.
    /// </summary>
    [Theory]
    [InlineData("korframe:l?listen=2345&name=bob&botcount=3", 2345)]
    [InlineData("korframe:l?name=bob", -1)]
    [InlineData("l?listen=-1", -1)]
    [InlineData("korframe:l?listen=0", 0)]
    public async Task UriWithoutHost_IsALocalAuthority(string uri, int port)
    {
        var travel = new TravelManager { ConnectionParams = new ConnectionParams { ServiceName = "svc" } };
        using TravelResult result = await travel.Travel(uri);
        Assert.True(result.Authority);
        Assert.Null(result.Client);
        Assert.Equal(port, result.ServerPort);
        Assert.Equal("svc", result.ServiceName);
        Assert.Equal("korframe", result.ContentUri!.Scheme);
    }

    /// <summary>
    /// The port 99999999999 is all digits but exceeds the int range, so it gets the same message as
    /// abc. The http address fails in parsing because its IPv6 bracket is never closed.
    /// </summary>
    [Theory]
    [InlineData("korframe:l?listen=abc", null, "?listen port [abc] is not a number")]
    [InlineData("korframe:l?listen=99999999999", null, "?listen port [99999999999] is not a number")]
    [InlineData("other:l?listen=1", "korframe", "Scheme other is not supported")]
    [InlineData("http://[::1", null, "Can't parse Uri")]
    public async Task BadUris_FailWithTheirOwnText(string uri, string? allowedScheme, string message)
    {
        var travel = new TravelManager { AllowedScheme = allowedScheme };
        var error = await Assert.ThrowsAsync<TravelException>(() => travel.Travel(uri));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public async Task DemoFile_WithARefusedExtension_OrThatCannotBeOpened_Fails()
    {
        // The file is never created. The first attempt still reports the extension, which shows
        // that the extension is checked before the file is opened.
        string path = Path.Combine(Path.GetTempPath(), $"netloop-{Guid.NewGuid():N}.txt");
        var travel = new TravelManager { ReplayExtension = ".kfd" };
        var refused = await Assert.ThrowsAsync<TravelException>(() => travel.Travel(new System.Uri(path).AbsoluteUri));
        Assert.Equal("Extension .txt is not a valid file", refused.Message);

        // A manager with no ReplayExtension set lets .txt through, so this attempt gets as far as
        // opening the file and keeps the cause as inner exception.
        var missing = await Assert.ThrowsAsync<TravelException>(() => new TravelManager().Travel(new System.Uri(path).AbsoluteUri));
        Assert.Equal("Can't open demo file", missing.Message);
        Assert.IsType<FileNotFoundException>(missing.InnerException);
    }

    [Fact]
    public async Task ServerThatNeverAnswers_FailsWhenTheConnectionTimeOutPassed()
    {
        // A bound socket that reads nothing: requests vanish without an answer.
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        var steps = new List<ConnectionEvent>();
        var travel = new TravelManager
        {
            ConnectionParams = new ConnectionParams { ServiceName = "svc", ConnectionTimeout = 150 },
            FunnelCallback = steps.Add,
        };

        var error = await Assert.ThrowsAsync<TravelException>(() => travel.Travel($"korframe://127.0.0.1:{port}?name=x"));
        Assert.Equal("Connection failed: Server did not respond to connection request", error.Message);
        Assert.NotNull(error.InnerException);
        Assert.Equal(ConnectionEvent.ConnectionInitiated, steps[0]);
        // Travel drops the callback by the time it fails, so a caller must set it again for
        // another journey.
        Assert.Null(travel.FunnelCallback);
    }

    [Fact]
    public async Task HostNameThatDoesNotResolve_FailsToFindTheHost()
    {
        var travel = new TravelManager { ConnectionParams = new ConnectionParams { ConnectionTimeout = 3000 } };
        var error = await Assert.ThrowsAsync<TravelException>(() => travel.Travel("korframe://no-such-host.invalid:2345?name=x"));
        Assert.StartsWith("Connection failed: ", error.Message);
        // The invalid top-level domain is reserved and never resolves, but a slow resolver can let
        // the connection time-out strike first, so either message passes.
        Assert.True(
            error.Message.Contains("Failed to find host no-such-host.invalid", StringComparison.Ordinal)
            || error.Message.Contains("Server did not respond", StringComparison.Ordinal),
            error.Message);
    }

    [Fact]
    public async Task DisposingAResultWhoseClientWasTaken_DisposesNothingElse()
    {
        var client = new UpstreamClient(ConnectionEvent.ConnectionInitiated);
        var result = new TravelResult(client, new System.Uri("korframe:l"));
        // TakeClient hands the client to the caller and empties the result, so the later Dispose
        // has no client left to close.
        Assert.Same(client, result.TakeClient());
        Assert.Null(result.Client);
        result.Dispose();
        // Racing Keeper against a two-second delay turns a keeper that never ends into a failed
        // assertion instead of a hung test.
        Task finished = await Task.WhenAny(result.Keeper!, Task.Delay(2000));
        Assert.Same(result.Keeper, finished);
    }
}
