using System.Net;

namespace Tolvane.Hosting.Server;

/// <summary>
/// Limits and the address of an <see cref="AutoServer"/>. The defaults suit an admin interface on the machine itself:
/// loopback only, small requests, connections that must finish their request promptly.
/// </summary>
public sealed class AutoServerSettings
{
    /// <summary>The local address to listen on; loopback unless the operator binds elsewhere (e.g. <see cref="IPAddress.Any"/>).</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Most bytes of a request line and header block; a longer one is answered 431.</summary>
    public int MaxHeaderBytes { get; init; } = 8192;

    /// <summary>Most bytes of a request body; a longer declared one is answered 413 without reading it.</summary>
    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>How long a connection may send nothing before it is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connection may take to deliver its whole request, however steadily it sends.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Most connections open at once. At the cap a new connection takes the place of the oldest one that has not yet
    /// sent a whole request; when every open connection is waiting for its answer, the new one is closed at once.
    /// </summary>
    public int MaxConnections { get; init; } = 1024;

    /// <summary>Connections the system queues until the listener thread accepts them.</summary>
    public int Backlog { get; init; } = 128;

    /// <summary>The clock of the time-outs.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;
}
