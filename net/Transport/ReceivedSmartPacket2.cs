using System.Net;

namespace Korframe.Net.Transport;

/// <summary>A payload delivered by <see cref="KorSock2.Receive"/>. The caller owns <see cref="Buffer"/> and gives it back to the pool.</summary>
public struct ReceivedSmartPacket2
{
    /// <summary>The sender.</summary>
    public IPEndPoint EndPoint;

    /// <summary>The local tag of the connection.</summary>
    public uint CTag;

    /// <summary>Where the payload starts in <see cref="Buffer"/>.</summary>
    public int Offset;

    /// <summary>The payload's length.</summary>
    public int Length;

    /// <summary>A pooled array holding the payload.</summary>
    public byte[] Buffer;

    /// <summary>Whether the datagram was newer than the last one accepted on the connection.</summary>
    public bool InOrder;
}
