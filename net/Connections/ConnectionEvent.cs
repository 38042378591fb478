namespace Korframe.Net;

/// <summary>Funnel steps of a client connection, reported in increasing order only, each at most once.</summary>
public enum ConnectionEvent
{
    /// <summary>Travel started a connection.</summary>
    ConnectionInitiated = 10,

    /// <summary>The server's host has addresses.</summary>
    DNSResolved = 20,

    /// <summary>A transport socket connected.</summary>
    SocketResolved = 30,

    /// <summary>The peer was installed.</summary>
    ConnectionAccepted = 40,

    /// <summary>The server info arrived.</summary>
    ReceivedServerInfo = 50,

    /// <summary>The client joined the match loop.</summary>
    MatchJoin = 60,

    /// <summary>A snapshot arrived.</summary>
    ReceivedGamestate = 70,

    /// <summary>Inputs went out.</summary>
    SentInputs = 80,
}

/// <summary>Receives one funnel step; posted to the synchronisation context the client was made on.</summary>
public delegate void ConnectionFunnelCallback(ConnectionEvent step);
