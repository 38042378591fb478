namespace Korframe.Net;

/// <summary>A range of a pooled byte buffer: one received message.</summary>
internal readonly struct BufferSegment
{
    public readonly byte[] Buffer;
    public readonly int Offset;
    public readonly int Length;

    public BufferSegment(byte[] buffer, int offset, int length)
    {
        Buffer = buffer;
        Offset = offset;
        Length = length;
    }
}
