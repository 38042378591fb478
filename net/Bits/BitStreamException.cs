namespace Korframe.Net;

/// <summary>
/// A bit stream that cannot be read or written as asked: a read past the end of the message, a write past the end of
/// the buffer, or a length field that the stream's own limits forbid. A message that raises it is dropped by whoever
/// handles messages; the stream's position is then undefined until the next reset.
/// </summary>
public sealed class BitStreamException : Exception
{
    /// <summary>A failure described by <paramref name="message"/>.</summary>
    public BitStreamException(string message) : base(message)
    {
    }
}
