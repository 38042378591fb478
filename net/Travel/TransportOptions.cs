using System.Net.Sockets;
using Korframe.Net.Pools;
using Korframe.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net;

/// <summary>
/// Where a client's transport comes from: real UDP sockets, the shipped transport settings and the system millisecond
/// clock unless a test puts in its own (an in-memory network, a stepped clock).
/// </summary>
internal sealed class TransportOptions
{
    /// <summary>Real sockets, default settings, the system clock.</summary>
    public static readonly TransportOptions Default = new();

    private readonly KorSock2Settings? _settings;

    /// <summary>Makes one datagram socket of an address family over a pool; null for real UDP sockets.</summary>
    public Func<AddressFamily, BufferPoolBase, SockBase>? SocketFactory { get; init; }

    /// <summary>The transport settings of every socket: unless set, the process's default as it is when a socket is made.</summary>
    public KorSock2Settings Settings
    {
        get => _settings ?? KorSock2Settings.Default;
        init => _settings = value;
    }

    /// <summary>The millisecond clock of connect time limits and of the simulated network.</summary>
    public IMillisecondClock Clock { get; init; } = SystemMillisecondClock.Instance;

    /// <summary>A datagram socket of <paramref name="family"/>.</summary>
    public SockBase CreateSocket(AddressFamily family, BufferPoolBase pool) =>
        SocketFactory is null ? new AsyncSock(pool, family) : SocketFactory(family, pool);
}
