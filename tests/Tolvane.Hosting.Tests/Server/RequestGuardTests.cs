using System.Net;
using Tolvane.Hosting.Server;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// A browser leaves the default port out of Host and Origin: on an admin server at port 80 those must name it too,
/// and nowhere else.
/// </summary>
public sealed class RequestGuardTests
{
    [Theory]
    [InlineData("127.0.0.1", 80, true)]
    [InlineData("localhost", 80, true)]
    [InlineData("127.0.0.1:80", 80, true)]
    [InlineData("[::ffff:127.0.0.1]", 80, true)]
    [InlineData("127.0.0.1", 8080, false)]
    [InlineData("evil.example", 80, false)]
    [InlineData("", 80, false)]
    [InlineData(":80", 80, false)]
    [InlineData("127.0.0.1:", 80, false)]
    public void AHostWithoutAPort_NamesPort80(string host, int port, bool own)
    {
        var local = new IPEndPoint(IPAddress.Loopback, port);

        Assert.Equal(own, RequestGuard.CheckHost(host, local) is null);
        Assert.Equal(own, RequestGuard.CheckSite(null, "http://" + host, local) is null);
    }
}
