using System.Net;

namespace Korframe.Net.Sockets;

/// <summary>One received datagram. <see cref="Buffer"/> is a pooled array owned by whoever took the packet.</summary>
public struct ReceivedPacket
{
    /// <summary>The sender.</summary>
    public IPEndPoint EndPoint;

    /// <summary>Where the datagram starts in <see cref="Buffer"/>.</summary>
    public int Offset;

    /// <summary>The datagram's length in bytes.</summary>
    public int Length;

    /// <summary>The pooled receive buffer; give it back to the pool once done.</summary>
    public byte[] Buffer;
}
