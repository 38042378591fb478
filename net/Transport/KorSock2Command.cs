namespace Korframe.Net.Transport;

/// <summary>Control commands of the transport; one byte on the wire.</summary>
public enum KorSock2Command : byte
{
    /// <summary>No command (wire 0).</summary>
    None = 0,

    /// <summary>A client asks for a connection (wire 1).</summary>
    Connect = 1,

    /// <summary>A client ends its connection, with a reason (wire 8).</summary>
    Disconnect = 8,

    /// <summary>The server accepts a request (wire 33).</summary>
    ConnectAck = 33,

    /// <summary>The server refuses a request, with a reason (wire 34).</summary>
    ConnectReject = 34,

    /// <summary>The request's initial tag is taken by another address (wire 36).</summary>
    ConnectDuplicate = 36,

    /// <summary>Either side drops the connection (wire 40).</summary>
    DropClient = 40,
}
