using System.Net.Sockets;

namespace Korframe.Net.Sockets;

/// <summary>How a socket error is answered on send and on receive.</summary>
internal enum SocketErrorAction
{
    /// <summary>The datagram is lost; the socket stays open.</summary>
    Ignore,

    /// <summary>The socket is closed and the call ends normally.</summary>
    CloseQuietly,

    /// <summary>The socket is closed and the error propagates.</summary>
    CloseAndThrow,
}

/// <summary>The classification of platform socket errors shared by the real and the in-memory socket.</summary>
internal static class SocketErrorPolicy
{
    public static SocketErrorAction OnSend(SocketError error) => error switch
    {
        SocketError.Success or SocketError.Interrupted or SocketError.WouldBlock or SocketError.MessageSize
            or SocketError.TryAgain => SocketErrorAction.Ignore,
        SocketError.NotConnected => SocketErrorAction.CloseQuietly,
        _ => SocketErrorAction.CloseAndThrow,
    };

    // A refused port is how some platforms report the ICMP answer that others report as a reset: both only mean that
    // one earlier datagram went nowhere, so a receive treats them alike.
    public static SocketErrorAction OnReceive(SocketError error) => error switch
    {
        SocketError.Success or SocketError.Interrupted or SocketError.WouldBlock or SocketError.MessageSize
            or SocketError.TryAgain or SocketError.ConnectionReset or SocketError.ConnectionRefused => SocketErrorAction.Ignore,
        SocketError.NotConnected => SocketErrorAction.CloseQuietly,
        _ => SocketErrorAction.CloseAndThrow,
    };
}
