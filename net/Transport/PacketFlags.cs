namespace Korframe.Net.Transport;

/// <summary>The flag bits of a datagram header (one byte on the wire).</summary>
public static class PacketFlags
{
    /// <summary>0x01: a 16-bit sequence number follows.</summary>
    public const byte Sequenced = 0x01;

    /// <summary>0x02: an acknowledgement count and list follow.</summary>
    public const byte Acks = 0x02;

    /// <summary>0x04: fragment id, number and count follow.</summary>
    public const byte Fragment = 0x04;

    /// <summary>0x08: command, initial tag and value follow; the datagram ends with an 8-byte authentication code.</summary>
    public const byte Control = 0x08;

    /// <summary>0x10: the receiver must acknowledge the sequence number.</summary>
    public const byte NeedAck = 0x10;
}
