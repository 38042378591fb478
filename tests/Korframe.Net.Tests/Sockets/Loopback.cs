using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Korframe.Net.Tests.Sockets;

/// <summary>Helpers for tests over real loopback sockets.</summary>
internal static class Loopback
{
    private static readonly Lazy<bool> _hasIPv6 = new(() =>
    {
        if (!Socket.OSSupportsIPv6)
        {
            return false;
        }

        try
        {
            using var probe = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    });

    public static bool HasIPv6 => _hasIPv6.Value;

    /// <summary>Polls until <paramref name="done"/> holds; real I/O needs a few passes, bounded by a generous deadline.</summary>
    public static bool PollUntil(Func<bool> done, int deadlineMilliseconds = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < deadlineMilliseconds)
        {
            if (done())
            {
                return true;
            }

            Thread.Yield();
        }

        return done();
    }

    /// <summary>
    /// Returns once the datagrams <paramref name="sender"/> sent over loopback so far are queued at their receivers:
    /// loopback hands them over in the sender's order, so a marker sent after them to a probe arrives after them.
    /// </summary>
    public static void WaitQueued(Socket sender)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        probe.ReceiveTimeout = 10000;
        sender.SendTo(new byte[] { 1 }, probe.LocalEndPoint!);
        probe.Receive(new byte[16]);
    }
}
