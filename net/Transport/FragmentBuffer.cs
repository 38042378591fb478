namespace Korframe.Net.Transport;

/// <summary>One received fragment of a fragmented message: a pooled datagram buffer and where the fragment's bytes lie in it.</summary>
public struct FragmentBuffer
{
    /// <summary>The received datagram's pooled array.</summary>
    public byte[] Buffer;

    /// <summary>Where the fragment's bytes start.</summary>
    public int Offset;

    /// <summary>The fragment's length.</summary>
    public int Length;

    /// <summary>The fragment's 0-based index.</summary>
    public ushort FragNum;

    /// <summary>The sequence number of the datagram that carried it: acknowledged and remembered once its message is joined.</summary>
    public ushort SeqNum;
}
