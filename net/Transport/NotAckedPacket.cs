namespace Korframe.Net.Transport;

/// <summary>A sent reliable datagram waiting for its acknowledgement; <see cref="Buffer"/> is a pooled array owned by the entry.</summary>
public struct NotAckedPacket
{
    /// <summary>Where the datagram starts in <see cref="Buffer"/>.</summary>
    public int Offset;

    /// <summary>The datagram's length.</summary>
    public int Length;

    /// <summary>The whole wrapped datagram.</summary>
    public byte[] Buffer;

    /// <summary>Millisecond tick count of the last send.</summary>
    public int SendTicks;

    /// <summary>The datagram's sequence number.</summary>
    public ushort SeqNum;

    /// <summary>The replacement slot of its message (0: none): a newer message of the slot withdraws this datagram.</summary>
    public byte Slot;
}
